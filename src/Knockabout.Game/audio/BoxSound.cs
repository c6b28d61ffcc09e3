namespace Knockabout.Game.Audio;

/// <summary>Marks a crate's sound object.</summary>
public sealed class BoxSound : Behaviour;
