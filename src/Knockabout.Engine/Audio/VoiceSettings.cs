namespace Knockabout.Engine.Audio;

/// <summary>What the backend is told for one playing voice each frame.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan);
