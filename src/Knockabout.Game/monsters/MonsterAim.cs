using Knockabout.Game.Characters;

namespace Knockabout.Game.Monsters;

/// <summary>
/// The point a monster goes for. Its target is a character's fight-mover object, which stays where the
/// character was spawned; the walking body it stands for is what the monster must reach.
/// </summary>
public static class MonsterAim
{
    public static Vector3 Of(Transform? target, ref Transform? aim)
    {
        if (target is null || target.gameObject.IsDestroyed)
            return Vector3.Zero;
        if (aim is null || aim.gameObject.IsDestroyed)
            aim = target.gameObject.GetComponent<FightMover>() is { } mover ? mover.Body : target;
        return aim.position;
    }
}
