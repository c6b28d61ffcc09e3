using Knockabout.Engine.Core;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Keeps an alive ragdoll on its feet: full pins and muscles while balanced; after a hard hit, a large
/// drift from the animation or a spell of being dead it lets go (no pins, weak muscles), waits until the
/// body lies still, puts the locomotion body under the pelvis, plays a get-up animation and ramps the pins
/// and muscles back up. <see cref="forceActive"/> is set whenever it is not balanced, so the ragdoll is not
/// made kinematic in the middle of a fall.
/// </summary>
public sealed class RagdollBalance : Behaviour
{
    public RagdollController? ragdoll;

    /// <summary>The locomotion object that carries the animated skeleton; moved under the body to get up.</summary>
    public Rigidbody? locomotion;

    public Animator? animator;

    public string getUpFaceUpState = "GetUpFaceUp";

    public string getUpFaceDownState = "GetUpFaceDown";

    /// <summary>Layers that count as ground when getting up.</summary>
    public int groundLayers = 1;

    /// <summary>Pelvis distance from its animated place beyond which balance is lost, metres.</summary>
    public float loseBalanceDistance = 0.5f;

    /// <summary>
    /// How long the pelvis may stay past <see cref="loseBalanceDistance"/> before balance is lost, seconds: the
    /// pins mend a landing, a jump from a crouch or a run into a wall within it. Twice the distance loses it at once.
    /// </summary>
    public float driftGrace = 0.3f;

    /// <summary>Chest tilt from upright beyond which balance is lost, degrees.</summary>
    public float loseBalanceAngle = 60f;

    /// <summary>
    /// A body outside the ragdoll meeting it faster than this along the contact normal knocks it over, m/s.
    /// The static ground never does: a running foot meets it at twice the running speed every stride.
    /// </summary>
    public float knockOutSpeed = 7f;

    /// <summary>A balanced pelvis falling faster than this has dropped from a height and lets go, m/s.</summary>
    public float fallSpeed = 16f;

    public float unbalancedMuscleWeight = 0.25f;

    /// <summary>Pelvis speed under which the body counts as lying still, m/s.</summary>
    public float stillSpeed = 0.5f;

    public float stillTime = 0.5f;

    /// <summary>Gets up after this long on the ground even if it still moves a little.</summary>
    public float maxLyingTime = 4f;

    public float getUpDuration = 1.6f;

    private BalanceState _state = BalanceState.Balanced;
    private float _still;
    private float _lying;
    private float _getUp;
    private float _drifting;
    private bool _knocked;
    private Action<Muscle, Collision>? _onCollision;

    public BalanceState balanceState => _state;

    /// <summary>Keeps the ragdoll simulated: set while it is fallen, limp or getting up.</summary>
    public bool forceActive => _state != BalanceState.Balanced;

    /// <summary>The share of pin strength the balance allows now.</summary>
    public float pinWeight { get; private set; } = 1f;

    /// <summary>The share of muscle strength the balance allows now.</summary>
    public float muscleWeight { get; private set; } = 1f;

    public event Action? LostBalance;

    public event Action? GotUp;

    protected override void OnCopied()
    {
        _state = BalanceState.Balanced;
        _onCollision = null;
        pinWeight = muscleWeight = 1f;
    }

    protected override void OnEnable()
    {
        if (ragdoll is null)
            return;
        _onCollision ??= OnMuscleCollision;
        ragdoll.MuscleCollision += _onCollision;
    }

    protected override void OnDisable()
    {
        if (ragdoll is not null && _onCollision is not null)
            ragdoll.MuscleCollision -= _onCollision;
    }

    private void OnMuscleCollision(Muscle muscle, Collision collision)
    {
        if (_state != BalanceState.Balanced || ragdoll is null || ragdoll.Owns(collision.rigidbody))
            return;
        if (collision.rigidbody is null)
            return;
        if (ImpactSpeed(collision) > knockOutSpeed)
            _knocked = true;
    }

    // Only the approach along the normal is a blow; the rest is sliding past.
    private static float ImpactSpeed(Collision collision) => collision.contactCount == 0
        ? collision.relativeVelocity.Length()
        : MathF.Abs(Vector3.Dot(collision.relativeVelocity, collision.GetContact(0).normal));

    /// <summary>Lets go at once (a hard hit).</summary>
    public void Unbalance()
    {
        if (_state == BalanceState.Unbalanced)
            return;
        _state = BalanceState.Unbalanced;
        _drifting = 0f;
        _still = 0f;
        _lying = 0f;
        pinWeight = 0f;
        muscleWeight = unbalancedMuscleWeight;
        LostBalance?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (ragdoll is null || ragdoll.muscles.Count == 0)
            return;
        var dt = Time.fixedDeltaTime;
        var knocked = _knocked;
        _knocked = false;
        if (ragdoll.state != RagdollState.Alive)
        {
            Unbalance();
            return;
        }
        if (!ragdoll.isSimulated)
            return;
        var root = ragdoll.muscles[0];
        switch (_state)
        {
            case BalanceState.Balanced:
                pinWeight = 1f;
                muscleWeight = 1f;
                var drift = Drift(root);
                _drifting = drift > loseBalanceDistance ? _drifting + dt : 0f;
                if (knocked || root.rigidbody.velocity.Y < -fallSpeed || _drifting > driftGrace || drift > 2f * loseBalanceDistance ||
                    Tilt() > loseBalanceAngle)
                    Unbalance();
                break;
            case BalanceState.Unbalanced:
                pinWeight = 0f;
                muscleWeight = unbalancedMuscleWeight;
                _lying += dt;
                _still = root.rigidbody.velocity.Length() < stillSpeed ? _still + dt : 0f;
                if (_still > stillTime || _lying > maxLyingTime)
                    StartGetUp(root);
                break;
            case BalanceState.GettingUp:
                _getUp += dt;
                var t = Math.Clamp(_getUp / getUpDuration, 0f, 1f);
                var s = t * t * (3f - 2f * t);
                pinWeight = 0.15f + 0.85f * s;
                muscleWeight = unbalancedMuscleWeight + (1f - unbalancedMuscleWeight) * s;
                if (knocked)
                    Unbalance();
                else if (t >= 1f)
                {
                    if (Drift(root) > loseBalanceDistance * 1.5f)
                        Unbalance();
                    else
                    {
                        _state = BalanceState.Balanced;
                        GotUp?.Invoke();
                    }
                }
                break;
        }
    }

    private float Drift(Muscle root)
    {
        var (p, _) = ragdoll!.TargetPose(root);
        return Vector3.Distance(p, root.rigidbody.position);
    }

    private float Tilt()
    {
        // the chest if it is still on, else the pelvis
        var m = ragdoll!.muscles.Count > 1 && ragdoll.muscles[1].isConnected ? ragdoll.muscles[1] : ragdoll.muscles[0];
        var up = Vector3.Transform(Vector3.UnitY, m.rigidbody.rotation);
        var cos = Math.Clamp(up.Y, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void StartGetUp(Muscle root)
    {
        _state = BalanceState.GettingUp;
        _getUp = 0f;
        var hips = root.rigidbody;
        var chest = ragdoll!.muscles.Count > 1 ? ragdoll.muscles[1].rigidbody : hips;
        var forward = Vector3.Transform(Vector3.UnitZ, chest.rotation);
        var faceUp = forward.Y > 0f;
        if (locomotion is not null)
        {
            // stand the locomotion body where the pelvis lies, facing along the body
            var along = chest.position - hips.position;
            along.Y = 0f;
            if (faceUp)
                along = -along;
            var yaw = along.LengthSquared() > 1e-6f ? MathF.Atan2(along.X, along.Z) : 0f;
            var p = hips.position;
            var ground = p.Y - 1f;
            if (this.Physics().Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 5f, groundLayers))
                ground = hit.point.Y;
            locomotion.velocity = Vector3.Zero;
            locomotion.position = new Vector3(p.X, ground, p.Z);
            locomotion.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        animator?.Play(faceUp ? getUpFaceUpState : getUpFaceDownState, 0, 0f);
    }
}
