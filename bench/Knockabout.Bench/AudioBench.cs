using System.Diagnostics;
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
        var seconds = sw.Elapsed.TotalSeconds;
        var audioSeconds = 0.0;
        foreach (var c in clips)
        {
            audioSeconds += c.Seconds;
            double mean = 0;
            foreach (var x in c.Samples)
                mean += x;
            mean /= c.Samples.Length;
            Console.WriteLine($"{c.Name,-26} {c.Seconds,6:F2}s peak {Dsp.Peak(c.Samples),5:F2} rms {Dsp.Rms(c.Samples),5:F3} dc {mean,8:F5} centroid {Dsp.SpectralCentroid(c.Samples),7:F0} Hz");
            if (outDir is not null)
                WavFile.Save(Path.Combine(outDir, c.Name + ".wav"), c);
        }
        Console.WriteLine($"RESULT sound_clips {clips.Count}");
        Console.WriteLine($"RESULT sound_audio_seconds {audioSeconds:F1}");
        Console.WriteLine($"RESULT sound_render_seconds {seconds:F3}");
        return 0;
    }
}
