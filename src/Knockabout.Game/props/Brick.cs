/*
 * Reports collisions through the inherited HandContact and destroys objects with its _maxVelocity;
 * Select does nothing here but is virtual, so a derived class can react to it.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A brick: heavy, and it hits hard.</summary>
public class Brick : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    public virtual void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);
}
