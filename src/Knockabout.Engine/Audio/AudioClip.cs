/*
 * Holds mono samples with their rate and a process-wide id, either handed in or filled by sampling
 * a function of time.
 */
namespace Knockabout.Engine.Audio;

/// <summary>Mono PCM samples in −1..1 at a sample rate; the game synthesises its sounds into these.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
        // Atomic, so clips built on different threads still get different ids; the first is 1.
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string name { get; }

    /// <summary>
    /// The caller's array itself, not a copy, so later writes to it change the clip.
    /// </summary>
    public float[] samples { get; }

    public int frequency { get; }

    public int channels => 1;

    public int sampleCount => samples.Length;

    /// <summary>Seconds.</summary>
    public float length => samples.Length / (float)frequency;

    /// <summary>A clip filled by <paramref name="wave"/>(t seconds) for <paramref name="seconds"/>.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        // At least one sample, so zero seconds still gives a clip with a length above zero; 0.5 s
        // at 44100 gives 22050.
        var n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, s, frequency);
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
