namespace Knockabout.Desktop.Tests;

/// <summary>A test that opens the game's window on a virtual display: reported skipped where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowSmokeTests.OnPath("xvfb-run") is null)
            Skip = "xvfb-run is not installed (tools/install-display.sh installs it).";
    }
}
