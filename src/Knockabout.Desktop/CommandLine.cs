/*
 * Turns the argument list into an immutable set of options or one error text. Parse starts from
 * the defaults and replaces the record with a changed copy for each flag, so a repeated flag keeps
 * its last value. Its local functions read a flag's value by moving the shared loop index, and
 * report bad input with a FormatException that Parse catches and returns. The first error ends
 * parsing, and exactly one half of the returned pair is non-null.
 */
using Knockabout.Game.Demos;

namespace Knockabout.Desktop;

/// <summary>The game's command line. A wrong flag is reported with the usage and exit code 2.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Written by hand: a flag, name or default changed in the code below must be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Knockabout [options]
          --scene N          start in scene N (0 = sandbox)
          --frames N         run N frames, then exit
          --screenshot PATH  save the last frame as a PNG
          --screenshot-every N DIR  save every Nth frame as DIR/frame-NNNNN.png
          --seed N           seed for the game's random numbers
          --settings PATH    settings file to use instead of the user's
          --window WxH       window size in pixels (default 1280x720)
          --record PATH      play a scripted demo and record it as a video (needs ffmpeg)
          --demo NAME        fly, look or gelik: the demo to record (default fly); characters: skip the
                             menu and stage two characters of each faction
          --script NAME      scripted look at taking control: control, fight or dance; a monster fought
                             behind a wall of crates: monster; or a close look for screenshots: torn
                             (a limb knocked off) or break (a cube)
          --pad-feed PATH    play a gamepad from the lines written to a text file (to try pad play
                             without a pad): connect, press A..., stick left X Y, trigger right V
          --help             show this text
        Keys: F1 controls, F9 record video, F11 fullscreen, F12 screenshot, F3 statistics.
        Exit codes: 0 done, 1 a screenshot or recording failed, 2 a wrong option, 3 no display,
          4 stopped on an unexpected error (the log file has the details).
        """;

    /// <summary>
    /// The largest window side asked for at all: what graphics drivers commonly draw, and far below the
    /// sizes that overflow the window library (a bad X request at 99999, a crash at 2^31). Where the X
    /// screen can be asked, the window must also fit on it.
    /// </summary>
    public const int MaxWindowSide = 16384;

    public int Scene { get; init; }

    /// <summary>
    /// Null when --frames is absent, otherwise at least 1.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>
    /// Stays 0 without --screenshot-every; the flag sets it to at least 1 together with the
    /// directory.
    /// </summary>
    public int ScreenshotEvery { get; init; }

    public string? ScreenshotDirectory { get; init; }

    /// <summary>
    /// Read when Parse creates its first record; the later copies carry the same value along.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;

    public string? SettingsPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The size came from --window, so it is held to the screen (the default is left to the window manager).</summary>
    public bool WindowSizeGiven { get; init; }

    public bool Help { get; init; }

    public string? Record { get; init; }

    /// <summary>
    /// Holds the default even when --demo was not given, so the value alone does not show that a
    /// demo was asked for.
    /// </summary>
    public string Demo { get; init; } = "fly";

    public string? Script { get; init; }

    public string? PadFeed { get; init; }

    /// <summary>The parsed options, or the reason they are wrong.</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Takes the next argument and steps past it, so the loop does not read it as a flag. A
            // next argument starting with "--" counts as a missing value, while a single dash
            // passes, which lets "--seed -5" work.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{flag} needs a value.");
                return args[++i];
            }
            // Value() runs first and moves i, so args[i] is then the path itself: for "--record
            // a.mp4" at index 0 it returns args[1].
            string FilePath() => PathCheck.FileProblem(flag, Value()) is { } problem ? throw new FormatException(problem) : args[i];
            string FolderPath() => PathCheck.FolderProblem(flag, Value()) is { } problem ? throw new FormatException(problem) : args[i];
            int Number(int min)
            {
                var v = Value();
                // Text outside the int range fails here as well, so "--frames 3000000000" gets the
                // same message as "--frames abc".
                if (!int.TryParse(v, out var n) || n < min)
                    throw new FormatException($"{flag} expects a whole number of at least {min}, not '{v}'.");
                return n;
            }
            try
            {
                switch (flag)
                {
                    case "--help" or "-h":
                        // Parsing goes on after help, so a wrong option later in the list still
                        // returns an error.
                        o = o with { Help = true };
                        break;
                    case "--scene":
                        o = o with { Scene = Number(0) };
                        break;
                    case "--frames":
                        o = o with { Frames = Number(1) };
                        break;
                    case "--screenshot":
                        o = o with { Screenshot = FilePath() };
                        break;
                    case "--screenshot-every":
                        // Initializers run in written order, which must match the order of the
                        // arguments: "--screenshot-every 10 shots" reads 10, then shots.
                        o = o with { ScreenshotEvery = Number(1), ScreenshotDirectory = FolderPath() };
                        break;
                    case "--seed":
                        // The lowest int as minimum lets negative seeds through.
                        o = o with { Seed = Number(int.MinValue) };
                        break;
                    case "--record":
                        o = o with { Record = FilePath() };
                        break;
                    case "--demo":
                        var demo = Value();
                        if (!DemoScript.Names.Contains(demo))
                            throw new FormatException($"--demo expects one of {string.Join(", ", DemoScript.Names)}, not '{demo}'.");
                        o = o with { Demo = demo };
                        break;
                    case "--settings":
                        o = o with { SettingsPath = FilePath() };
                        break;
                    case "--script":
                        var script = Value();
                        if (!ControlDemo.Names.Contains(script))
                            throw new FormatException($"--script expects one of {string.Join(", ", ControlDemo.Names)}, not '{script}'.");
                        o = o with { Script = script };
                        break;
                    case "--pad-feed":
                        var feed = Value();
                        // Checked only at this moment; the file is not opened here.
                        if (!File.Exists(feed))
                            throw new FormatException($"--pad-feed expects a text file that exists, not '{feed}'.");
                        o = o with { PadFeed = feed };
                        break;
                    case "--window":
                        var size = Value();
                        // Lower-casing accepts "1280X720" too. The count of parts is tested before
                        // they are indexed, and "1280x" fails because its empty second part is not
                        // a number.
                        var parts = size.ToLowerInvariant().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)
                            || w < 160 || h < 120 || w > MaxWindowSide || h > MaxWindowSide)
                            throw new FormatException($"--window expects WIDTHxHEIGHT from 160x120 to {MaxWindowSide}x{MaxWindowSide}, such as 1280x720, not '{size}'.");
                        o = o with { Width = w, Height = h, WindowSizeGiven = true };
                        break;
                    default:
                        // Stray words without a dash end up here too, since values are consumed by
                        // their own flags.
                        return (null, $"Unknown option '{flag}'.");
                }
            }
            catch (FormatException ex)
            {
                // Only FormatException becomes an error text; other exceptions pass on to the
                // caller.
                return (null, ex.Message);
            }
        }
        return (o, null);
    }
}
