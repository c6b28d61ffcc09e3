namespace Knockabout.Game.Audio;

/// <summary>Animal effect pool 1, played by the animal's animation events.</summary>
public sealed class AnimalPull_1 : CharacterSound
{
    public void PlaySound1() => PlayRandomSound();
}
