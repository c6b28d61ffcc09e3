using System.Diagnostics;
using Raylib_cs;

namespace Knockabout.Bench;

/// <summary>
/// Start-up: from process start to the first drawn menu frame (the game run with <c>--frames 1</c> on a
/// fresh settings file), as a ratio to a bare raylib program that opens the same window and draws one
/// frame, both measured in this run as whole processes. Run under xvfb-run -s "-screen 0 1280x720x24".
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
        try
        {
            // one warm-up of each so disk caches favour neither
            Time(bench, ["startup", "--bare"]);
            Time(game, ["--frames", "1", "--settings", Path.Combine(folder, "warm.json")]);
            for (var i = 0; i < runs; i++)
            {
                bareTimes.Add(Time(bench, ["startup", "--bare"]));
                gameTimes.Add(Time(game, ["--frames", "1", "--settings", Path.Combine(folder, $"s{i}.json")]));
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
        Result.Print("startup_game_ms", g * 1000, "0");
        Result.Print("startup_bare_ms", b * 1000, "0");
        Result.Print("startup_ratio", g / b, "0.00");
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

    private static double Time(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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
