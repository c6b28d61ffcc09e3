namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 11, played by the character's animation events.</summary>
public sealed class CharacterPull_11 : CharacterSound
{
    public void PlaySound11() => PlayRandomSound();
}
