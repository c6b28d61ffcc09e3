namespace Knockabout.Engine.Audio.Music;

/// <summary>One instrument's part of a song, with its place in the mix.</summary>
public sealed class Layer
{
    public Layer(Instrument instrument, float gain = 1f, float pan = 0f)
    {
        Instrument = instrument;
        Gain = gain;
        Pan = pan;
    }

    public Instrument Instrument { get; }

    public float Gain { get; set; }

    /// <summary>-1 left … 1 right.</summary>
    public float Pan { get; set; }

    public float ReverbSend { get; set; }

    public float EchoSend { get; set; }

    /// <summary>How far the layer dips on each kick (0..1): the pumping of dance music.</summary>
    public float Duck { get; set; }

    public List<NoteEvent> Notes { get; } = new();

    public Layer Add(double beat, double length, int pitch, float velocity = 0.8f)
    {
        Notes.Add(new NoteEvent(beat, length, pitch, velocity));
        return this;
    }

    /// <summary>
    /// A drum line from a step string, repeated over bars: 'x' accent, 'o' soft, anything else rest.
    /// Its length sets the steps per bar (16 for sixteenths in 4/4).
    /// </summary>
    public Layer Steps(string pattern, int fromBar, int bars, int pitch = 60, int beatsPerBar = 4, float accent = 1f, float soft = 0.55f)
    {
        var step = beatsPerBar / (double)pattern.Length;
        for (var b = fromBar; b < fromBar + bars; b++)
            for (var i = 0; i < pattern.Length; i++)
            {
                var c = pattern[i];
                if (c is 'x' or 'o')
                    Add(b * beatsPerBar + i * step, step, pitch, c == 'x' ? accent : soft);
            }
        return this;
    }

    /// <summary>
    /// A melody in scale degrees, one token per step: a number plays that degree, '-' holds the previous
    /// note one more step, '.' is a rest.
    /// </summary>
    public Layer Line(string tokens, double startBeat, double stepBeats, int root, int[] scale, float velocity = 0.8f)
    {
        var beat = startBeat;
        NoteEvent? open = null;
        foreach (var t in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (t == "-")
            {
                if (open is { } o)
                    open = o with { Length = o.Length + stepBeats };
            }
            else
            {
                if (open is { } o)
                    Notes.Add(o);
                open = t == "." ? null : new NoteEvent(beat, stepBeats, Scale.Note(root, scale, int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)), velocity);
            }
            beat += stepBeats;
        }
        if (open is { } last)
            Notes.Add(last);
        return this;
    }

    /// <summary>All notes of a chord at once.</summary>
    public Layer Chord(double beat, double length, int[] pitches, float velocity = 0.7f)
    {
        foreach (var p in pitches)
            Add(beat, length, p, velocity);
        return this;
    }
}
