/*
 * Hands the peak speed tracked by UseObject to a destructible thing it hits: HandContact calls
 * Destruct, then sounds the contact and zeroes the peak.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A concrete block: heavy and dull.</summary>
public sealed class Concrete : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    public void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);
}
