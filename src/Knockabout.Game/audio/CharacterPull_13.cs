namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 13, played by the character's animation events.</summary>
public sealed class CharacterPull_13 : CharacterSound
{
    public void PlaySound13() => PlayRandomSound();
}
