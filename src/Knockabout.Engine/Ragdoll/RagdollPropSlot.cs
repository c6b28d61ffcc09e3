using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// The hand's prop slot: a held prop is placed on this object's pose and welded to the hand body.
/// </summary>
public sealed class RagdollPropSlot : Behaviour
{
    /// <summary>The hand body the prop is welded to.</summary>
    public Rigidbody? hand;

    private Rigidbody? _prop;
    private FixedJoint? _weld;

    public Rigidbody? currentProp => _prop is { IsDestroyed: false } ? _prop : null;

    protected override void OnCopied()
    {
        _prop = null;
        _weld = null;
    }

    /// <summary>Puts <paramref name="prop"/> in the hand (dropping what was there).</summary>
    public void Attach(Rigidbody prop)
    {
        Release();
        if (hand is null || prop == hand)
            return;
        prop.position = transform.position;
        prop.rotation = transform.rotation;
        _weld = prop.gameObject.AddComponent<FixedJoint>();
        _weld.connectedBody = hand;
        _prop = prop;
    }

    /// <summary>Lets go of the prop; it keeps its velocity.</summary>
    public Rigidbody? Release()
    {
        var prop = currentProp;
        if (_weld is { IsDestroyed: false })
            Destroy(_weld);
        _weld = null;
        _prop = null;
        return prop;
    }
}
