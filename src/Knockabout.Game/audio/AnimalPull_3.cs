namespace Knockabout.Game.Audio;

/// <summary>Animal effect pool 3, played by the animal's animation events.</summary>
public sealed class AnimalPull_3 : CharacterSound
{
    public void PlaySound3() => PlayRandomSound();
}
