using System.Diagnostics;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>Clicks in the real window on a virtual display, as a player's fastest click would.</summary>
// xvfb-run -a picks the first free display number without a lock: two runs started together can
// take the same one, and the second game then opens on the first one's screen
[Collection("Window")]
public class WindowClickTests(ITestOutputHelper output)
{
    // Fault: a press and release in the same frame (xdotool click 1) did nothing on the menu buttons.
    [XvfbFact("xdotool")]
    public void A_click_shorter_than_a_frame_presses_the_consent_button()
    {
        var root = Path.Combine(Path.GetTempPath(), $"knockabout-click-{Guid.NewGuid():N}");
        var settings = Path.Combine(root, "settings.json");
        Directory.CreateDirectory(root);
        // the game is started, found and clicked inside the virtual display; it stops once the
        // consent is stored, or after a minute of clicks that never land
        var script = $"""
            dotnet '{WindowSmokeTests.Executable}' --settings '{settings}' --seed 3 &
            game=$!
            window=$(timeout 60 xdotool search --sync --name '^Knockabout$' | head -n 1)
            [ -n "$window" ] && xdotool windowfocus "$window"
            for i in $(seq 60); do
                grep -q '"PrivacePolicy"' '{settings}' 2>/dev/null && break
                xdotool mousemove 640 500 click 1
                sleep 1
            done
            kill $game
            wait $game
            """;
        try
        {
            var psi = new ProcessStartInfo(WindowSmokeTests.OnPath("xvfb-run")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script })
                psi.ArgumentList.Add(a);
            WindowSmokeTests.KeepAwayFromThePlayer(psi);
            using var p = Process.Start(psi)!;
            var log = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
                p.Kill(entireProcessTree: true);
            output.WriteLine(log.Result + errors.Result);
            Assert.True(File.Exists(settings), "the game stored no settings");
            Assert.Contains("\"PrivacePolicy\": 1", File.ReadAllText(settings).Replace("\":1", "\": 1"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
