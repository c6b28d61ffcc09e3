namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 1, played by the character's animation events.</summary>
public sealed class CharacterPull_1 : CharacterSound
{
    public void PlaySound1() => PlayRandomSound();
}
