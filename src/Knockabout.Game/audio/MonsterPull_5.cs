namespace Knockabout.Game.Audio;

/// <summary>Monster effect pool 5, played by the monster's animation events.</summary>
public sealed class MonsterPull_5 : CharacterSound
{
    public void PlaySound5() => PlayRandomSound();
}
