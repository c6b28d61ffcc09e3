using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A silent block: it passes its impacts on but makes no sound.</summary>
public sealed class Block : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    protected override bool HasSound => false;

    public void Select(bool isSelect)
    {
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);
}
