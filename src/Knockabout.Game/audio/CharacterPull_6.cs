namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 6, played by the character's animation events.</summary>
public sealed class CharacterPull_6 : CharacterSound
{
    public void PlaySound6() => PlayRandomSound();
}
