namespace Knockabout.Game.Audio;

/// <summary>Monster effect pool 4, played by the monster's animation events.</summary>
public sealed class MonsterPull_4 : CharacterSound
{
    public void PlaySound4() => PlayRandomSound();
}
