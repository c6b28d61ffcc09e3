namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 3, played by the character's animation events.</summary>
public sealed class CharacterPull_3 : CharacterSound
{
    public void PlaySound3() => PlayRandomSound();
}
