using Knockabout.Engine.Core;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Pulls this object's body toward a pose in the world with limited force and torque: a soft pin for
/// keeping an active ragdoll's pelvis and chest on their animated pose. <see cref="weight"/> scales
/// both limits; at 0 the pin costs nothing and leaves the body free.
/// </summary>
public sealed class PinJoint : Joint
{
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private float _weight = 1f;
    private float _maximumForce = 1000f;
    private float _maximumTorque = 200f;
    private float _positionBias = 0.7f;
    private float _rotationBias = 0.5f;
    private float _softness = 0.004f;
    private bool _pinRotation = true;
    private LinearServo? _linear;
    private AngularServo? _angular;

    /// <summary>Where the body's origin should be, in world space.</summary>
    public Vector3 targetPosition
    {
        get => _targetPosition;
        set
        {
            if (!value.IsFinite())
                return;
            _targetPosition = value;
            Apply();
        }
    }

    public Quaternion targetRotation
    {
        get => _targetRotation;
        set
        {
            if (!value.IsFinite() || value.LengthSquared() < 1e-12f)
                return;
            _targetRotation = Quaternion.Normalize(value);
            Apply();
        }
    }

    /// <summary>Moves both targets at once (one update of the servos instead of two).</summary>
    public void SetTarget(Vector3 position, Quaternion rotation)
    {
        if (position.IsFinite())
            _targetPosition = position;
        if (rotation.IsFinite() && rotation.LengthSquared() >= 1e-12f)
            _targetRotation = Quaternion.Normalize(rotation);
        if (_linear is { IsValid: true } linear)
            linear.TargetPosition = _targetPosition.J();
        if (_angular is { IsValid: true } angular)
            angular.TargetRelativeOrientation = _targetRotation.J();
    }

    /// <summary>0 (off) to 1 (full strength).</summary>
    public float weight
    {
        get => _weight;
        set
        {
            _weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Apply();
        }
    }

    /// <summary>The most force, in newtons, the pin uses at full weight.</summary>
    public float maximumForce
    {
        get => _maximumForce;
        set
        {
            _maximumForce = Math.Max(0f, value);
            Apply();
        }
    }

    public float maximumTorque
    {
        get => _maximumTorque;
        set
        {
            _maximumTorque = Math.Max(0f, value);
            Apply();
        }
    }

    /// <summary>Share of the position error corrected per step, 0 to 1.</summary>
    public float positionBias
    {
        get => _positionBias;
        set
        {
            _positionBias = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public float rotationBias
    {
        get => _rotationBias;
        set
        {
            _rotationBias = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Give of both servos; larger is softer.</summary>
    public float softness
    {
        get => _softness;
        set
        {
            _softness = Math.Clamp(value, 1e-6f, 10f);
            Apply();
        }
    }

    /// <summary>Whether the rotation is pinned too (off: only the position).</summary>
    public bool pinRotation
    {
        get => _pinRotation;
        set
        {
            _pinRotation = value;
            Apply();
        }
    }

    protected override void OnCopied()
    {
        base.OnCopied();
        _linear = null;
        _angular = null;
    }

    private protected override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, List<Constraint> into)
    {
        // anchored at the world origin, so the servo's target offset is simply the world position
        _linear = world.CreateConstraint<LinearServo>(world.NullBody, own);
        _linear.Initialize(JVector.Zero, own.Position);
        into.Add(_linear);
        _angular = world.CreateConstraint<AngularServo>(world.NullBody, own);
        _angular.Initialize(own.Orientation);
        into.Add(_angular);
        Apply();
    }

    private protected override void Resumed() => Apply();

    private void Apply()
    {
        if (IsSuspended)
            return;
        if (_linear is { IsValid: true } linear)
        {
            var on = _weight > 0f && _maximumForce > 0f;
            linear.IsEnabled = on;
            linear.TargetPosition = _targetPosition.J();
            linear.MaximumForce = _maximumForce * _weight;
            linear.Bias = _positionBias;
            linear.Softness = _softness;
        }
        if (_angular is { IsValid: true } angular)
        {
            var on = _pinRotation && _weight > 0f && _maximumTorque > 0f;
            angular.IsEnabled = on;
            angular.TargetRelativeOrientation = _targetRotation.J();
            angular.MaximumTorque = _maximumTorque * _weight;
            angular.Bias = _rotationBias;
            angular.Softness = _softness;
        }
    }
}
