namespace Knockabout.Game.Monsters;

/// <summary>
/// What the controlled character's fists hit on the monster. A placeholder with a plain health pool
/// until the monster's own body and death are built on it.
/// </summary>
public class MonsterHealth : Behaviour
{
    public float _health = 100f;

    public virtual void TakeDamage(float damage) => _health -= damage;
}
