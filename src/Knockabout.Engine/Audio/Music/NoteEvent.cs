namespace Knockabout.Engine.Audio.Music;

/// <summary>One note: when (in beats from the loop start), how long (beats), which MIDI pitch, how strong (0..1).</summary>
public readonly record struct NoteEvent(double Beat, double Length, int Pitch, float Velocity);
