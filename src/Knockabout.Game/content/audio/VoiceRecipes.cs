/*
 * Builds vocal sound effects as mono sample buffers by driving one formant synthesiser with
 * different curves. A public method draws its random lengths and pitches, has SynthParts.Voice
 * render one or more VoiceShapes into a buffer, and passes the result through Dsp.FinishOneShot
 * before returning it. A shape's three lambdas give pitch, vowel and loudness against u, the
 * progress through the voice from 0 to 1. The monster voices also go through Creature between
 * those two steps. SoundBank seeds the generator from id and variant, so adding or reordering
 * draws changes the samples, and SoundBank.Version must then be raised.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Audio;

/// <summary>Voices of the characters, the animals and the monster, all from the formant voice.</summary>
internal static class VoiceRecipes
{
    // One base pitch per variant, so a crowd of dying characters is not one man.
    private static readonly float[] ManPitch = { 120f, 150f, 105f, 175f };

    /// <summary>
    /// Wraps the variant round the table, so a fifth variant would reuse the first pitch. Variant 1
    /// gives 150 times 0.95 to 1.05, which is 142.5 to 157.5.
    /// </summary>
    private static float Pitch(int variant, ref SynthRandom rng) => ManPitch[variant % ManPitch.Length] * rng.Range(0.95f, 1.05f);

    // A long falling cry that breaks into a groan.
    public static float[] DeathCry(ref SynthRandom rng, int variant)
    {
        var len = rng.Range(0.9f, 1.2f);
        var s = new float[Dsp.Samples(len + 0.05f)];
        // Drawn once into a local because a lambda cannot capture a ref parameter; it also keeps
        // the whole curve on one base pitch.
        var p = Pitch(variant, ref rng);
        // The pitch factor starts at 1.25, peaks near 1.59 at u = 0.125 and falls to 0.65, so a
        // base of 120 runs 150, 190, 78. The vowel stays on A until u = 0.4, and the loudness
        // falls in a straight line to zero from u = 0.6.
        SynthParts.Voice(s, ref rng, new VoiceShape(0f, len,
            u => p * (1.25f + 0.35f * MathF.Min(1f, u * 8f) - 0.95f * u * u),
            u => Vector3.Lerp(SynthParts.VowelA, SynthParts.VowelO, MathF.Max(0f, u - 0.4f) / 0.6f),
            u => EffectRecipes.Attack(u, 0.05f) * (u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f))
        {
            Vibrato = 0.03f,
            VibratoRate = 6.5f,
            Roughness = 0.35f,
            Breath = 0.12f,
            Jitter = 0.6f,
        });
        Dsp.FinishOneShot(s, 0.8f, 0.005f, 0.05f);
        return s;
    }

    // "Oof": a short grunt pushed out with breath.
    public static float[] PainVoice(ref SynthRandom rng, int variant)
    {
        var len = rng.Range(0.22f, 0.34f);
        var s = new float[Dsp.Samples(len + 0.04f)];
        var p = Pitch(variant, ref rng);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(1200f, 0.8f), 0.005f, 0.03f, 0.15f);
        // Starts 15 ms in, so the breath noise leads. The loudness is still about 5% (e^-3) at u =
        // 1 rather than zero, and the buffer runs 25 ms past that point.
        SynthParts.Voice(s, ref rng, new VoiceShape(0.015f, len,
            u => p * (1.2f - 0.35f * u),
            u => Vector3.Lerp(SynthParts.VowelSchwa, SynthParts.VowelU, u),
            u => EffectRecipes.Attack(u, 0.08f) * MathF.Exp(-3f * u))
        {
            Roughness = 0.4f,
            Breath = 0.2f,
        });
        Dsp.FinishOneShot(s, 0.7f);
        return s;
    }

    // "Hya!": a breathy onset, a rising then falling shout.
    public static float[] FightShout(ref SynthRandom rng, int variant)
    {
        var len = rng.Range(0.28f, 0.36f);
        var s = new float[Dsp.Samples(len + 0.05f)];
        var p = Pitch(variant, ref rng) * 1.2f;
        SynthParts.Noise(s, ref rng, Biquad.BandPass(1800f, 0.7f), 0.01f, 0.025f, 0.2f);
        // The vowel reaches A at a third of the shout and stays there, while 1 - u² keeps the body
        // loud: still 0.75 halfway, then a quick drop to zero.
        SynthParts.Voice(s, ref rng, new VoiceShape(0.03f, len,
            u => p * (1f + 0.5f * EffectRecipes.Bell(u, 0.3f)),
            u => Vector3.Lerp(SynthParts.VowelE, SynthParts.VowelA, MathF.Min(1f, u * 3f)),
            u => EffectRecipes.Attack(u, 0.1f) * (1f - u * u))
        {
            Roughness = 0.25f,
            Breath = 0.1f,
            Brightness = 6500f,
        });
        Dsp.FinishOneShot(s, 0.75f);
        return s;
    }

    // "Bok bok bok… ba-gawk".
    public static float[] ChickenCluck(ref SynthRandom rng)
    {
        // One second is only working space; the part in use is cut out at the end.
        var s = new float[Dsp.Samples(1f)];
        var t = 0f;
        var clucks = rng.Range(2, 5);
        for (var i = 0; i < clucks; i++)
        {
            var p = rng.Range(520f, 640f);
            SynthParts.Voice(s, ref rng, new VoiceShape(t, 0.07f, u => p * (1.2f - 0.4f * u), _ => SynthParts.VowelO, u => EffectRecipes.Attack(u, 0.1f) * (1f - u))
            {
                FormantScale = 1.8f,
                Roughness = 0.3f,
                Brightness = 7000f,
            });
            // The step is longer than a 0.07 s cluck, so clucks never overlap and 0.03 to 0.09 s
            // of silence separates them.
            t += rng.Range(0.1f, 0.16f);
        }
        var q = rng.Range(650f, 760f);
        SynthParts.Voice(s, ref rng, new VoiceShape(t + 0.05f, 0.22f, u => q * (1f + 0.35f * EffectRecipes.Bell(u, 0.4f)), u => Vector3.Lerp(SynthParts.VowelE, SynthParts.VowelA, u), u => EffectRecipes.Attack(u, 0.1f) * (1f - u * u))
        {
            FormantScale = 1.7f,
            Roughness = 0.35f,
            Vibrato = 0.02f,
            VibratoRate = 14f,
            Brightness = 7000f,
        });
        // The last call ends at t + 0.27, so this keeps 0.05 s after it: with t at 0.39 the clip
        // is 0.71 s long. The minimum keeps the slice inside the buffer. Cutting comes before
        // finishing, so that the finish works on the clip's real end.
        var end = Math.Min(s.Length, Dsp.Samples(t + 0.32f));
        var clip = s.AsSpan(0, end).ToArray();
        Dsp.FinishOneShot(clip, 0.7f);
        return clip;
    }

    // Two rough barks; the variants are dogs of different sizes.
    public static float[] DogBark(ref SynthRandom rng, int variant)
    {
        // Gives 0.8, 1 and 1.2 for variants 0 to 2. Pitch and formants are both divided by it, so
        // variant 0 barks at 525 to 650 with a formant scale of about 1.56.
        var size = 1f + 0.2f * (variant - 1);
        var s = new float[Dsp.Samples(0.7f)];
        var barks = rng.Range(1, 3);
        var t = 0f;
        for (var i = 0; i < barks; i++)
        {
            var p = rng.Range(420f, 520f) / size;
            SynthParts.Voice(s, ref rng, new VoiceShape(t, 0.15f, u => p * (1.15f - 0.45f * u), u => Vector3.Lerp(SynthParts.VowelA, SynthParts.VowelO, u), u => EffectRecipes.Attack(u, 0.04f) * MathF.Exp(-3.5f * u))
            {
                FormantScale = 1.25f / size,
                Roughness = 0.6f,
                Breath = 0.3f,
                Jitter = 0.8f,
            });
            t += rng.Range(0.22f, 0.3f);
        }
        // By now t has stepped past the last bark, so its gap is kept too: one bark with a step of
        // 0.25 gives a 0.3 s clip.
        var clip = s.AsSpan(0, Math.Min(s.Length, Dsp.Samples(t + 0.05f))).ToArray();
        Dsp.FinishOneShot(clip, 0.75f);
        return clip;
    }

    // Nasal grunts with a heavy flutter.
    public static float[] PigOink(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.8f)];
        var grunts = rng.Range(1, 3);
        var t = 0f;
        // Takes the place of a vowel and never moves, so only pitch and loudness shape a grunt.
        var nasal = new Vector3(320f, 1000f, 2300f);
        for (var i = 0; i < grunts; i++)
        {
            var p = rng.Range(150f, 200f);
            var len = rng.Range(0.18f, 0.26f);
            SynthParts.Voice(s, ref rng, new VoiceShape(t, len, u => p * (1.1f - 0.3f * u), _ => nasal, u => EffectRecipes.Attack(u, 0.1f) * (1f - u))
            {
                Roughness = 0.85f,
                Breath = 0.15f,
                SubHarmonic = 0.3f,
                Jitter = 0.7f,
                Brightness = 3500f,
            });
            // The random length is part of the step, so the silence between grunts stays 0.07 to
            // 0.12 s however long each one is.
            t += len + rng.Range(0.07f, 0.12f);
        }
        var clip = s.AsSpan(0, Math.Min(s.Length, Dsp.Samples(t + 0.03f))).ToArray();
        Dsp.FinishOneShot(clip, 0.7f);
        return clip;
    }

    // A fast high chitter of little chirps.
    public static float[] RaccoonChitter(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.6f)];
        var chirps = rng.Range(7, 12);
        var t = 0f;
        for (var i = 0; i < chirps; i++)
        {
            var p = rng.Range(1300f, 1800f);
            // Amp is drawn while the shape is being built, before Voice is handed the generator.
            SynthParts.Voice(s, ref rng, new VoiceShape(t, 0.035f, u => p * (1.15f - 0.35f * u), _ => SynthParts.VowelI, u => EffectRecipes.Bell(u, 0.2f))
            {
                FormantScale = 1.5f,
                Breath = 0.4f,
                Brightness = 9000f,
                Amp = rng.Range(0.6f, 1f),
            });
            t += rng.Range(0.04f, 0.06f);
        }
        // The limit matters here: eleven chirps stepping 0.06 s bring t to 0.66, and the clip then
        // stops at the buffer's 0.6 s.
        var clip = s.AsSpan(0, Math.Min(s.Length, Dsp.Samples(t + 0.03f))).ToArray();
        Dsp.FinishOneShot(clip, 0.6f);
        return clip;
    }

    // A big throat: low, growling, rising to a bellow and falling away, with a cave around it.
    public static float[] MonsterRoar(ref SynthRandom rng)
    {
        var len = rng.Range(1.6f, 2f);
        // The extra 0.6 s is silent until Creature runs, and gives its reverb room to ring out.
        var s = new float[Dsp.Samples(len + 0.6f)];
        var p = rng.Range(68f, 80f);
        // The two vowel legs meet on O at u = 0.5, and the fade starts from exactly 1 at u = 0.7,
        // so neither curve jumps where its formula changes.
        SynthParts.Voice(s, ref rng, new VoiceShape(0f, len,
            u => p * (1f + 0.6f * EffectRecipes.Bell(u, 0.35f) - 0.2f * u),
            u => u < 0.5f ? Vector3.Lerp(SynthParts.VowelA, SynthParts.VowelO, u * 2f) : Vector3.Lerp(SynthParts.VowelO, SynthParts.VowelU, (u - 0.5f) * 2f),
            u => EffectRecipes.Attack(u, 0.12f) * (u < 0.7f ? 1f : (1f - u) / 0.3f))
        {
            FormantScale = 0.7f,
            Roughness = 0.9f,
            Breath = 0.5f,
            SubHarmonic = 0.5f,
            Jitter = 1f,
            Vibrato = 0.04f,
            VibratoRate = 7f,
        });
        // Must follow the voice, which it distorts, and precede the finish, which sets the final
        // peak.
        Creature(s, 2.5f, 0.35f);
        Dsp.FinishOneShot(s, 0.95f, 0.005f, 0.2f);
        return s;
    }

    /// <summary>
    /// Follows the same chain as the roar, but from a lower pitch and with less drive and reverb;
    /// its shorter tail gets 0.3 s of spare buffer.
    /// </summary>
    public static float[] MonsterGrowl(ref SynthRandom rng)
    {
        var len = rng.Range(0.9f, 1.3f);
        var s = new float[Dsp.Samples(len + 0.3f)];
        var p = rng.Range(52f, 62f);
        SynthParts.Voice(s, ref rng, new VoiceShape(0f, len,
            u => p * (1f + 0.15f * EffectRecipes.Bell(u, 0.5f)),
            u => Vector3.Lerp(SynthParts.VowelO, SynthParts.VowelU, u),
            u => EffectRecipes.Bell(u, 0.3f))
        {
            FormantScale = 0.65f,
            Roughness = 0.95f,
            Breath = 0.4f,
            SubHarmonic = 0.6f,
            Jitter = 1f,
        });
        Creature(s, 2f, 0.2f);
        Dsp.FinishOneShot(s, 0.7f, 0.005f, 0.1f);
        return s;
    }

    // A long groan sinking into silence.
    public static float[] MonsterDeath(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(3f)];
        // Length and pitch are fixed, sinking from 95 to 45, so the generator only matters inside
        // Voice. The squared fade is down to a quarter by halfway.
        SynthParts.Voice(s, ref rng, new VoiceShape(0f, 2.4f,
            u => 95f - 50f * u,
            u => Vector3.Lerp(SynthParts.VowelA, SynthParts.VowelU, u),
            u => EffectRecipes.Attack(u, 0.05f) * (1f - u) * (1f - u))
        {
            FormantScale = 0.7f,
            Roughness = 0.8f,
            Breath = 0.45f,
            SubHarmonic = 0.5f,
            Jitter = 0.9f,
            Vibrato = 0.05f,
            VibratoRate = 4f,
        });
        Creature(s, 2.2f, 0.4f);
        Dsp.FinishOneShot(s, 0.9f, 0.005f, 0.3f);
        return s;
    }

    /// <summary>
    /// Distorts the buffer in place and adds a room to it. Nothing is lengthened, so callers must
    /// leave spare samples for the tail.
    /// </summary>
    private static void Creature(float[] s, float drive, float wet)
    {
        // Levels the voice first, so that a given drive pushes the clipper equally hard whatever
        // level Voice produced.
        Dsp.Normalize(s, 1f);
        // The delay lines hold state, so a new room per call keeps one clip's tail out of the next
        // and the render repeatable.
        var room = new Reverb(0.8f, 0.45f);
        for (var i = 0; i < s.Length; i++)
        {
            var d = Dsp.SoftClip(s[i] * drive);
            // The room hears the clipped signal, and only its left side is used because the clip
            // is mono.
            s[i] = d + room.Process(d).Left * wet;
        }
    }
}
