using System.Diagnostics;
using Raylib_cs;

namespace Knockabout.Bench;

/// <summary>
/// Start-up: from process start to the first drawn menu frame (the game run with <c>--frames 1</c> on a
/// fresh settings file), as a ratio to a bare raylib program that opens the same window and draws one
/// frame, both measured in this run as whole processes; and the first launch after a build, before the
/// runtime has a start-up compile profile for it. Run under xvfb-run -s "-screen 0 1280x720x24".
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        if (args.Contains("--bare"))
            return Bare();
        var runs = 5;
        var game = Path.Combine(AppContext.BaseDirectory, "Knockabout.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "Knockabout.Bench.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: the game was not found at {game}");
            return 1;
        }
        var folder = Path.Combine(Path.GetTempPath(), "knockabout-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        double first;
        try
        {
            // one warm-up of each so disk caches favour neither; it also renders the game's sounds into its cache
            Time(bench, ["startup", "--bare"]);
            Time(game, ["--frames", "1", "--settings", Path.Combine(folder, "warm.json")], folder);
            // the first launch after a build: the start-up compile profile of the last build does not apply to it
            File.Delete(Path.Combine(folder, "cache", "knockabout", "startup.jitprofile"));
            first = Time(game, ["--frames", "1", "--settings", Path.Combine(folder, "first.json")], folder);
            for (var i = 0; i < runs; i++)
            {
                bareTimes.Add(Time(bench, ["startup", "--bare"]));
                gameTimes.Add(Time(game, ["--frames", "1", "--settings", Path.Combine(folder, $"s{i}.json")], folder));
            }
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"startup: {ex.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var g = Stats.Median(gameTimes);
        var b = Stats.Median(bareTimes);
        Console.WriteLine($"game to first menu frame: median {g * 1000:0} ms of {runs} ({string.Join(", ", gameTimes.Select(t => $"{t * 1000:0}"))})");
        Console.WriteLine($"bare window, one frame:   median {b * 1000:0} ms of {runs} ({string.Join(", ", bareTimes.Select(t => $"{t * 1000:0}"))})");
        Console.WriteLine($"first launch after a build: {first * 1000:0} ms");
        Result.Print("startup_game_ms", g * 1000, "0");
        Result.Print("startup_bare_ms", b * 1000, "0");
        Result.Print("startup_ratio", g / b, "0.00");
        Result.Print("startup_first_launch_ms", first * 1000, "0");
        Result.Print("startup_first_launch_ratio", first / b, "0.00");
        return 0;
    }

    private static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Knockabout");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <param name="home">the game keeps its cache, log and analytics under here, away from the player's</param>
    private static double Time(string dll, string[] args, string? home = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (home is not null)
            foreach (var (variable, folder) in new[] { ("XDG_CACHE_HOME", "cache"), ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config") })
                psi.Environment[variable] = Path.Combine(home, folder);
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(dll)} failed with {p.ExitCode} (is there a display?): {e.Result}{o.Result}");
        return sw.Elapsed.TotalSeconds;
    }

}
