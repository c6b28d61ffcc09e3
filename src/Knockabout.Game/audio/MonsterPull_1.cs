namespace Knockabout.Game.Audio;

/// <summary>Monster effect pool 1, played by the monster's animation events.</summary>
public sealed class MonsterPull_1 : CharacterSound
{
    public void PlaySound1() => PlayRandomSound();
}
