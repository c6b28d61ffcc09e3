/*
 * Passes each collision to the inherited HandContact and, when told to destruct something, hands
 * its _maxVelocity to that object's DestroyObject; being selected changes nothing.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A crate: light, tumbles and knocks.</summary>
public sealed class Box : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    public void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);
}
