using Knockabout.Engine.Audio;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>The end panels' sounds, synthesised when a tutorial is built: a bright rising fanfare for a win, a soft falling pair for a retry.</summary>
public static class TutorialSounds
{
    private const int Rate = 44100;

    public static AudioClip Win()
    {
        // C major arpeggio up to the octave, the last note ringing, a sparkle an octave above
        var samples = new float[(int)(Rate * 1.3f)];
        (float Hz, float At, float Length)[] notes = [(523.25f, 0f, 0.25f), (659.25f, 0.1f, 0.25f), (783.99f, 0.2f, 0.25f), (1046.5f, 0.3f, 0.95f)];
        foreach (var (hz, at, length) in notes)
            Note(samples, hz, at, length, 0.22f);
        Note(samples, 2093f, 0.42f, 0.5f, 0.05f);
        Note(samples, 2637f, 0.5f, 0.45f, 0.04f);
        return new AudioClip("tutorial-win", samples, Rate);
    }

    public static AudioClip Retry()
    {
        var samples = new float[(int)(Rate * 0.8f)];
        Note(samples, 392f, 0f, 0.3f, 0.2f);
        Note(samples, 329.63f, 0.18f, 0.55f, 0.2f);
        return new AudioClip("tutorial-retry", samples, Rate);
    }

    // a bell-like tone: a few harmonics, a quick attack and an exponential fade
    private static void Note(float[] into, float hz, float at, float length, float gain)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && start + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t * 4.5f / length);
            var phase = MathF.Tau * hz * t;
            var tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);
            into[start + i] += gain * envelope * tone;
        }
    }
}
