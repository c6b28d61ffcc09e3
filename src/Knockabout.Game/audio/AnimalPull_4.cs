namespace Knockabout.Game.Audio;

/// <summary>Animal effect pool 4, played by the animal's animation events.</summary>
public sealed class AnimalPull_4 : CharacterSound
{
    public void PlaySound4() => PlayRandomSound();
}
