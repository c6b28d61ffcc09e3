namespace Knockabout.Game.Audio;

/// <summary>Monster effect pool 2, played by the monster's animation events.</summary>
public sealed class MonsterPull_2 : CharacterSound
{
    public void PlaySound2() => PlayRandomSound();
}
