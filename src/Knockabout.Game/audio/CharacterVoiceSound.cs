namespace Knockabout.Game.Audio;

/// <summary>The character's voice: it speaks up on five draws in nine, so it is not heard on every cue.</summary>
public sealed class CharacterVoiceSound : CharacterSound
{
    public void PlayVoice()
    {
        if (Random.Range(1, 10) >= 5)
            PlayRandomSound();
    }
}
