namespace Knockabout.Game.Audio;

/// <summary>The landing sound pool.</summary>
public sealed class CharacterPull15 : CharacterSound
{
    public void PlaySound15() => PlayRandomSound();
}
