namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 14, played by the character's animation events.</summary>
public sealed class CharacterPull_14 : CharacterSound
{
    public void PlaySound14() => PlayRandomSound();
}
