/*
 * Draws each jump sound at random from its inherited pool.
 */
namespace Knockabout.Game.Audio;

/// <summary>Jump sounds.</summary>
public sealed class JumpSound : CharacterSound
{
    public void PlayRandomSoundJump() => PlayRandomSound();
}
