using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Navigation;

/// <summary>
/// Walks its object along paths of the scene's <see cref="NavMeshSurface"/>: accelerates up to its speed,
/// turns toward where it is heading, keeps its feet on the floor, steps round other agents and round props
/// lying in its way, brakes and stops within the stopping distance. A kinematic body on the object is moved
/// in the physics step (so it shoves what it walks into); without a body the transform is moved every
/// frame. A body that is not kinematic belongs to physics (falling, thrown): the agent then waits.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // template values
    public float speed = 3.5f;
    public float acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;

    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>Slows down for the last corner instead of overshooting it.</summary>
    public bool autoBraking = true;

    /// <summary>Height of the object's pivot over the floor.</summary>
    public float baseOffset;

    /// <summary>Layers whose bodies the agent steps round (props, other creatures).</summary>
    public int avoidanceMask = PhysicsWorld.DefaultRaycastLayers;

    private const float RepathInterval = 1f;
    private const float RepathMove = 0.3f;
    private const float CornerReach = 0.15f;

    private readonly List<Vector3> _corners = new(64);
    private readonly Collider[] _near = new Collider[16];
    private Func<Collider, bool>? _stepsRound;
    private int[] _nearAgents = new int[16];
    private NavMeshSurface? _surface;
    private Rigidbody? _body;
    private Vector3 _destination;
    private Vector3 _plannedTo;
    private float _plannedAt = float.NegativeInfinity;
    private int _corner;
    private bool _isStopped;
    private bool _stoppedByArrival;
    private bool _pathComplete;

    /// <summary>Paused: set by code to hold the agent, or by the agent itself when it arrives.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            _stoppedByArrival = false;
        }
    }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => _corners.Count > 0;

    /// <summary>Whether the current path ends at the destination (false: at the reachable point nearest it).</summary>
    public bool pathComplete => hasPath && _pathComplete;

    /// <summary>Metres left along the path; 0 without one.</summary>
    public float remainingDistance { get; private set; }

    public Vector3 velocity { get; set; }

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> pathCorners => _corners;

    public NavMeshSurface? Surface => _surface;

    protected override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        _surface ??= NavMeshSurface.Find(this);
        _surface?.Register(this);
    }

    protected override void OnDisable()
    {
        _surface?.Unregister(this);
        velocity = Vector3.Zero;
    }

    /// <summary>
    /// Plans a path there (a moving destination is re-planned only once it has moved or a moment has passed).
    /// A new errand beyond the stopping distance clears a stop the agent made on arriving, never one set by code.
    /// False when no path could be found.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!target.IsFinite())
        {
            Log.Warning($"NavMeshAgent on '{name}' was sent to {target}; ignored.");
            return false;
        }
        _destination = target;
        var pos = Position;
        if (_stoppedByArrival && Flat(target - pos).Length() > Math.Max(stoppingDistance, CornerReach))
        {
            _isStopped = false;
            _stoppedByArrival = false;
        }
        if (hasPath && Flat(target - _plannedTo).Length() < RepathMove && Time.time - _plannedAt < RepathInterval)
            return true;
        return Plan(pos);
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        remainingDistance = 0f;
        _pathComplete = false;
    }

    /// <summary>Puts the agent at a point at once (onto the walkable area when it is near).</summary>
    public void Warp(Vector3 p)
    {
        if (_surface is not null && _surface.SamplePosition(p, 2f, out var hit))
            p = hit with { Y = hit.Y + baseOffset };
        if (_body is not null)
            _body.position = p;
        else
            transform.position = p;
        ResetPath();
        velocity = Vector3.Zero;
    }

    private Vector3 Position => _body is not null ? _body.position : transform.position;

    internal Vector3 CurrentPosition => Position;

    private bool Plan(Vector3 pos)
    {
        _plannedTo = _destination;
        _plannedAt = Time.time;
        _corner = 1;
        _surface ??= NavMeshSurface.Find(this);
        if (_surface is null)
        {
            // no walkable area in the scene: straight there
            _corners.Clear();
            _corners.Add(pos);
            _corners.Add(_destination);
            _pathComplete = true;
        }
        else if (!_surface.FindPath(pos, _destination, _corners, out _pathComplete))
        {
            ResetPath();
            return false;
        }
        remainingDistance = Remaining(pos);
        return true;
    }

    protected override void FixedUpdate()
    {
        if (_body is null || !_body.isKinematic)
            return;
        Step(Time.fixedDeltaTime);
    }

    protected override void Update()
    {
        if (_body is null)
            Step(Time.deltaTime);
        else if (!_body.isKinematic)
            velocity = Vector3.Zero;
    }

    private void Step(float dt)
    {
        if (dt <= 0f)
            return;
        var pos = Position;
        var desired = Vector3.Zero;
        if (hasPath && !_isStopped)
        {
            if (Time.time - _plannedAt > RepathInterval && remainingDistance > stoppingDistance)
                Plan(pos);
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - pos).Length() < Math.Max(CornerReach, speed * dt))
                _corner++;
            remainingDistance = Remaining(pos);
            if (remainingDistance <= Math.Max(stoppingDistance, 0.05f))
            {
                // arrived: report it through the stopped flag and stand
                _isStopped = true;
                _stoppedByArrival = true;
                velocity = Vector3.Zero;
            }
            else if (_corner < _corners.Count)
            {
                var toCorner = Flat(_corners[_corner] - pos);
                var dir = toCorner.NormalizedOrZero();
                var want = speed;
                if (autoBraking && _corner == _corners.Count - 1)
                {
                    var left = remainingDistance - stoppingDistance;
                    var brake = speed * speed / (2f * Math.Max(acceleration, 0.01f));
                    if (left < brake)
                        want = Math.Max(speed * MathF.Sqrt(Math.Max(left, 0f) / brake), Math.Min(speed, 0.5f));
                }
                desired = Avoid(pos, dir * want);
            }
        }
        velocity = VectorMath.MoveTowards(velocity, desired, Math.Max(acceleration, 0.01f) * dt);
        var next = pos + velocity * dt;
        if (_surface is not null)
            next = KeepOnFloor(pos, next, dt);
        var rotation = Turn(transform.rotation, dt);
        if (_body is not null)
        {
            _body.MovePosition(next);
            _body.MoveRotation(rotation);
        }
        else
            transform.SetPositionAndRotation(next, rotation);
    }

    // a step that would leave the walkable area slides along its edge, or stays put
    private Vector3 KeepOnFloor(Vector3 pos, Vector3 next, float dt)
    {
        var surface = _surface!;
        if (!surface.IsWalkable(next, out var floor))
        {
            if (surface.IsWalkable(new Vector3(next.X, pos.Y, pos.Z), out floor))
                next.Z = pos.Z;
            else if (surface.IsWalkable(new Vector3(pos.X, pos.Y, next.Z), out floor))
                next.X = pos.X;
            else if (surface.IsWalkable(pos, out floor))
            {
                next.X = pos.X;
                next.Z = pos.Z;
            }
            else
            {
                // off the area (dropped beside it): walk on, keeping height, until the floor is under the feet
                return next with { Y = pos.Y };
            }
            velocity = Flat(next - pos) / dt;
        }
        // feet follow the floor quickly but not in one jump, so a step up reads as a step
        next.Y = Mathf.MoveTowards(pos.Y, floor + baseOffset, 4f * dt);
        return next;
    }

    private Quaternion Turn(Quaternion current, float dt)
    {
        var heading = Flat(velocity);
        if (heading.LengthSquared() < 0.01f)
            return current;
        var target = VectorMath.LookRotation(Vector3.Normalize(heading));
        return VectorMath.RotateTowards(current, target, angularSpeed * dt);
    }

    /// <summary>
    /// Local avoidance: other agents on a collision course are passed on the right; props and creatures
    /// just ahead push the heading sideways, away from their centre.
    /// </summary>
    private Vector3 Avoid(Vector3 pos, Vector3 want)
    {
        var wantSpeed = want.Length();
        if (wantSpeed < 1e-4f)
            return want;
        var dir = want / wantSpeed;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var steer = Vector3.Zero;
        if (_surface is not null)
        {
            var agents = _surface.Agents;
            // only those the buckets say may be near; the same test on each, in the list's order
            var step = Time.inFixedTimeStep ? Runtime.FixedStepCount : -(long)Time.frameCount - 1;
            var count = _surface.Buckets.Near(agents, _surface.AgentsVersion, step, pos, radius + AgentBuckets.AvoidRange, ref _nearAgents);
            for (var c = 0; c < count; c++)
            {
                var other = agents[_nearAgents[c]];
                if (ReferenceEquals(other, this))
                    continue;
                var d = Flat(other.Position - pos);
                var dist = d.Length();
                var reach = radius + other.radius + 0.1f;
                if (dist > reach + 3f || dist < 1e-4f)
                    continue;
                if (dist < reach)
                {
                    steer -= d / dist * (reach - dist) / reach * 2f;
                    continue;
                }
                var rel = want - Flat(other.velocity);
                var relSq = rel.LengthSquared();
                if (relSq < 1e-4f)
                    continue;
                var t = Vector3.Dot(d, rel) / relSq;
                if (t <= 0f || t > 1.5f)
                    continue;
                var miss = (d - rel * t).Length();
                if (miss < reach)
                    steer += right * (1f - t / 1.5f) * (1f - miss / reach) * 1.5f;
            }
        }
        var probe = pos + dir * (radius + 0.6f) + new Vector3(0f, Math.Min(0.5f, height * 0.4f), 0f);
        _stepsRound ??= StepsRound;
        var n = this.Physics().OverlapSphereNonAlloc(probe, radius, _near, avoidanceMask, QueryTriggerInteraction.Ignore, _stepsRound);
        for (var i = 0; i < n; i++)
        {
            var rb = _near[i].attachedRigidbody;
            if (rb is null || rb.isKinematic || (_body is not null && ReferenceEquals(rb, _body)))
                continue;
            var d = Flat(rb.position - pos);
            var side = Vector3.Dot(d, right);
            // dead ahead, go right like everyone else; otherwise away from the side it lies on
            steer += right * (side > 0.05f ? -1f : 1f) * 0.8f;
        }
        if (steer == Vector3.Zero)
            return want;
        var turned = (dir + steer).NormalizedOrZero();
        // never turn back on the path: at worst walk sideways
        if (Vector3.Dot(turned, dir) < 0f)
            turned = VectorMath.ProjectOnPlane(turned, dir).NormalizedOrZero();
        return turned * wantSpeed;
    }

    // asked before the exact shape test: the ground, walls and walkers (its own body too) are never stepped round
    private bool StepsRound(Collider c) => c.attachedRigidbody is { isKinematic: false } rb && !ReferenceEquals(rb, _body);

    private float Remaining(Vector3 pos)
    {
        if (_corners.Count == 0)
            return 0f;
        var c = Math.Min(_corner, _corners.Count - 1);
        var sum = Flat(_corners[c] - pos).Length();
        for (var i = c + 1; i < _corners.Count; i++)
            sum += Flat(_corners[i] - _corners[i - 1]).Length();
        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
