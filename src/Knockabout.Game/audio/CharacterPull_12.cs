namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 12, played by the character's animation events.</summary>
public sealed class CharacterPull_12 : CharacterSound
{
    public void PlaySound12() => PlayRandomSound();
}
