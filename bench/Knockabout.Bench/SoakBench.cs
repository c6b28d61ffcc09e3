/*
 * Reads the options, builds a monkey and lets it play in slices until the simulated frame count is
 * reached, then prints what the monkey and its checks gathered. Length is measured in frames of
 * 1/60 s, and wall time serves only the progress and speed figures. The exit code is 2 for bad
 * options and 0 for a finished run whatever the checks found, so a caller has to read the RESULT
 * lines.
 */
using System.Diagnostics;
using System.Globalization;

namespace Knockabout.Bench;

/// <summary>
/// A seeded monkey soak of the real sandbox, headless and as fast as the machine goes:
/// <c>soak --minutes N [--seed S] [--check-every FRAMES]</c>. N simulated minutes of random play (see
/// <see cref="SoakMonkey"/>) with the checks of <see cref="SoakChecks"/> every few hundred frames; prints what it
/// found and the RESULT lines.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        // An interval below 1 is refused because it is cut to a whole number later: 0.5 would
        // become 0, and the monkey takes the frame number modulo it.
        if (!TryOption(args, "--minutes", 30.0, out var minutes) || !(minutes > 0) ||
            !TryOption(args, "--seed", 1.0, out var seed) || !TryOption(args, "--check-every", 300.0, out var every) || every < 1)
        {
            Console.Error.WriteLine("usage: Knockabout.Bench soak [--minutes N] [--seed S] [--check-every FRAMES]");
            return 2;
        }
        // 3,600 frames make a minute, so the default 30 minutes are 108,000 frames. A fraction of
        // a frame rounds up, so the shortest run still plays one.
        var frames = (int)Math.Ceiling(minutes * 60.0 * 60.0);
        Console.WriteLine(FormattableString.Invariant(
            $"soak: {minutes} simulated minutes ({frames} frames of 1/60 s), seed {(int)seed}, checks every {(int)every} frames, {Environment.ProcessorCount} cores, .NET {Environment.Version}"));
        var wall = Stopwatch.StartNew();
        using var monkey = new SoakMonkey((int)seed, (int)every);
        // The monkey's constructor loads the scene, so this is the cost of getting ready, before
        // any turn is played.
        var built = wall.Elapsed.TotalSeconds;
        // Five simulated minutes, 18,000 frames.
        var progressEvery = 60 * 60 * 5;
        var nextReport = progressEvery;
        while (monkey.Frame < frames)
        {
            monkey.Run(Math.Min(frames, nextReport));
            // A turn is never cut short, so a slice may end a little past its mark. The last slice
            // prints no progress because the summary follows.
            if (monkey.Frame >= nextReport && monkey.Frame < frames)
            {
                var c = monkey.Checks;
                Console.WriteLine(FormattableString.Invariant(
                    $"  {monkey.Frame / 3600.0:F1} min in {wall.Elapsed.TotalSeconds:F0} s: {c.Exceptions} errors, {c.Mismatches} mismatches, {c.MaxBodies} bodies at most, {(c.Memory.Count > 0 ? c.Memory[^1].Bytes / 1048576.0 : 0):F1} MB, {monkey.Reloads} reloads"));
                // Counted from the mark and not from the frame reached, so overshoot does not add
                // up: after frame 18,040 the next mark is still 36,000.
                nextReport += progressEvery;
            }
        }
        wall.Stop();

        var checks = monkey.Checks;
        var simulated = monkey.Frame / 3600.0;
        Console.WriteLine(FormattableString.Invariant(
            $"played {simulated:F2} simulated minutes in {wall.Elapsed.TotalSeconds:F1} s of wall time ({simulated * 60.0 / wall.Elapsed.TotalSeconds:F1}x real time; the scene built in {built:F1} s)"));
        Console.WriteLine("actions: " + string.Join(", ", monkey.Actions.OrderByDescending(a => a.Value).Select(a => $"{a.Key} {a.Value}")));
        Console.WriteLine("frames by state: " + string.Join(", ", monkey.States.Where(s => s.Frames > 0).OrderByDescending(s => s.Frames).Select(s => $"{s.State} {s.Frames}")));
        Console.WriteLine("spawned: " + string.Join(", ", monkey.Spawned.Select(s => $"{s.Kind} {s.Spawned}")));
        Console.WriteLine(FormattableString.Invariant(
            $"checks {checks.Checks}: {checks.Errors} errors logged, {checks.Escaped} exceptions out of a frame, {checks.NonFinite} non-finite bodies, {checks.Outside} bodies below the world, {checks.Mismatches} registry mismatches; {checks.MaxBodies} bodies at most, {monkey.FellOut} fell out of the world, {monkey.Reloads} reloads, {monkey.LinksOpened} links opened"));
        Console.WriteLine(FormattableString.Invariant(
            $"managed memory after a forced collection, MB by fifth of the run: {string.Join(" ", checks.MemoryByFifth().Select(m => m.ToString("F1", CultureInfo.InvariantCulture)))}; {monkey.Host.Runtime.Analytics.Sent.Count} analytics events held, {monkey.Host.Log.Entries.Count} log lines held"));
        checks.Print(Console.Out);
        Result.Print("soak_simulated_minutes", simulated, "F2");
        Result.Print("soak_exceptions", checks.Exceptions);
        Result.Print("soak_registry_mismatches", checks.Mismatches);
        Result.Print("soak_memory_growth_ratio", checks.MemoryGrowth(), "F3");
        return 0;
    }

    /// <summary>
    /// An absent option succeeds with its fallback. A name without a value after it, or with one
    /// that is unreadable or not finite, fails.
    /// </summary>
    private static bool TryOption(string[] args, string name, double fallback, out double value)
    {
        value = fallback;
        var i = Array.IndexOf(args, name);
        if (i < 0)
            return true;
        // A failed parse overwrites the fallback with 0, so the value may be used only when this
        // returns true.
        return i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
