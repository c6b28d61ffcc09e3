namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 7, played by the character's animation events.</summary>
public sealed class CharacterPull_7 : CharacterSound
{
    public void PlaySound7() => PlayRandomSound();
}
