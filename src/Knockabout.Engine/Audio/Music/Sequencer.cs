using System.Runtime.CompilerServices;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Audio.Music;

/// <summary>
/// Renders a song to interleaved stereo float PCM that loops seamlessly: every note's tail that runs past
/// the end is wrapped into the start, and the echo, reverb and master filter run round the loop twice so
/// their state at the loop point is the state they would have had playing on.
/// </summary>
public static class Sequencer
{
    private const int Rate = Dsp.Rate;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PcmSound Render(Song song)
    {
        var beatSeconds = 60.0 / song.Bpm;
        var length = (int)Math.Round(song.Beats * beatSeconds * Rate);
        var left = new float[length];
        var right = new float[length];
        var reverbBus = new float[length];
        var echoBus = new float[length];
        var layerBuffer = new float[length];
        var duck = DuckEnvelope(song, length, beatSeconds);

        for (var li = 0; li < song.Layers.Count; li++)
        {
            var layer = song.Layers[li];
            Array.Clear(layerBuffer);
            var rng = new SynthRandom(SynthRandom.SeedOf(song.Name, li));
            // a loop repeats itself: a note played again with the same pitch, length and strength is
            // rendered once (three strengths per written velocity keep repeated hits from sounding pasted)
            var rendered = new Dictionary<(int Pitch, int Gate, int Velocity), float[]>();
            // held chords and drones are heard as a wash: one strength for them is enough, and they cost the most
            var sustained = layer.Instrument is Instrument.Pad or Instrument.Strings or Instrument.Drone;
            foreach (var n in layer.Notes)
            {
                var beat = Swung(n.Beat, song.Swing);
                // a few milliseconds of looseness keeps the machine from sounding like one
                var start = (int)Math.Round(beat * beatSeconds * Rate) + rng.Range(-60, 60);
                var gate = (int)Math.Round(n.Length * beatSeconds * Rate);
                var key = (n.Pitch, gate, (int)Math.Round(n.Velocity * 100f) * 4 + (sustained ? 1 : rng.Range(0, 3)));
                if (!rendered.TryGetValue(key, out var note))
                {
                    var velocity = n.Velocity * (0.94f + 0.03f * (key.Item3 & 3));
                    note = InstrumentVoices.Render(layer.Instrument, Dsp.MidiToHz(n.Pitch), gate / (float)Rate, velocity, ref rng);
                    rendered.Add(key, note);
                }
                AddWrapped(layerBuffer, note, start);
            }
            var pan = Math.Clamp(layer.Pan, -1f, 1f);
            var gl = MathF.Cos((pan + 1f) * MathF.PI / 4f) * layer.Gain;
            var gr = MathF.Sin((pan + 1f) * MathF.PI / 4f) * layer.Gain;
            for (var i = 0; i < length; i++)
            {
                var x = layerBuffer[i];
                if (layer.Duck > 0f)
                    x *= 1f - layer.Duck * duck[i];
                left[i] += x * gl;
                right[i] += x * gr;
                reverbBus[i] += x * layer.Gain * layer.ReverbSend;
                echoBus[i] += x * layer.Gain * layer.EchoSend;
            }
        }

        ApplyEcho(song, echoBus, reverbBus, left, right, beatSeconds);
        new Reverb(song.ReverbSize, 0.45f).ProcessLoop(reverbBus, left, right);
        Master(song, left, right);

        var stereo = new float[length * 2];
        for (var i = 0; i < length; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right[i];
        }
        return new PcmSound(song.Name, stereo, Rate, 2);
    }

    /// <summary>Off-beat sixteenths fall late by the swing amount.</summary>
    private static double Swung(double beat, float swing)
    {
        if (swing <= 0f)
            return beat;
        var sixteenth = beat * 4.0;
        var whole = Math.Floor(sixteenth + 1e-6);
        if (Math.Abs(sixteenth - whole) < 1e-6 && ((long)whole & 1) == 1)
            return beat + swing * 0.25;
        return beat;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddWrapped(float[] target, float[] note, int start)
    {
        var n = target.Length;
        var j = ((start % n) + n) % n;
        for (var i = 0; i < note.Length; i++)
        {
            target[j] += note[i];
            if (++j == n)
                j = 0;
        }
    }

    /// <summary>1 at each kick, falling back to 0 over a fifth of a beat: what ducking layers dip by.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DuckEnvelope(Song song, int length, double beatSeconds)
    {
        var env = new float[length];
        if (!song.Layers.Exists(l => l.Duck > 0f))
            return env;
        var span = (int)(beatSeconds * 0.6 * Rate);
        foreach (var layer in song.Layers)
        {
            if (layer.Instrument != Instrument.Kick)
                continue;
            foreach (var n in layer.Notes)
            {
                var s0 = (int)Math.Round(Swung(n.Beat, song.Swing) * beatSeconds * Rate);
                for (var i = 0; i < span; i++)
                {
                    var u = i / (float)span;
                    var v = (1f - u) * (1f - u) * n.Velocity;
                    var j = ((s0 + i) % length + length) % length;
                    env[j] = MathF.Max(env[j], v);
                }
            }
        }
        return env;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyEcho(Song song, float[] echoBus, float[] reverbBus, float[] left, float[] right, double beatSeconds)
    {
        if (Array.TrueForAll(echoBus, v => v == 0f))
            return;
        var delay = (float)(song.EchoBeats * beatSeconds);
        var l = new Echo(delay, song.EchoFeedback, 3500f);
        var r = new Echo(delay * 1.5f, song.EchoFeedback, 3000f);
        // prime with the end of the loop; the repeats are inaudible after about sixteen seconds
        var n = echoBus.Length;
        for (var i = Math.Max(0, n - 16 * Rate); i < n; i++)
        {
            l.Process(echoBus[i]);
            r.Process(echoBus[i]);
        }
        for (var i = 0; i < n; i++)
            {
                var el = l.Process(echoBus[i]);
                var er = r.Process(echoBus[i]);
                left[i] += el * 0.6f + er * 0.15f;
                right[i] += er * 0.6f + el * 0.15f;
                reverbBus[i] += (el + er) * 0.2f;
            }
    }

    // High-pass out the rumble and DC, bring the loudness to the target, then a soft limiter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Master(Song song, float[] left, float[] right)
    {
        var hl = Biquad.HighPass(28f);
        var hr = Biquad.HighPass(28f);
        // a second of the loop's end settles the filters into the state they would have at the seam
        for (var i = Math.Max(0, left.Length - Rate); i < left.Length; i++)
        {
            hl.Process(left[i]);
            hr.Process(right[i]);
        }
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = hl.Process(left[i]);
            right[i] = hr.Process(right[i]);
        }
        var rms = MathF.Sqrt((Dsp.Rms(left) * Dsp.Rms(left) + Dsp.Rms(right) * Dsp.Rms(right)) / 2f);
        var gain = rms > 1e-9f ? song.TargetRms / rms : 1f;
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = Dsp.SoftClip(left[i] * gain) * 0.95f;
            right[i] = Dsp.SoftClip(right[i] * gain) * 0.95f;
        }
    }
}
