using System.Diagnostics;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Runs the real executable. The window test needs a virtual display (xvfb-run or Xvfb); without
/// one it says so and passes, so headless machines without X are not held up.
/// </summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    internal static string Executable
    {
        get
        {
            // tests/Knockabout.Desktop.Tests/bin/<config>/net10.0 → src/Knockabout.Desktop/bin/<config>/net10.0
            var here = AppContext.BaseDirectory;
            var config = new DirectoryInfo(here).Parent!.Name;
            var root = FindRepoRoot(here);
            return Path.Combine(root, "src", "Knockabout.Desktop", "bin", config, "net10.0", "Knockabout.dll");
        }
    }

    private static string FindRepoRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knockabout.sln")))
                return d.FullName;
        throw new InvalidOperationException("The repository root was not found above " + from);
    }

    /// <summary>The game under test keeps its log, analytics and cache away from the player's folders.</summary>
    internal static void KeepAwayFromThePlayer(ProcessStartInfo psi)
    {
        var home = Path.Combine(Path.GetTempPath(), "knockabout-smoke-home");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
    }

    private static (int Code, string Out) Run(string file, IEnumerable<string> args, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        KeepAwayFromThePlayer(psi);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--window 12by7", "--window expects WIDTHxHEIGHT")]
    [InlineData("--scene 42", "there is no scene 42")]
    public void A_wrong_flag_says_what_is_wrong_shows_the_usage_and_exits_with_2(string args, string message)
    {
        var (code, text) = Run("dotnet", [Executable, .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Contains(message, text);
        Assert.Contains("Usage: Knockabout", text);
    }

    [Fact]
    public void The_sandbox_draws_a_picture_that_is_not_blank()
    {
        var xvfb = NeedsToolsFactAttribute.OnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (tools/install-display.sh installs it).");
            return;
        }
        var shot = Path.Combine(Path.GetTempPath(), $"knockabout-smoke-{Guid.NewGuid():N}.png");
        var settings = Path.Combine(Path.GetTempPath(), $"knockabout-smoke-{Guid.NewGuid():N}.json");
        try
        {
            var (code, text) = Run(xvfb, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", Executable,
                "--frames", "120", "--screenshot", shot, "--seed", "3", "--settings", settings]);
            output.WriteLine(text);
            Assert.Equal(0, code);
            Assert.True(File.Exists(shot), "no screenshot was written");
            var png = File.ReadAllBytes(shot);
            Assert.True(png.Length > 20_000, $"the screenshot is only {png.Length} bytes: a blank frame compresses to almost nothing");
            Assert.Equal(0x89, png[0]);
            var width = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
            var height = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
            Assert.Equal((1280, 720), (width, height));
        }
        finally
        {
            File.Delete(shot);
            File.Delete(settings);
        }
    }
}
