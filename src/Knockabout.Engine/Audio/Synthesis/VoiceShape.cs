using System.Numerics;

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>The contours of one voiced utterance: pitch, vowel and loudness over its normalised time u in [0, 1].</summary>
public readonly record struct VoiceShape(float Start, float Length, Func<float, float> Pitch, Func<float, Vector3> Formants, Func<float, float> Envelope)
{
    public float Amp { get; init; } = 1f;
    public float FormantScale { get; init; } = 1f;
    public float Breath { get; init; } = 0.05f;
    public float Roughness { get; init; }
    public float Jitter { get; init; } = 0.3f;
    public float Vibrato { get; init; } = 0.01f;
    public float VibratoRate { get; init; } = 5.5f;
    public float SubHarmonic { get; init; }
    public float Brightness { get; init; } = 5000f;
}
