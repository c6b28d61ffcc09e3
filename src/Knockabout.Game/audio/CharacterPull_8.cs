namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 8, played by the character's animation events.</summary>
public sealed class CharacterPull_8 : CharacterSound
{
    public void PlaySound8() => PlayRandomSound();
}
