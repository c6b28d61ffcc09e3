namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 4, played by the character's animation events.</summary>
public sealed class CharacterPull_4 : CharacterSound
{
    public void PlaySound4() => PlayRandomSound();
}
