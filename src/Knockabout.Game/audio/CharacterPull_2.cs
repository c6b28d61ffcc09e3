namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 2, played by the character's animation events.</summary>
public sealed class CharacterPull_2 : CharacterSound
{
    public void PlaySound2() => PlayRandomSound();
}
