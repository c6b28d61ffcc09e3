namespace Knockabout.Game.Audio;

/// <summary>The swish of a swing or a fall.</summary>
public sealed class CharacterWhooshSound : CharacterSound
{
    public void PlayWhoosh() => PlayRandomSound();
}
