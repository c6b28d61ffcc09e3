/*
 * Draws each footstep at random from the inherited pool of clips.
 */
namespace Knockabout.Game.Audio;

/// <summary>Footsteps.</summary>
public sealed class CharacterStepSound : CharacterSound
{
    public void PlayStep() => PlayRandomSound();
}
