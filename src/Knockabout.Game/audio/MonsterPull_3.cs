namespace Knockabout.Game.Audio;

/// <summary>Monster effect pool 3, played by the monster's animation events.</summary>
public sealed class MonsterPull_3 : CharacterSound
{
    public void PlaySound3() => PlayRandomSound();
}
