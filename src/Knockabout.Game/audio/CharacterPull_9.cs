namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 9, played by the character's animation events.</summary>
public sealed class CharacterPull_9 : CharacterSound
{
    public void PlaySound9() => PlayRandomSound();
}
