namespace Knockabout.Engine.Audio.Music;

/// <summary>A looping piece: tempo, length and its layers. Notes that run past the end wrap to the start.</summary>
public sealed class Song
{
    public Song(string name, float bpm, int bars, int beatsPerBar = 4)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    public string Name { get; }

    public float Bpm { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    public int Beats => Bars * BeatsPerBar;

    /// <summary>0 straight … 0.5 hard shuffle: how late the off-beat sixteenths fall.</summary>
    public float Swing { get; set; }

    public float ReverbSize { get; set; } = 0.7f;

    /// <summary>Echo time in beats (0.75 is a dotted eighth).</summary>
    public float EchoBeats { get; set; } = 0.75f;

    public float EchoFeedback { get; set; } = 0.35f;

    /// <summary>Loudness the master aims at, as RMS before the final limiter.</summary>
    public float TargetRms { get; set; } = 0.16f;

    public List<Layer> Layers { get; } = new();

    public Layer Layer(Instrument instrument, float gain = 1f, float pan = 0f)
    {
        var l = new Layer(instrument, gain, pan);
        Layers.Add(l);
        return l;
    }
}
