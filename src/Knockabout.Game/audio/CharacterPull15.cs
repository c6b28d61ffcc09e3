namespace Knockabout.Game.Audio;

/// <summary>The landing sound; the locomotion plays it when the character touches down.</summary>
public sealed class CharacterPull15 : CharacterSound
{
    public void PlaySound15() => PlayRandomSound();
}
