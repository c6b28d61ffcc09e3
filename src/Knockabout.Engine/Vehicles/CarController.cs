using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Vehicles;

/// <summary>
/// A wheeled car on the body of its own object: four ray-cast wheels on sprung, damped suspension, tyres
/// whose grip falls off past a peak slip, an engine with a torque curve and automatic gears, foot and hand
/// brakes, reverse from the foot brake, a speed cap and anti-roll bars. The wheels are rays, so the body
/// rests on them rather than on colliders; the body's origin is its centre of mass (raise the chassis
/// collider to lower it). <see cref="Move"/> feeds it once per physics step; without a driver it keeps
/// its hand brake on and falls asleep when still.
/// </summary>
public sealed class CarController : Behaviour
{
    public const int FrontLeft = 0, FrontRight = 1, RearLeft = 2, RearRight = 3;

    // ------------------------------------------------------------ template values

    /// <summary>Where each suspension is fixed to the body (local): front left, front right, rear left, rear right.</summary>
    public Vector3[] wheelPositions =
    [
        new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f),
    ];

    /// <summary>The wheel meshes, moved, steered and spun to match (optional).</summary>
    public Transform?[] wheelVisuals = new Transform?[4];

    public float wheelRadius = 0.34f;

    /// <summary>Suspension length from full bump to full droop, metres.</summary>
    public float suspensionTravel = 0.28f;

    /// <summary>Spring rate per wheel, newtons per metre.</summary>
    public float springRate = 34000f;

    /// <summary>Damper rate per wheel, newtons per metre per second.</summary>
    public float damperRate = 3600f;

    /// <summary>Force per metre of difference in travel between the two wheels of an axle.</summary>
    public float antiRoll = 16000f;

    public float maxSteerAngle = 34f;

    /// <summary>The lock left at the speed cap: a full turn at speed must stay a turn, not a roll.</summary>
    public float highSpeedSteerAngle = 8f;

    /// <summary>How fast the front wheels swing, degrees per second.</summary>
    public float steerSpeed = 150f;

    /// <summary>Force at the driven wheels in first gear at the torque peak, newtons.</summary>
    public float driveForce = 9000f;

    public int gearCount = 5;

    public float reverseForce = 5500f;

    /// <summary>The speed cap, metres per second.</summary>
    public float maxSpeed = 26f;

    public float maxReverseSpeed = 8f;

    public float brakeForce = 15000f;

    public float handBrakeForce = 9000f;

    public bool frontDrive;

    public bool rearDrive = true;

    /// <summary>Peak tyre friction (load times this).</summary>
    public float grip = 1.1f;

    /// <summary>Slip angle of peak lateral grip, degrees.</summary>
    public float peakSlipAngle = 8f;

    /// <summary>The share of peak grip left once a tyre slides well past its peak.</summary>
    public float slideGrip = 0.7f;

    /// <summary>The rear tyres' share of grip with the hand brake on.</summary>
    public float handBrakeGrip = 0.4f;

    /// <summary>Tyre forces act this far up from the contact towards the centre of mass (0..1): less roll.</summary>
    public float tyreForceLift = 0.5f;

    public float airDrag = 0.4f;

    public float rollingResistance = 0.015f;

    /// <summary>Extra load with speed, newtons per (m/s)².</summary>
    public float downforce = 1.5f;

    /// <summary>What the wheels stand on.</summary>
    public int wheelMask = PhysicsWorld.DefaultRaycastLayers;

    // ------------------------------------------------------------ read back

    /// <summary>Engine revolutions, 0 (idle) to 1 (the top of a gear).</summary>
    public float Revs { get; private set; }

    /// <summary>The last throttle input, 0..1.</summary>
    public float AccelInput { get; private set; }

    /// <summary>The last foot brake (or reverse) input, 0..1.</summary>
    public float BrakeInput { get; private set; }

    public float SteerInput { get; private set; }

    public float HandbrakeInput { get; private set; }

    /// <summary>Speed along the car's heading, metres per second (negative in reverse).</summary>
    public float ForwardSpeed { get; private set; }

    public int CurrentGear { get; private set; }

    /// <summary>The front wheels' angle now, degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>How hard the tyres slide, 0 (gripping) to 1 (a full slide): for squeal and smoke.</summary>
    public float SkidAmount { get; private set; }

    public int GroundedWheels { get; private set; }

    public bool IsDriven => _stepsSinceDrive <= 2;

    public int WheelCount => Math.Min(wheelPositions.Length, MaxWheels);

    public WheelContact GetWheel(int index) => _contacts[index];

    private const int MaxWheels = 4;
    private const float SkidSlip = 2.5f;
    private const float StillSpeed = 0.08f;
    private const float SleepAfter = 1f;

    private Rigidbody? _body;
    private PhysicsWorld? _physics;
    private WheelContact[] _contacts = new WheelContact[MaxWheels];
    private float[] _length = new float[MaxWheels];
    private float[] _spin = new float[MaxWheels];
    private float[] _spinSpeed = new float[MaxWheels];
    private float _steer, _accel, _footbrake, _handbrake;
    private int _stepsSinceDrive = int.MaxValue / 2;
    private float _stillTime;
    private Vector3 _lastPosition;

    /// <summary>The body this car moves.</summary>
    public Rigidbody? Body => _body;

    protected override void OnCopied()
    {
        _contacts = new WheelContact[MaxWheels];
        _length = new float[MaxWheels];
        _spin = new float[MaxWheels];
        _spinSpeed = new float[MaxWheels];
        _body = null;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        for (var i = 0; i < MaxWheels; i++)
            _length[i] = suspensionTravel;
    }

    protected override void Start()
    {
        _physics = this.Physics();
        // the wheel rays pass over the car's own body
        if (_body is { collisionGroup: 0 })
            _body.collisionGroup = _physics.NewCollisionGroup();
    }

    /// <summary>
    /// The drive operation, once per physics step: steering −1..1 (right positive), the positive part of
    /// <paramref name="accel"/> as throttle, the negative part of <paramref name="footbrake"/> as brake (or
    /// reverse once stopped), and the hand brake 0..1. Inputs beyond their range are clamped; NaN reads as 0.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        _steer = Mathf.Clamp(Finite(steering), -1f, 1f);
        _accel = Mathf.Clamp01(Finite(accel));
        _footbrake = Mathf.Clamp01(-Finite(footbrake));
        _handbrake = Mathf.Clamp01(Finite(handbrake));
        _stepsSinceDrive = 0;
        if (_body is not null && _body.IsSleeping() && (_accel > 0f || _footbrake > 0f || _steer != 0f))
            _body.WakeUp();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>What the car keeps between steps besides its body: a saved scene carries on from it.</summary>
    public sealed record WheelState(float SteerAngle, float Revs, int Gear, float StillTime, float[] Travel, float[] Spin, float[] SpinSpeed);

    public WheelState SaveWheels() =>
        new(SteerAngle, Revs, CurrentGear, _stillTime, (float[])_length.Clone(), (float[])_spin.Clone(), (float[])_spinSpeed.Clone());

    /// <summary>Carries on from <paramref name="state"/>, once the body is where it was; values out of range are clamped.</summary>
    public void RestoreWheels(WheelState state)
    {
        SteerAngle = Mathf.Clamp(Finite(state.SteerAngle), -maxSteerAngle, maxSteerAngle);
        Revs = Mathf.Clamp01(Finite(state.Revs));
        CurrentGear = Math.Clamp(state.Gear, 0, Math.Max(0, gearCount - 1));
        _stillTime = MathF.Max(0f, Finite(state.StillTime));
        for (var i = 0; i < MaxWheels; i++)
        {
            _length[i] = i < state.Travel.Length ? Mathf.Clamp(Finite(state.Travel[i]), 0f, suspensionTravel) : suspensionTravel;
            _spin[i] = i < state.Spin.Length ? Finite(state.Spin[i]) % 360f : 0f;
            _spinSpeed[i] = i < state.SpinSpeed.Length ? Finite(state.SpinSpeed[i]) : 0f;
        }
        if (_body is not null)
            _lastPosition = _body.position;
    }

    protected override void FixedUpdate()
    {
        if (_stepsSinceDrive < int.MaxValue / 2)
            _stepsSinceDrive++;
        if (!IsDriven)
        {
            // parked: hand brake on, nothing pressed
            _steer = 0f;
            _accel = 0f;
            _footbrake = 0f;
            _handbrake = 1f;
        }
        AccelInput = _accel;
        BrakeInput = _footbrake;
        SteerInput = _steer;
        HandbrakeInput = _handbrake;
        var body = _body;
        if (body is null || body.isKinematic || body.IsSleeping())
        {
            Idle();
            return;
        }
        Step(body, Time.fixedDeltaTime);
    }

    private void Idle()
    {
        SkidAmount = 0f;
        Revs = Mathf.MoveTowards(Revs, 0.15f, Time.fixedDeltaTime);
        for (var i = 0; i < WheelCount; i++)
            _spinSpeed[i] = 0f;
    }

    private void Step(Rigidbody body, float dt)
    {
        var physics = _physics ??= this.Physics();
        var pos = body.position;
        var rot = body.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = body.velocity;
        var spin = body.angularVelocity;
        var mass = body.mass;
        var wheels = WheelCount;
        var share = mass / Math.Max(1, wheels);
        ForwardSpeed = Vector3.Dot(velocity, forward);
        var speed = MathF.Abs(ForwardSpeed);

        // steering: less lock the faster the car goes, swung at a limited rate
        var lockAngle = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, speed / MathF.Max(1f, maxSpeed));
        SteerAngle = Mathf.MoveTowards(SteerAngle, _steer * lockAngle, steerSpeed * dt);
        var steered = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathF.PI / 180f));

        // what the pedals ask of the engine and brakes: the foot brake reverses once the car is (nearly) stopped,
        // the throttle brakes while the car still rolls backwards
        float drive = 0f, brake = 0f;
        if (_accel > 0f)
        {
            if (ForwardSpeed < -1f)
                brake = _accel;
            else
                drive = _accel * ForwardDrive(speed);
        }
        if (_footbrake > 0f)
        {
            if (ForwardSpeed > 1f)
                brake = MathF.Max(brake, _footbrake);
            else if (_accel <= 0f)
                drive = -_footbrake * reverseForce * Mathf.Clamp01((maxReverseSpeed - MathF.Max(0f, -ForwardSpeed)) / 0.5f);
        }
        UpdateGearAndRevs(speed, dt);

        var drivenWheels = 0;
        for (var i = 0; i < wheels; i++)
            if (Driven(i))
                drivenWheels++;

        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        Span<float> travel = stackalloc float[MaxWheels];
        Span<Vector3> anchor = stackalloc Vector3[MaxWheels];
        var grounded = 0;
        var skid = 0f;
        var reach = suspensionTravel + wheelRadius;
        var group = body.collisionGroup;

        for (var i = 0; i < wheels; i++)
        {
            var a = pos + Vector3.Transform(wheelPositions[i], rot);
            anchor[i] = a;
            if (!physics.Raycast(a, -up, out var hit, reach, wheelMask, group))
            {
                _length[i] = suspensionTravel;
                travel[i] = 0f;
                _contacts[i] = default;
                _spinSpeed[i] = Mathf.MoveTowards(_spinSpeed[i], drive != 0f && Driven(i) ? MathF.Sign(drive) * 30f : 0f, 20f * dt);
                continue;
            }
            grounded++;
            var length = MathF.Max(0f, hit.distance - wheelRadius);
            var compression = suspensionTravel - length;
            _length[i] = length;
            travel[i] = compression;

            // suspension: spring and damper along the body's up, with a stiff stop at full bump
            var ground = hit.rigidbody;
            var pointVelocity = velocity + Vector3.Cross(spin, hit.point - pos);
            if (ground is not null && !ground.isKinematic)
                pointVelocity -= ground.GetPointVelocity(hit.point);
            var closing = -Vector3.Dot(pointVelocity, up);
            var load = springRate * compression + damperRate * closing;
            if (compression > suspensionTravel * 0.9f)
                load += springRate * 6f * (compression - suspensionTravel * 0.9f);
            load = Math.Clamp(load, 0f, share * 9.81f * 8f);
            force += up * load;
            torque += Vector3.Cross(a - pos, up * load);
            // what the wheel stands on carries it; a light thing only so much a step, or the wheel drives it through the floor
            if (ground is not null && !ground.isKinematic)
                ground.AddForceAtPosition(-up * MathF.Min(load, ground.mass * 60f), hit.point);

            // the tyre's own frame on the ground
            var n = hit.normal;
            var heading = i < 2 ? steered : forward;
            var fwd = Vector3.Normalize(heading - n * Vector3.Dot(heading, n));
            var side = Vector3.Cross(n, fwd);
            var vLong = Vector3.Dot(pointVelocity, fwd);
            var vLat = Vector3.Dot(pointVelocity, side);
            var tyreLoad = load + downforce * ForwardSpeed * ForwardSpeed / wheels;
            var mu = grip * tyreLoad;
            var rear = i >= 2;
            var locked = rear && _handbrake > 0.1f;

            // lateral: a slip curve rising to a peak and falling to a slide, never more than undoes the slip this step
            var slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 2f)) * 180f / MathF.PI;
            var curve = slipAngle < peakSlipAngle
                ? slipAngle / peakSlipAngle
                : Mathf.Lerp(1f, slideGrip, (slipAngle - peakSlipAngle) / 20f);
            var latGrip = locked ? Mathf.Lerp(1f, handBrakeGrip, _handbrake) : 1f;
            var cancelLat = share * MathF.Abs(vLat) / dt * 0.6f;
            var lateral = -MathF.Sign(vLat) * MathF.Min(mu * curve * latGrip, cancelLat);

            // longitudinal: engine, brakes, rolling resistance
            var longitudinal = 0f;
            if (Driven(i) && drivenWheels > 0)
                longitudinal += drive / drivenWheels;
            var cancelLong = share * MathF.Abs(vLong) / dt * 0.6f;
            var stopping = brake * brakeForce / wheels + rollingResistance * tyreLoad;
            if (locked)
                stopping += _handbrake * MathF.Max(handBrakeForce / 2f, mu * slideGrip);
            longitudinal -= MathF.Sign(vLong) * MathF.Min(stopping, cancelLong + MathF.Abs(longitudinal));

            // the friction circle: a tyre that is asked for more than it has slides
            var total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            // a locked tyre slides: its whole grip is the sliding share, and little of that goes sideways
            var limit = locked ? mu * Mathf.Lerp(1f, slideGrip, _handbrake) : mu;
            var sliding = false;
            if (total > limit && total > 0f)
            {
                var k = limit / total;
                lateral *= k;
                longitudinal *= k;
                sliding = total > limit * 1.15f;
            }
            var tyreForce = side * lateral + fwd * longitudinal;
            var at = hit.point + (pos - hit.point) * tyreForceLift;
            force += tyreForce;
            torque += Vector3.Cross(at - pos, tyreForce);

            var lateralSlip = MathF.Abs(vLat);
            var longSlip = locked ? MathF.Abs(vLong) : sliding && Driven(i) ? MathF.Abs(drive) / MathF.Max(1f, driveForce) * 6f : 0f;
            var skidding = lateralSlip > SkidSlip || longSlip > SkidSlip;
            if (skidding)
                skid = MathF.Max(skid, Mathf.Clamp01((MathF.Max(lateralSlip, longSlip) - SkidSlip) / 6f));
            _contacts[i] = new WheelContact(true, hit.point, n, compression, lateralSlip, longSlip, skidding);
            _spinSpeed[i] = locked ? 0f : vLong / wheelRadius;
        }

        // anti-roll bars: the more compressed side of an axle is lifted, the other pressed down
        for (var axle = 0; axle + 1 < wheels; axle += 2)
        {
            var f = (travel[axle] - travel[axle + 1]) * antiRoll;
            if (travel[axle] > 0f)
            {
                force += up * f;
                torque += Vector3.Cross(anchor[axle] - pos, up * f);
            }
            if (travel[axle + 1] > 0f)
            {
                force -= up * f;
                torque += Vector3.Cross(anchor[axle + 1] - pos, -up * f);
            }
        }

        // air
        force -= velocity * velocity.Length() * airDrag;
        if (grounded > 0)
            force -= up * downforce * ForwardSpeed * ForwardSpeed;

        GroundedWheels = grounded;
        SkidAmount = skid;
        if (force.IsFinite() && torque.IsFinite())
        {
            body.AddForce(force);
            body.AddTorque(torque);
        }
        MaybeSleep(body, dt, grounded);
    }

    // a parked car that has come to rest stops costing anything until something wakes it
    private void MaybeSleep(Rigidbody body, float dt, int grounded)
    {
        // measured by how far it moved: a body held up by springs reads a little of each step's gravity as speed
        var moved = Vector3.Distance(body.position, _lastPosition) / dt;
        _lastPosition = body.position;
        var still = !IsDriven && grounded == WheelCount && moved < StillSpeed && body.angularVelocity.Length() < StillSpeed;
        _stillTime = still ? _stillTime + dt : 0f;
        if (_stillTime > SleepAfter)
        {
            _stillTime = 0f;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.Sleep();
        }
    }

    private bool Driven(int wheel) => wheel < 2 ? frontDrive : rearDrive;

    // the engine's pull now: its torque curve at these revs, through this gear, eased off at the speed cap
    private float ForwardDrive(float speed)
    {
        var ratio = 1f / (1f + 0.45f * CurrentGear);
        var torqueCurve = 0.72f + 0.28f * MathF.Sin(MathF.PI * Mathf.Clamp01(Revs));
        var governor = Mathf.Clamp01((maxSpeed - speed) / 0.6f);
        return driveForce * ratio * torqueCurve * governor;
    }

    private void UpdateGearAndRevs(float speed, float dt)
    {
        var gears = Math.Max(1, gearCount);
        var f = Mathf.Clamp01(speed / MathF.Max(0.1f, maxSpeed));
        var band = 1f / gears;
        if (CurrentGear < gears - 1 && f > band * (CurrentGear + 1))
            CurrentGear++;
        else if (CurrentGear > 0 && f < band * CurrentGear * 0.9f)
            CurrentGear--;
        var inGear = Mathf.Clamp01((f - band * CurrentGear) / band);
        // revs climb through each gear; a floored pedal with the wheels free (in the air, spinning) revs up regardless
        var target = Mathf.Lerp(0.2f, 1f, inGear);
        var pedal = MathF.Max(_accel, _footbrake);
        if (GroundedWheels == 0)
            target = MathF.Max(target, 0.2f + 0.8f * pedal);
        else
            target = MathF.Max(target, 0.2f + 0.25f * pedal);
        Revs = Mathf.Clamp01(Mathf.MoveTowards(Revs, target, 2.5f * dt));
    }

    protected override void LateUpdate()
    {
        // wheels follow their suspension, steer at the front and spin with the ground under them
        var dt = Time.deltaTime;
        for (var i = 0; i < WheelCount && i < wheelVisuals.Length; i++)
        {
            var visual = wheelVisuals[i];
            if (visual is null)
                continue;
            _spin[i] = (_spin[i] + _spinSpeed[i] * dt * 180f / MathF.PI) % 360f;
            var p = wheelPositions[i] - Vector3.UnitY * _length[i];
            var steer = i < 2 ? SteerAngle : 0f;
            visual.localPosition = p;
            visual.localRotation = VectorMath.AngleAxis(steer, VectorMath.Up) * VectorMath.AngleAxis(_spin[i], VectorMath.Right);
        }
    }
}
