namespace Knockabout.Desktop.Tests;

/// <summary>
/// A test that opens the game's window on a virtual display: reported skipped where xvfb-run (or
/// another tool it names) is missing.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(params string[] alsoNeeds)
    {
        foreach (var tool in alsoNeeds.Prepend("xvfb-run"))
            if (WindowSmokeTests.OnPath(tool) is null)
            {
                Skip = $"{tool} is not installed (tools/install-display.sh installs it).";
                return;
            }
    }
}
