namespace Knockabout.Game.Audio;

/// <summary>Character effect pool 5, played by the character's animation events.</summary>
public sealed class CharacterPull_5 : CharacterSound
{
    public void PlaySound5() => PlayRandomSound();
}
