/*
 * Times the synthesis of sound effects and music, and prints figures that hint at audible faults.
 * Run renders every variant of every effect in one timed pass and only then analyses the clips.
 * Music renders each track under its own clock and adds measures of how smoothly the end runs into
 * the start. It finishes by preparing the whole library twice over one temporary folder, first
 * empty and then as the first pass left it.
 */
using System.Diagnostics;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Bench;

/// <summary>
/// Renders every sound effect and prints its levels and brightness; with a folder argument also writes
/// them as WAV files to listen to.
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        var outDir = args.Length > 0 ? args[0] : null;
        // warm up the JIT on a couple of clips so the timing is of the synthesis
        SoundBank.Render(SoundId.ImpactWoodHard);
        SoundBank.Render(SoundId.DeathCry);
        var sw = Stopwatch.StartNew();
        var clips = new List<PcmSound>();
        foreach (var id in SoundBank.All)
            for (var v = 0; v < SoundBank.VariantCount(id); v++)
                clips.Add(SoundBank.Render(id, v));
        // Read before the loop below, so the analysis and the file writing stay out of the render
        // time.
        var seconds = sw.Elapsed.TotalSeconds;
        var audioSeconds = 0.0;
        foreach (var c in clips)
        {
            audioSeconds += c.Seconds;
            // The mean sample is the DC offset, close to zero for a clip centred on silence.
            double mean = 0;
            foreach (var x in c.Samples)
                mean += x;
            mean /= c.Samples.Length;
            Console.WriteLine($"{c.Name,-26} {c.Seconds,6:F2}s peak {Dsp.Peak(c.Samples),5:F2} rms {Dsp.Rms(c.Samples),5:F3} dc {mean,8:F5} centroid {Dsp.SpectralCentroid(c.Samples),7:F0} Hz");
            if (outDir is not null)
                WavFile.Save(Path.Combine(outDir, c.Name + ".wav"), c);
        }
        Music(outDir);
        Result.Print("sound_clips", clips.Count);
        Result.Print("sound_audio_seconds", audioSeconds, "F1");
        Result.Print("sound_render_seconds", seconds, "F3");
        return 0;
    }

    private static void Music(string? outDir)
    {
        MusicLibrary.Render(TrackId.Menu); // JIT warm-up
        var total = 0.0;
        foreach (var id in MusicLibrary.All)
        {
            var sw = Stopwatch.StartNew();
            var t = MusicLibrary.Render(id);
            var s = sw.Elapsed.TotalSeconds;
            total += s;
            // Samples are interleaved stereo: frame i has its left sample at 2i and its right at
            // 2i + 1, so the array is read up to index 2n - 1.
            var n = t.Frames;
            double maxStep = 0, sumStep = 0;
            for (var i = 1; i < n; i++)
            {
                // Steps are taken on the left channel, two array slots apart; comparing
                // neighbouring slots would measure left against right.
                var d = Math.Abs(t.Samples[2 * i] - t.Samples[2 * (i - 1)]);
                maxStep = Math.Max(maxStep, d);
                sumStep += d;
            }
            // The jump a loop makes from the last frame to the first, the larger of the two
            // channels. A seam well above the track's mean step would be heard as a click.
            var seam = Math.Max(Math.Abs(t.Samples[0] - t.Samples[2 * (n - 1)]), Math.Abs(t.Samples[1] - t.Samples[2 * n - 1]));
            var left = new float[n];
            for (var i = 0; i < n; i++)
                left[i] = t.Samples[2 * i];
            // The centroid covers at most the first 176,400 left samples, which bounds the
            // analysis of long tracks.
            Console.WriteLine($"{t.Name,-16} {t.Seconds,6:F1}s render {s,6:F3}s peak {Dsp.Peak(t.Samples):F2} rms {Dsp.Rms(t.Samples):F3} seam {seam:F4} mean step {sumStep / n:F4} max step {maxStep:F4} centroid {Dsp.SpectralCentroid(left.AsSpan(0, Math.Min(n, 44100 * 4))):F0} Hz");
            if (outDir is not null)
                WavFile.Save(Path.Combine(outDir, t.Name + ".wav"), t);
        }
        Result.Print("music_render_seconds", total, "F3");

        // what a first launch waits for with every core at work, and what a later launch waits for
        var folder = Path.Combine(Path.GetTempPath(), "knockabout-audio-bench-" + Environment.ProcessId);
        try
        {
            var sw = Stopwatch.StartNew();
            new MusicLibrary(new AudioCache(folder)).PrepareAllAsync().GetAwaiter().GetResult();
            Result.Print("music_first_launch_parallel_seconds", sw.Elapsed.TotalSeconds, "F3");
            sw.Restart();
            // New instances over the same folder, so the second pass gains from what the first
            // left on disk and not from an object's own memory.
            new MusicLibrary(new AudioCache(folder)).PrepareAllAsync().GetAwaiter().GetResult();
            Result.Print("music_cached_load_seconds", sw.Elapsed.TotalSeconds, "F3");
        }
        finally
        {
            // Deleting a missing folder throws, and from a finally block that would hide an
            // earlier failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
