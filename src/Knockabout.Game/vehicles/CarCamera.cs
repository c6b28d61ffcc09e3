using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Input;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// The chase camera of a driven car: behind and above it, swinging round after the car's heading with a
/// lag, pulled in before walls, and orbited by a drag across the scene (it drifts back behind the car a
/// moment after the drag ends). Works only while its object is active; it keeps its pose in world space,
/// so riding on the car's object does not shake it.
/// </summary>
public sealed class CarCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.4f;

    /// <summary>The point looked at, above the car's origin.</summary>
    public float lookHeight = 1.1f;

    /// <summary>How quickly the camera swings round after the heading (1/s).</summary>
    public float headingSharpness = 3f;

    /// <summary>How quickly it closes on where it should be (1/s).</summary>
    public float followSharpness = 10f;

    public float rotationSensitivity = 0.25f;
    public float pitchMin = -10f;
    public float pitchMax = 60f;

    /// <summary>Seconds after a drag before the camera drifts back behind the car.</summary>
    public float orbitHold = 1.5f;

    public int blockingLayers = PhysicsWorld.DefaultRaycastLayers;
    public float blockingRadius = 0.3f;

    private float _yaw;
    private float _pitch;
    private float _orbitYaw;
    private float _orbitPitch;
    private float _sinceDrag;
    private float _pulled;
    private Vector3 _position;
    private bool _placed;
    private PlayerInput? _playerInput;

    protected override void OnEnable()
    {
        _playerInput ??= FindObjectOfType<PlayerInput>();
        _placed = false;
        _orbitYaw = 0f;
        _orbitPitch = 0f;
    }

    protected override void LateUpdate()
    {
        if (target is null)
            return;
        var dt = Time.deltaTime;
        var heading = Heading();
        if (!_placed)
            _yaw = heading;
        else
            _yaw = Mathf.LerpAngle(_yaw, heading, 1f - MathF.Exp(-headingSharpness * dt));

        // a drag across the scene orbits; let go, and the view settles back behind the car
        var dx = _playerInput?.InputMouseX ?? 0f;
        var dy = _playerInput?.InputMouseY ?? 0f;
        if (dx != 0f || dy != 0f)
        {
            _orbitYaw += dx * rotationSensitivity;
            _orbitPitch = Mathf.Clamp(_orbitPitch - dy * rotationSensitivity, pitchMin - BasePitch, pitchMax - BasePitch);
            _sinceDrag = 0f;
        }
        else
        {
            _sinceDrag += dt;
            if (_sinceDrag > orbitHold)
            {
                var k = 1f - MathF.Exp(-2f * dt);
                _orbitYaw = Mathf.LerpAngle(_orbitYaw, 0f, k);
                _orbitPitch += (0f - _orbitPitch) * k;
            }
        }

        var look = target.position + VectorMath.Up * lookHeight;
        _pitch = BasePitch + _orbitPitch;
        var rotation = Euler.ToQuaternion(_pitch, _yaw + _orbitYaw, 0f);
        var back = Vector3.Transform(VectorMath.Back, rotation);
        var reach = MathF.Sqrt(distance * distance + height * height);

        // walls pull the camera in at once; it eases back out when they are gone
        var free = reach;
        if (this.Physics().SphereCast(look, blockingRadius, back, out var hit, reach, blockingLayers, QueryTriggerInteraction.Ignore))
            free = MathF.Max(0.8f, hit.distance - 0.1f);
        _pulled = !_placed || free < _pulled ? free : Mathf.MoveTowards(_pulled, free, 6f * dt);

        var wanted = look + back * _pulled;
        _position = !_placed ? wanted : Vector3.Lerp(_position, wanted, 1f - MathF.Exp(-followSharpness * dt));
        // never inside a wall however it was lagging
        if (_pulled < reach)
            _position = wanted;
        _placed = true;
        transform.SetPositionAndRotation(_position, VectorMath.LookRotation(look - _position));
    }

    // the pitch at which the rig's offsets put the camera
    private float BasePitch => MathF.Atan2(height, distance) * 180f / MathF.PI;

    // the way the car points, flattened; the camera does not tumble with it
    private float Heading()
    {
        var f = Vector3.Transform(VectorMath.Forward, target!.rotation);
        f.Y = 0f;
        if (f.LengthSquared() < 1e-4f)
            return _yaw;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
