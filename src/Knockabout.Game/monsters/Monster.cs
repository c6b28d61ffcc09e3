using Knockabout.Game.Characters;

namespace Knockabout.Game.Monsters;

/// <summary>
/// The monster as the registry and the gameplay panel see it: something that can be handed the
/// controlled character as its target and have it taken away. Its body, attack and hunting come
/// with the monster's own work and build on this class.
/// </summary>
public class Monster : Behaviour
{
    public CharacterHealth? Target { get; private set; }

    public virtual void SetTarget(CharacterHealth target) => Target = target;

    public virtual void DeleteTarget() => Target = null;
}
