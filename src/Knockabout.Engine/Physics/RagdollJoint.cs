using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A ball socket for ragdoll limbs: the twist axis may swing inside a cone of <see cref="swingLimit"/>
/// degrees and twist between <see cref="twistMin"/> and <see cref="twistMax"/>; a drive with
/// <see cref="spring"/> and <see cref="damper"/> turns the body toward <see cref="targetRotation"/>
/// (relative to the pose the joint was made in). Spring and damper of zero leave the limb limp.
/// </summary>
public sealed class RagdollJoint : Joint
{
    private Quaternion _target = Quaternion.Identity;
    private float _spring;
    private float _damper;
    private float _maxTorque = float.PositiveInfinity;
    private JQuaternion _rest = JQuaternion.Identity;
    private AngularServo? _servo;
    private readonly List<Constraint> _limits = new();
    private bool _limitsEnabled = true;

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 twistAxis { get; set; } = Vector3.UnitY;

    /// <summary>How far the twist axis may swing away from its rest direction, in degrees.</summary>
    public float swingLimit { get; set; } = 45f;

    public float twistMin { get; set; } = -30f;

    public float twistMax { get; set; } = 30f;

    /// <summary>
    /// When set (this object's local space), the joint is a hinge about this axis between
    /// <see cref="hingeMin"/> and <see cref="hingeMax"/> degrees instead of a cone and twist (elbows, knees).
    /// </summary>
    public Vector3 hingeAxis { get; set; }

    public float hingeMin { get; set; } = -90f;

    public float hingeMax { get; set; } = 90f;

    /// <summary>
    /// Whether the swing, twist or hinge limits are solved. A body held firmly on a pose inside its limits can
    /// leave them out (a fifth of a standing ragdoll's solver work); a limp one needs them.
    /// </summary>
    public bool limitsEnabled
    {
        get => _limitsEnabled;
        set
        {
            if (_limitsEnabled == value)
                return;
            _limitsEnabled = value;
            ApplyLimits();
        }
    }

    protected override void OnCopied()
    {
        base.OnCopied();
        // the copied list would still name the original's constraints
        _limits.Clear();
        _servo = null;
    }

    private void ApplyLimits()
    {
        if (IsSuspended)
            return;
        foreach (var c in _limits)
            if (c.IsValid)
                c.IsEnabled = _limitsEnabled;
    }

    /// <summary>The rotation the drive turns toward, relative to the rest pose (identity = the rest pose).</summary>
    public Quaternion targetRotation
    {
        get => _target;
        set
        {
            _target = Quaternion.Normalize(value);
            // set every step while animated: only the target changes, the drive's gains stay
            if (_servo is { IsValid: true } servo)
            {
                var target = _target.J();
                servo.TargetRelativeOrientation = JQuaternion.Multiply(in _rest, in target);
            }
        }
    }

    /// <summary>Drive stiffness, newton-metres per radian.</summary>
    public float spring
    {
        get => _spring;
        set
        {
            _spring = Math.Max(0f, value);
            ApplyDrive();
        }
    }

    /// <summary>Drive damping, newton-metre-seconds per radian.</summary>
    public float damper
    {
        get => _damper;
        set
        {
            _damper = Math.Max(0f, value);
            ApplyDrive();
        }
    }

    /// <summary>The most torque the drive may use.</summary>
    public float maximumTorque
    {
        get => _maxTorque;
        set
        {
            _maxTorque = Math.Max(0f, value);
            ApplyDrive();
        }
    }

    /// <summary>Sets stiffness, damping and the torque cap together (one update of the drive instead of three).</summary>
    public void SetDrive(float spring, float damper, float maximumTorque)
    {
        _spring = Math.Max(0f, spring);
        _damper = Math.Max(0f, damper);
        _maxTorque = Math.Max(0f, maximumTorque);
        ApplyDrive();
    }

    private protected override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(connected, own);
        socket.Initialize(worldAnchor.J());
        into.Add(socket);
        _limits.Clear();
        if (hingeAxis.LengthSquared() > 1e-12f)
        {
            // a hinge holds two axes in one constraint: cheaper than a cone and a twist, and it cannot bend sideways
            var h = Vector3.Normalize(transform.TransformDirection(hingeAxis)).J();
            var hinge = world.CreateConstraint<HingeAngle>(connected, own);
            hinge.Initialize(h, AngularLimit.FromDegree(Math.Min(hingeMin, hingeMax), Math.Max(hingeMin, hingeMax)));
            into.Add(hinge);
            _limits.Add(hinge);
        }
        else
            BuildCone(world, connected, own, into);
        var q1 = connected.Orientation;
        var q2 = own.Orientation;
        _rest = JQuaternion.ConjugateMultiply(in q1, in q2);
        _servo = world.CreateConstraint<AngularServo>(connected, own);
        _servo.Initialize(_rest);
        into.Add(_servo);
        ApplyDrive();
        if (!_limitsEnabled)
            foreach (var c in _limits)
                c.IsEnabled = false;
    }

    private void BuildCone(Jitter2.World world, RigidBody connected, RigidBody own, List<Constraint> into)
    {
        var axis = Vector3.Normalize(transform.TransformDirection(twistAxis.NormalizedOrUp())).J();
        var cone = world.CreateConstraint<ConeLimit>(connected, own);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 179f)));
        into.Add(cone);
        _limits.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(connected, own);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Min(twistMin, twistMax), Math.Max(twistMin, twistMax)));
        into.Add(twist);
        _limits.Add(twist);
    }

    private protected override void Resumed()
    {
        ApplyDrive();
        ApplyLimits();
    }

    private void ApplyDrive()
    {
        if (_servo is null || !_servo.IsValid || IsSuspended)
            return;
        var target = _target.J();
        _servo.TargetRelativeOrientation = JQuaternion.Multiply(in _rest, in target);
        if (_spring <= 0f && _damper <= 0f)
        {
            _servo.IsEnabled = false;
            return;
        }
        _servo.IsEnabled = true;
        // spring and damper as a soft constraint: the share of the error fixed per step, and the give
        var h = World?.Runtime.Time.fixedDeltaTime ?? 1f / 60f;
        var denominator = h * _spring + _damper;
        _servo.Bias = Math.Clamp(h * _spring / denominator, 0f, 1f);
        _servo.Softness = Math.Clamp(1f / (denominator * h), 1e-6f, 1e6f);
        _servo.MaximumTorque = float.IsFinite(_maxTorque) ? _maxTorque : 1e9f;
    }
}

internal static class AxisExtensions
{
    public static Vector3 NormalizedOrUp(this Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}
