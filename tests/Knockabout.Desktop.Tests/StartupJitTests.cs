using Xunit.Abstractions;
using static Knockabout.Desktop.Tests.WindowSmokeTests;

namespace Knockabout.Desktop.Tests;

/// <summary>The start-up compile profile in the cache folder only ever speeds a launch up: whatever state it is in, the game runs.</summary>
[Collection("Window")]
public class StartupJitTests(ITestOutputHelper output)
{
    // "fresh": the first launch leaves a profile for the next; the others must not stop the game
    [XvfbTheory]
    [InlineData("fresh")]
    [InlineData("damaged")]
    [InlineData("cache is a file")]
    public void The_game_starts_whatever_the_profile_is_and_a_usable_cache_keeps_one(string state)
    {
        var home = Path.Combine(Path.GetTempPath(), $"knockabout-jit-{Guid.NewGuid():N}");
        var cache = Path.Combine(home, "cache", "knockabout");
        var profile = Path.Combine(cache, StartupJit.ProfileName);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        if (state == "damaged")
        {
            Directory.CreateDirectory(cache);
            File.WriteAllBytes(profile, [0x4d, 0x43, 0x4a, 0xff, 0x00, 0x13, 0x37]);
        }
        else if (state == "cache is a file")
            File.WriteAllText(cache, "not a folder");
        try
        {
            var (code, text) = Run(OnPath("xvfb-run")!, ["-a", "-s", "-screen 0 640x360x24", "dotnet", Executable,
                "--frames", "1", "--window", "640x360", "--settings", Path.Combine(home, "settings.json")], home: home);
            output.WriteLine(text);
            Assert.Equal(0, code);
            if (state != "cache is a file")
                Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 1000, "no start-up profile was kept for the next launch");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
