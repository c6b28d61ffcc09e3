namespace Knockabout.Engine.Audio.Music;

/// <summary>The sequencer's instruments; drums ignore the note's pitch except the tom.</summary>
public enum Instrument
{
    Kick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Shaker,
    Tom,
    SubBass,
    SawBass,
    Pad,
    Pluck,
    Bell,
    Lead,
    Strings,
    Stab,
    Drone,
}
