/*
 * Turns player input into yaw, pitch and a wanted distance, then places the camera behind its
 * target from those three values. LateUpdate reads the input every frame, while updateMode decides
 * which callback runs UpdateTransform and with what time step. UpdateTransform builds the
 * rotation, eases the distance, and then shortens it for scenery and after that for monsters. The
 * shortened distance is stored back, so the camera eases out again from where it was pushed to.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Input;

namespace Knockabout.Game.Characters;

/// <summary>
/// The third-person orbit camera of a controlled character: turns with the player's rotation intents,
/// eases to the wanted distance, follows the target and pulls in when scenery blocks the view.
/// Idle while the virtual camera on its own object is disabled.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>
    /// Doubles as an off switch: blockingLayers set to this value skips the whole blocking step,
    /// monsters included.
    /// </summary>
    public const int EveryLayer = ~0;

    public Transform? target;
    public Transform? rotationSpace;
    public UpdateMode updateMode = UpdateMode.AfterFrame;
    public bool lockCursor = true;
    public bool smoothFollow;
    public Vector3 offset = new(0f, 1.5f, 0.5f);
    public float followSpeed = 10f;
    public float rotationSensitivity = 3.5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public bool rotateAlways = true;
    public bool rotateOnLeftButton;
    public bool rotateOnRightButton;
    public bool rotateOnMiddleButton;
    public float distance = 10f;
    public float minDistance = 4f;
    public float maxDistance = 10f;
    public float zoomSpeed = 10f;
    public float zoomSensitivity = 1f;
    public int blockingLayers;
    public float blockingRadius = 1f;
    public float blockingSmoothTime = 0.1f;
    public float blockingOriginOffset;
    public float blockedOffset = 0.5f;

    private Vector3 smoothPosition;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    /// <summary>
    /// Accumulated tilt of rotationSpace, built up from the change in its up direction at each
    /// update.
    /// </summary>
    private Quaternion r = Quaternion.Identity;
    private Vector3 lastUp;
    private float blockedDistance = 10f;
    private float blockedDistanceV;
    private bool fixedFrame;
    /// <summary>
    /// Sums the physics steps since the last camera update, so that AfterPhysicsFrame moves once by
    /// the whole time: three steps of 0.02 s give one update of 0.06 s.
    /// </summary>
    private float fixedDeltaTime;
    private VirtualCamera? cam;
    private Knockabout.Game.Core.ObjectContainer? _container;
    private PlayerInput? _playerInput;
    private CouchMode? _couch;

    public float x { get; set; }

    public float y { get; set; }

    /// <summary>
    /// The distance asked for by zooming; distance itself trails behind it and may be held shorter
    /// by obstacles.
    /// </summary>
    public float distanceTarget { get; set; }

    public void SetAngles(Quaternion angles)
    {
        var euler = Euler.FromQuaternion(angles);
        x = euler.Y;
        // Euler angles may come as 0 to 360, while the pitch limits span zero: 350 becomes -10 and
        // stays inside -20 to 80.
        y = Signed(euler.X);
    }

    public void SetAngles(float yaw, float pitch)
    {
        x = yaw;
        y = pitch;
    }

    protected override void Awake()
    {
        var euler = transform.eulerAngles;
        x = euler.Y;
        // read pitch as −180..180: a camera tilted up must not start at the lower limit
        y = Signed(euler.X);
        distanceTarget = distance;
        smoothPosition = transform.position;
        cam = GetComponent<VirtualCamera>();
        // Must match the current up direction, or the first update would take the whole tilt as a
        // sudden change.
        lastUp = rotationSpace is not null ? rotationSpace.up : VectorMath.Up;
    }

    /// <summary>
    /// The sensitivity is computed afresh from the tracker's value, so enabling repeatedly does not
    /// compound it; a saved 100 keeps that value and 50 halves it. A setting changed later is
    /// picked up at the next enable.
    /// </summary>
    protected override void OnEnable()
    {
        _playerInput = FindObjectOfType<PlayerInput>();
        _couch = FindObjectOfType<CouchMode>();
        _container = FindObjectOfType<Knockabout.Game.Core.ObjectContainer>();
        // the player's saved orbit sensitivity scales the free camera's
        if (FindObjectOfType<FreeCameraMouseTracker>() is { } tracker)
            rotationSensitivity = tracker._sencetivity * Knockabout.Game.UI.PlayerSettings.OrbitSensitivity.Read(SettingsStore) / 100f;
    }

    private bool Working => cam is not null && cam.enabled;

    protected override void Update()
    {
        if (updateMode == UpdateMode.EveryFrame)
            UpdateTransform(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        fixedFrame = true;
        fixedDeltaTime += Time.deltaTime;
        if (updateMode == UpdateMode.EveryPhysicsStep)
            UpdateTransform(Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        UpdateInput();
        if (updateMode == UpdateMode.AfterFrame)
            UpdateTransform(Time.deltaTime);
        if (updateMode == UpdateMode.AfterPhysicsFrame && fixedFrame)
        {
            UpdateTransform(fixedDeltaTime);
            fixedDeltaTime = 0f;
            fixedFrame = false;
        }
    }

    public void UpdateInput()
    {
        if (!Working)
            return;
        // in couch mode the pointer belongs to the player at the mouse, the orbit to the one on the pad
        var couch = _couch is { IsOn: true };
        Input.Cursor.locked = lockCursor && !couch;
        Input.Cursor.visible = !lockCursor || couch;

        var rotate = rotateAlways
                     || (rotateOnLeftButton && Input.GetMouseButton(0))
                     || (rotateOnRightButton && Input.GetMouseButton(1))
                     || (rotateOnMiddleButton && Input.GetMouseButton(2));
        if (rotate && _playerInput is not null)
        {
            var invert = Knockabout.Game.UI.PlayerSettings.InvertYOrbit.IsOn(SettingsStore) ? -1f : 1f;
            // Pad look is a rate and is scaled by frame time; the mouse values are used as they
            // come. Only the mouse is multiplied by rotationSensitivity.
            var pad = _playerInput.PadLook * Time.deltaTime;
            var mouseX = couch ? 0f : _playerInput.InputMouseX * rotationSensitivity;
            var mouseY = couch ? 0f : _playerInput.InputMouseY * rotationSensitivity;
            x += mouseX + pad.X;
            y = ClampAngle(y - invert * (mouseY + pad.Y), yMinLimit, yMaxLimit);
        }

        var scroll = Input.mouseScrollDelta;
        // Only the scroll's direction counts, so each frame with scrolling moves the wanted
        // distance by one zoomSensitivity, nearer for up and farther for down.
        var step = scroll > 0f ? -zoomSensitivity : scroll < 0f ? zoomSensitivity : 0f;
        distanceTarget = Mathf.Clamp(distanceTarget + step, minDistance, maxDistance);
    }

    public void UpdateTransform(float dt)
    {
        if (!Working)
            return;
        // Pitch is applied first and yaw second, about the fixed up axis, which keeps the horizon
        // level.
        rotation = VectorMath.AngleAxis(x, VectorMath.Up) * VectorMath.AngleAxis(y, VectorMath.Right);
        if (rotationSpace is not null)
        {
            var up = rotationSpace.up;
            // Only the turn from the previous up to the current one is added, so the view follows
            // a tilting space without losing its heading.
            r = VectorMath.FromToRotation(lastUp, up) * r;
            rotation = r * rotation;
            lastUp = up;
        }

        if (target is not null)
        {
            // Closes a share of the gap per update: at zoomSpeed 10 and 1/60 s, about a sixth of
            // what remains.
            distance += (distanceTarget - distance) * zoomSpeed * dt;
            smoothPosition = smoothFollow
                ? Vector3.Lerp(smoothPosition, target.position, Mathf.Clamp01(followSpeed * dt))
                : target.position;

            // The offset turns with the camera, so a sideways or forward shift stays the same on
            // screen at any yaw.
            var p = smoothPosition + Vector3.Transform(offset, rotation);
            // Points from the orbit centre towards the camera, the direction in which the distance
            // is measured.
            var f = Vector3.Transform(VectorMath.Back, rotation);

            if (blockingLayers != EveryLayer)
            {
                var origin = p - f * blockingOriginOffset;
                // The sweep covers the wanted distance, not the current one, less the radius: with
                // distance 10, radius 1 and no origin offset the centre travels 9 and the sphere's
                // far edge ends at 10.
                var reach = blockingOriginOffset + distanceTarget - blockingRadius;
                if (this.Physics().SphereCast(origin, blockingRadius, f, out var hit, reach, blockingLayers))
                {
                    // Measured from the orbit centre again. A hit at 5 with radius 1,
                    // blockedOffset 0.5 and no origin offset gives 5.5; a larger blockedOffset
                    // keeps the camera farther from the obstacle.
                    var wanted = hit.distance + blockingRadius * (1f - blockedOffset) - blockingOriginOffset;
                    blockedDistance = Mathf.SmoothDamp(blockedDistance, wanted, ref blockedDistanceV, blockingSmoothTime, dt);
                }
                else
                {
                    // The limit is lifted at once, but distance still eases outwards, so the
                    // camera does not jump back.
                    blockedDistance = distanceTarget;
                }
                distance = MathF.Min(distance, blockedDistance);
                // Runs after the scenery limit and can only shorten it further; this pull-in is
                // not smoothed.
                distance = MathF.Min(distance, ClearOfMonsters(p, f, distance));
            }

            position = p + f * distance;
            transform.position = position;
        }
        // Set even without a target, so such a camera can still turn on the spot.
        transform.rotation = rotation;
    }

    // a monster's body reaches well past its thin capsule, so the sweep lets the camera into it: pull in before
    // its bulk, an upright cylinder, as before a wall
    private float ClearOfMonsters(Vector3 origin, Vector3 back, float distance)
    {
        if (_container is null)
            return distance;
        foreach (var m in _container._monsters)
        {
            if (m.IsDestroyed)
                continue;
            var feet = m.transform.position;
            // Widened by the camera's own radius, so the ray can be tested as a thin line against
            // a circle seen from above.
            var r = m._bulkRadius + blockingRadius;
            var o = new Vector2(origin.X - feet.X, origin.Z - feet.Z);
            var d = new Vector2(back.X, back.Z);
            // Coefficients of a·t² + 2b·t + c = 0, where the ray meets the circle. Negative b
            // means it heads towards the monster, and a positive discriminant that it crosses the
            // circle.
            float a = d.LengthSquared(), b = Vector2.Dot(o, d), c = o.LengthSquared() - r * r;
            // an orbit centre already inside it (or a straight-down view) leaves nothing to pull in before
            if (c <= 0f || a < 1e-6f || b >= 0f || b * b - a * c <= 0f)
                continue;
            // The smaller root is the point of entry. A monster 8 behind the centre with r 3 and a
            // level ray gives a 1, b -8, c 55, so t = 8 - 3 = 5.
            var t = (-b - MathF.Sqrt(b * b - a * c)) / a;
            var y = origin.Y + back.Y * t;
            // The entry height must lie within the body, again widened by the radius, so the
            // camera may pass above it. As distance shrinks through the loop, the nearest monster
            // decides.
            if (t < distance && y > feet.Y - blockingRadius && y < feet.Y + m._height + blockingRadius)
                distance = MathF.Max(t, 0f);
        }
        return distance;
    }

    /// <summary>
    /// Folds back a single turn before clamping: 400 becomes 40 and -370 becomes -10.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
