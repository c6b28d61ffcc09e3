/*
 * Move turns a world-space direction into turn and forward amounts, checks the ground, then takes
 * either the grounded or the airborne path before fitting the capsule and updating the animator.
 * While grounded, OnAnimatorMove converts the clip's displacement into body velocity; in the air
 * the body keeps its own velocity. Both paths hang on m_IsGrounded, which the ground check sets
 * and a jump clears. Start must run first, since it records the standing capsule size and the
 * normal ground check distance.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Characters;

/// <summary>
/// Walks, turns, jumps and crouches a capsule with the animation's root motion and feeds the animator.
/// The animated skeleton under it is what the ragdoll follows.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour, IAnimatorMoveHandler
{
    private const float k_Half = 0.5f;

    public int _groundLayers = 1;
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;
    public CharacterPull15? _jumpSounds;
    public Rigidbody? m_Rigidbody;
    public Animator? m_Animator;
    public CapsuleCollider? m_Capsule;
    public bool m_IsGrounded;
    /// <summary>
    /// Landing latch: cleared by a jump or a missed ground sweep, so the landing sound plays once
    /// per touchdown, the first contact after spawning included.
    /// </summary>
    public bool _isGround;
    public float m_OrigGroundCheckDistance;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 m_GroundNormal = Vector3.UnitY;
    public float m_CapsuleHeight;
    public Vector3 m_CapsuleCenter;
    public bool m_Crouching;

    protected override void Start()
    {
        m_Animator ??= GetComponent<Animator>();
        m_Rigidbody ??= GetComponent<Rigidbody>();
        m_Capsule ??= GetComponent<CapsuleCollider>();
        if (m_Capsule is not null)
        {
            m_CapsuleHeight = m_Capsule.height;
            m_CapsuleCenter = m_Capsule.center;
        }
        // Physics may not tip or spin the body; its heading changes only through
        // ApplyExtraTurnRotation here.
        if (m_Rigidbody is not null)
            m_Rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    public void Move(Vector3 move, bool crouch, bool jump, bool isDance)
    {
        // A non-finite input would otherwise spread into the rotation and the animator, so it
        // counts as no input. Inputs longer than 1 are cut to length 1, while shorter ones keep
        // their length and so walk slower.
        if (!move.IsFinite())
            move = Vector3.Zero;
        if (move.Length() > 1f)
            move = Vector3.Normalize(move);
        move = transform.InverseTransformDirection(move);
        CheckGroundStatus();
        if (m_GroundNormal.LengthSquared() > 1e-6f)
            move -= Vector3.Dot(move, m_GroundNormal) * m_GroundNormal;
        // a stick at rest can leave a dust of a vector (1e-26) whose direction is noise: no turn from it
        m_TurnAmount = move.LengthSquared() < 1e-10f ? 0f : MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;
        ApplyExtraTurnRotation();
        if (m_IsGrounded)
        {
            HandleGroundedMovement(crouch, jump);
            HandleDanceActivated(isDance, crouch);
        }
        else
            HandleAirborneMovement();
        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move);
    }

    public void HandleDanceActivated(bool isDance, bool crouch)
    {
        if (crouch || m_Animator is null)
            return;
        // The style is picked only on the step into dancing, while the animator's flag is still
        // false; setting the flag first would mean no style is ever picked.
        if (isDance && !m_Animator.GetBool(HumanoidClips.IsDance))
            PickDance(m_Animator);
        m_Animator.SetBool(HumanoidClips.IsDance, isDance);
    }

    // A group does not dance in lockstep: each dancer takes one of the dances, on the beat or a little late,
    // chosen from where it stands rather than from the game's random numbers, which play would miss.
    private void PickDance(Animator animator)
    {
        // Hashes the ground position to a fraction, then scales it to a whole style index: with 4
        // styles, a fraction of 0.7 gives floor(2.8) = 2. The same spot gives the same dance.
        var p = transform.position;
        var h = MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.5453f;
        h -= MathF.Floor(h);
        animator.SetFloat(HumanoidClips.DanceStyle, MathF.Floor(h * HumanoidClips.DanceStyles));
    }

    public void HandleAttackActivated(bool crouch)
    {
        if (!crouch)
            m_Animator?.SetTrigger(HumanoidClips.IsAttack);
    }

    private float Radius => m_Capsule?.radius ?? 0.3f;

    // A capsule standing still on the ground stays on it: the sweeps are repeated only once it moves.
    private const float StillDistance = 0.002f;
    /// <summary>
    /// NaN makes every distance comparison false, so the first check cannot be skipped.
    /// </summary>
    private Vector3 _groundCheckedAt = new(float.NaN);
    private Vector3 _headroomCheckedAt = new(float.NaN);
    private bool _headroomBlocked;

    private void CheckGroundStatus()
    {
        // Distance is measured from the last sweep, not the last frame, so slow drift still adds
        // up to a new sweep. An airborne character sweeps on each call.
        var at = transform.position;
        if (m_IsGrounded && Vector3.DistanceSquared(at, _groundCheckedAt) < StillDistance * StillDistance)
            return;
        _groundCheckedAt = at;
        // The sphere is half the capsule's radius and starts above the feet. With radius 0.3 and
        // check distance 0.1, its centre starts at 0.4 and travels 0.35, so its underside ends 0.1
        // below the position: exactly m_GroundCheckDistance, whatever the radius.
        var origin = at + Vector3.UnitY * (Radius + 0.1f);
        if (this.Physics().SphereCast(origin, Radius * 0.5f, -Vector3.UnitY, out var hit, m_GroundCheckDistance + Radius + 0.1f - Radius * 0.5f,
                _groundLayers, QueryTriggerInteraction.Ignore))
        {
            m_GroundNormal = hit.normal;
            m_IsGrounded = true;
            if (m_Animator is not null)
                m_Animator.applyRootMotion = true;
            if (!_isGround)
            {
                _isGround = true;
                _jumpSounds?.PlaySound15();
            }
        }
        else
        {
            _groundCheckedAt = new Vector3(float.NaN);
            _isGround = false;
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            if (m_Animator is not null)
                m_Animator.applyRootMotion = false;
        }
    }

    private void ApplyExtraTurnRotation()
    {
        // Turn rate runs from the stationary to the moving speed as forward goes from 0 to 1;
        // backward input counts as 0. The angle in radians scales it, so a target directly to the
        // right, at standstill, turns at 1.57 * 180, about 283 degrees per second, and slows as
        // the heading closes in.
        var turnSpeed = m_StationaryTurnSpeed + (m_MovingTurnSpeed - m_StationaryTurnSpeed) * Math.Clamp(m_ForwardAmount, 0f, 1f);
        var degrees = m_TurnAmount * turnSpeed * Time.deltaTime;
        if (MathF.Abs(degrees) > 1e-5f)
            transform.Rotate(new Vector3(0f, degrees, 0f));
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || m_Rigidbody is null)
            return;
        // Only the vertical speed is replaced, so the run carries into the jump. Clearing
        // m_IsGrounded also keeps OnAnimatorMove from overwriting that velocity and forces a fresh
        // ground sweep on the next Move.
        var v = m_Rigidbody.velocity;
        m_Rigidbody.velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        if (m_Animator is not null)
            m_Animator.applyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
        _isGround = false;
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody is null)
            return;
        var g = this.Physics().gravity;
        // Adds only what exceeds ordinary gravity: a multiplier of 2 adds one more g, and 1 adds
        // nothing.
        m_Rigidbody.AddForce(g * m_GravityMultiplier - g, ForceMode.Acceleration);
        // While rising, the short reach keeps the ground just left from being found again; falling
        // restores the recorded distance so the landing is caught.
        m_GroundCheckDistance = m_Rigidbody.velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        if (m_Capsule is null)
            return;
        if (m_IsGrounded && crouch)
        {
            // The halving must happen once per crouch, or the capsule would shrink on each call.
            // Halving height and centre together keeps the feet in place: height 1.8 with centre
            // 0.9 becomes 0.9 with 0.45, and the bottom stays at 0.
            if (m_Crouching)
                return;
            m_Capsule.height /= 2f;
            m_Capsule.center /= 2f;
            m_Crouching = true;
        }
        else if (m_Crouching && HeadroomBlocked())
            return;
        else
        {
            if (m_Capsule.height != m_CapsuleHeight)
                m_Capsule.height = m_CapsuleHeight;
            if (m_Capsule.center != m_CapsuleCenter)
                m_Capsule.center = m_CapsuleCenter;
            m_Crouching = false;
        }
    }

    private void PreventStandingInLowHeadroom()
    {
        // Raises only the flag, which the animator shows as a crouch; ScaleCapsuleForCrouching
        // then holds it until the headroom clears.
        if (!m_Crouching && HeadroomBlocked())
            m_Crouching = true;
    }

    private bool HeadroomBlocked()
    {
        var at = m_Rigidbody?.position ?? transform.position;
        // Move can ask twice in one call, so the answer, blocked or free, is reused until the body
        // has moved 2 mm from where it was swept.
        if (Vector3.DistanceSquared(at, _headroomCheckedAt) < StillDistance * StillDistance)
            return _headroomBlocked;
        _headroomCheckedAt = at;
        // With radius 0.3 and standing height 1.8, a 0.15 sphere rises from 0.15 until its centre
        // reaches 1.8. The recorded standing height is used, not the capsule's current one, which
        // may be halved.
        var r = Radius * k_Half;
        _headroomBlocked = this.Physics().SphereCast(at + Vector3.UnitY * r, r, Vector3.UnitY, out _, m_CapsuleHeight - r, _groundLayers,
            QueryTriggerInteraction.Ignore);
        return _headroomBlocked;
    }

    private void UpdateAnimator(Vector3 move)
    {
        if (m_Animator is null)
            return;
        var dt = Time.deltaTime;
        m_Animator.SetFloat(HumanoidClips.Forward, m_ForwardAmount, 0.1f, dt);
        m_Animator.SetFloat(HumanoidClips.Turn, m_TurnAmount, 0.1f, dt);
        m_Animator.SetBool(HumanoidClips.Crouch, m_Crouching);
        m_Animator.SetBool(HumanoidClips.OnGround, m_IsGrounded);
        if (!m_IsGrounded && m_Rigidbody is not null)
            m_Animator.SetFloat(HumanoidClips.Jump, m_Rigidbody.velocity.Y);
        var info = m_Animator.GetCurrentAnimatorStateInfo(0);
        // The sign tells which half of the cycle the clip is in: a normalized time of 1.1 plus 0.2
        // leaves 0.3 and gives +forward, while 1.4 leaves 0.6 and gives -forward. It is written
        // only on the ground, so a jump keeps the value from takeoff.
        var cycle = (info.normalizedTime + m_RunCycleLegOffset) % 1f;
        var leg = (cycle < k_Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded)
            m_Animator.SetFloat(HumanoidClips.JumpLeg, leg);
        m_Animator.speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    public void OnAnimatorMove(Animator animator)
    {
        var dt = Time.deltaTime;
        if (!m_IsGrounded || dt <= 0f || m_Rigidbody is null)
            return;
        // Displacement over time gives speed: 0.05 in 0.02 s is 2.5 per second. The guard above
        // rules out division by a zero time step.
        var v = animator.deltaPosition * m_MoveSpeedMultiplier / dt;
        if (!v.IsFinite())
            return;
        // The clip drives only horizontal motion; vertical speed stays with physics.
        v.Y = m_Rigidbody.velocity.Y;
        m_Rigidbody.velocity = v;
    }
}
