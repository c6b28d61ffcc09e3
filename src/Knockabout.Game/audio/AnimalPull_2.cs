namespace Knockabout.Game.Audio;

/// <summary>Animal effect pool 2, played by the animal's animation events.</summary>
public sealed class AnimalPull_2 : CharacterSound
{
    public void PlaySound2() => PlayRandomSound();
}
