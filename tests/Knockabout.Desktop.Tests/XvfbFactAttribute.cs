namespace Knockabout.Desktop.Tests;

/// <summary>
/// A test that opens the game's window on a virtual display: reported skipped where xvfb-run (or
/// another tool it names) is missing.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(params string[] alsoNeeds) => Skip = MissingTool(alsoNeeds);

    internal static string? MissingTool(string[] alsoNeeds)
    {
        foreach (var tool in alsoNeeds.Prepend("xvfb-run"))
            if (WindowSmokeTests.OnPath(tool) is null)
                return $"{tool} is not installed (tools/install-display.sh installs it).";
        return null;
    }
}

/// <summary>A table of window cases, skipped like <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute(params string[] alsoNeeds) => Skip = XvfbFactAttribute.MissingTool(alsoNeeds);
}
