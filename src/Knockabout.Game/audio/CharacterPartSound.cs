namespace Knockabout.Game.Audio;

/// <summary>Marks a body part's sound object.</summary>
public sealed class CharacterPartSound : Behaviour;
