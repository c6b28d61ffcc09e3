namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 10, played by the character's animation events.</summary>
public sealed class CharacterPull_10 : CharacterSound
{
    public void PlaySound10() => PlayRandomSound();
}
