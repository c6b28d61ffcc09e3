using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// The hand's prop slot: a held prop is placed with its grip on this object's pose and welded to the hand
/// body. While held it joins the hand's collision group and layer, so it neither jostles its own holder's limbs
/// nor counts as something near them (nor blocks the holder's own camera), and the holder carries its weight and most of its heft: gravity and inertia
/// would twist the wrist out of its pose, whose muscle is sized for the hand alone.
/// </summary>
public sealed class RagdollPropSlot : Behaviour
{
    /// <summary>The hand body the prop is welded to.</summary>
    public Rigidbody? hand;

    /// <summary>A held prop weighs at most this times the hand (its own mass comes back when it is let go).</summary>
    public float heldMassFactor = 0.5f;

    private Rigidbody? _prop;
    private RagdollProp? _held;
    private FixedJoint? _weld;
    private int _propGroup;
    private bool _propGravity;
    private float _propMass;
    private int _propLayer;

    public Rigidbody? currentProp => _prop is { IsDestroyed: false } ? _prop : null;

    /// <summary>The prop component of the held prop, when it has one.</summary>
    public RagdollProp? currentRagdollProp => _held is { IsDestroyed: false } && currentProp is not null ? _held : null;

    protected override void OnCopied()
    {
        _prop = null;
        _held = null;
        _weld = null;
        _propGroup = 0;
        _propGravity = false;
        _propMass = 0f;
        _propLayer = 0;
    }

    protected override void OnDestroy() => Release();

    /// <summary>Puts <paramref name="prop"/> in the hand by its grip (dropping what was there); another hand holding it lets go.</summary>
    public void Attach(RagdollProp prop)
    {
        if (prop.Body is not { } body)
            return;
        if (prop.slot is { } other && other != this)
            other.Release();
        Attach(body, prop);
    }

    /// <summary>Puts <paramref name="prop"/> in the hand (dropping what was there), its own origin on the slot.</summary>
    public void Attach(Rigidbody prop) => Attach(prop, prop.GetComponent<RagdollProp>());

    private void Attach(Rigidbody prop, RagdollProp? grip)
    {
        Release();
        if (hand is null || prop == hand)
            return;
        var (position, rotation) = grip?.PoseFor(transform.position, transform.rotation) ?? (transform.position, transform.rotation);
        prop.position = position;
        prop.rotation = rotation;
        // moving with the hand from the first step: no lag to catch up through the weld
        prop.velocity = hand.velocity;
        prop.angularVelocity = hand.angularVelocity;
        _propGroup = prop.collisionGroup;
        prop.collisionGroup = hand.collisionGroup;
        _propLayer = prop.gameObject.layer;
        prop.gameObject.layer = hand.gameObject.layer;
        _propGravity = prop.useGravity;
        prop.useGravity = false;
        _propMass = prop.mass;
        prop.mass = MathF.Min(_propMass, hand.mass * heldMassFactor);
        _weld = prop.gameObject.AddComponent<FixedJoint>();
        _weld.connectedBody = hand;
        _prop = prop;
        _held = grip;
        if (grip is not null)
            grip.slot = this;
    }

    /// <summary>Lets go of the prop; it keeps its velocity.</summary>
    public Rigidbody? Release()
    {
        var prop = currentProp;
        if (_weld is { IsDestroyed: false })
            Destroy(_weld);
        if (prop is not null)
        {
            prop.collisionGroup = _propGroup;
            prop.useGravity = _propGravity;
            prop.mass = _propMass;
            prop.gameObject.layer = _propLayer;
        }
        if (_held is not null && _held.slot == this)
            _held.slot = null;
        _weld = null;
        _prop = null;
        _held = null;
        _propGroup = 0;
        return prop;
    }
}
