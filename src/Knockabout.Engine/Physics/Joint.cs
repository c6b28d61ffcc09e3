using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/> (or to the world when that is null).
/// Disabling or destroying the joint removes it at once and leaves both bodies free.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private bool _enableCollision;
    private readonly List<Constraint> _constraints = new();
    private RigidBody? _ignoredA;
    private RigidBody? _ignoredB;

    internal PhysicsWorld? World;

    /// <summary>The other body; null ties this one to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 anchor { get; set; }

    /// <summary>Whether the two jointed bodies still collide with each other (off by default).</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>The joint is in the world, holding its bodies.</summary>
    public bool IsConnected => _constraints.Count > 0;

    protected override void OnEnable()
    {
        World = Runtime.GetSystem<PhysicsWorld>();
        World.JointEnabled(this);
    }

    protected override void OnDisable() => World?.JointDisabled(this);

    protected override void OnCopied()
    {
        World = null;
        _constraints.Clear();
        _ignoredA = _ignoredB = null;
    }

    /// <summary>Removes the joint now and leaves both bodies free (the same as destroying the component).</summary>
    public void Break() => enabled = false;

    internal bool Uses(Rigidbody rb) => rb == _connectedBody || rb.gameObject == gameObject;

    private void Rebuild()
    {
        if (World is null || !isActiveAndEnabled)
            return;
        World.JointDisabled(this);
        World.JointEnabled(this);
    }

    /// <summary>Adds the constraints once both bodies are in the world.</summary>
    internal bool TryBuild(PhysicsWorld world)
    {
        if (!isActiveAndEnabled)
            return true;
        var own = gameObject.GetComponent<Rigidbody>();
        if (own?.JBody is null)
            return false;
        RigidBody other;
        if (_connectedBody is null)
            other = world.World.NullBody;
        else if (_connectedBody.JBody is null || _connectedBody == own)
            return false;
        else
            other = _connectedBody.JBody;
        Teardown(world);
        // the connected body is the first: targets and limits read as this body relative to it
        Build(world.World, other, own.JBody, transform.TransformPoint(anchor), _constraints);
        if (_suspended)
            foreach (var c in _constraints)
                c.IsEnabled = false;
        if (!_enableCollision && _connectedBody is not null)
        {
            world.Filter.IgnoreBodies(other, own.JBody, true);
            _ignoredA = other;
            _ignoredB = own.JBody;
        }
        own.JBody.SetActivationState(true);
        return true;
    }

    internal void Teardown(PhysicsWorld world)
    {
        foreach (var c in _constraints)
            if (c.IsValid)
                world.World.Remove(c);
        _constraints.Clear();
        if (_ignoredA is not null && _ignoredB is not null)
        {
            world.Filter.IgnoreBodies(_ignoredA, _ignoredB, false);
            _ignoredA.SetActivationState(true);
            _ignoredB.SetActivationState(true);
        }
        _ignoredA = _ignoredB = null;
    }

    internal IReadOnlyList<Constraint> Constraints => _constraints;

    private bool _suspended;

    /// <summary>
    /// Takes the joint out of the solver while both its bodies are moved by hand (a kinematic ragdoll): nothing
    /// to solve between bodies that do not respond. Resuming puts it back as it was.
    /// </summary>
    internal void SetSuspended(bool suspended)
    {
        if (_suspended == suspended)
            return;
        _suspended = suspended;
        foreach (var c in _constraints)
            if (c.IsValid)
                c.IsEnabled = !suspended;
        if (!suspended)
            Resumed();
    }

    internal bool IsSuspended => _suspended;

    /// <summary>Called when a suspended joint is back in the solver: restore what it switches itself.</summary>
    private protected virtual void Resumed()
    {
    }

    private protected abstract void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, List<Constraint> into);
}
