using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A ball: bouncy, and it hands its speed on like any prop.</summary>
public class Sphere : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    public virtual void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);
}
