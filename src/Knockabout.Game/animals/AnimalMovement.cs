using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Input;

namespace Knockabout.Game.Animals;

/// <summary>
/// The animal under the player's control: its own camera goes live and its body is held kinematic, and the
/// joystick (or the player's Animal move binding: W/A/S/D, arrows, the pad's left stick) walks it relative to
/// that camera, turning it to face where it goes; the jump button (or the Animal jump binding) hops it while it
/// stands on something, and gravity brings it down.
/// </summary>
public sealed class AnimalMovement : Behaviour
{
    public const string RunParameter = "isRun";

    public GameObject? _camera;
    public Transform? groundPoint;
    public float groundDistance = 0.4f;
    public int groundMask = PhysicsWorld.DefaultRaycastLayers;
    public Button? _jumpButton;
    public Joystick? _joystick;
    public CharacterController? controller;
    public Rigidbody? _rigidbody;
    public Animator? _animator;
    public float speed = 10f;
    public float gravity = -9.81f;
    public float jump = 3f;

    /// <summary>How fast the animal turns to face its way, degrees per second.</summary>
    public float _turnSpeed = 540f;

    private const float LiftOnTakeover = 0.05f;

    public Vector3 velocity;
    public bool isGround;

    private Transform? _view;

    public bool IsControlled { get; private set; }

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        _rigidbody = GetComponent<Rigidbody>();
        // the capsule is only the walking shape while controlled; free, the body's own colliders carry it
        if (controller is not null)
            controller.enabled = false;
    }

    public void Initialize(Button? jumpButton, Joystick? joystick)
    {
        _jumpButton = jumpButton;
        _joystick = joystick;
        _jumpButton?.onClick.AddListener(Jump);
        _camera?.SetActive(true);
        if (_rigidbody is not null)
            _rigidbody.isKinematic = true;
        // stood up straight with its heading kept, so the capsule walks upright, and lifted clear of the ground it
        // rests in: a capsule that starts inside the ground does not see it and would sink through
        transform.SetPositionAndRotation(transform.position + new Vector3(0f, LiftOnTakeover, 0f), Euler.ToQuaternion(0f, transform.eulerAngles.Y, 0f));
        if (controller is not null)
            controller.enabled = true;
        _view = _camera?.transform;
        velocity = Vector3.Zero;
        IsControlled = true;
    }

    public void Deactivate()
    {
        _jumpButton?.onClick.RemoveListener(Jump);
        _jumpButton = null;
        _joystick = null;
        if (_camera is not null)
        {
            if (_camera.GetComponent<Engine.Rendering.VirtualCamera>() is { } cam)
                cam.Priority = 0;
            _camera.SetActive(false);
        }
        if (controller is not null)
            controller.enabled = false;
        if (_rigidbody is not null)
            _rigidbody.isKinematic = false;
        _animator?.SetBool(RunParameter, false);
        IsControlled = false;
    }

    public void Jump()
    {
        if (isGround)
            velocity.Y = MathF.Sqrt(jump * -2f * gravity);
    }

    protected override void Update()
    {
        if (!IsControlled || controller is null)
            return;
        var dt = Time.deltaTime;
        isGround = groundPoint is not null && this.Physics().CheckSphere(groundPoint.position, groundDistance, groundMask, QueryTriggerInteraction.Ignore);
        if (isGround && velocity.Y < 0f)
            velocity.Y = -2f;

        var stick = Stick();
        var move = Vector3.Zero;
        if (stick.LengthSquared() > 1e-4f)
        {
            var forward = Flat(_view?.forward ?? transform.forward);
            var right = Flat(_view?.right ?? transform.right);
            move = forward * stick.Y + right * stick.X;
            if (move.LengthSquared() > 1f)
                move = Vector3.Normalize(move);
            Face(move, dt);
        }
        controller.Move(move * (speed * dt));
        _animator?.SetBool(RunParameter, move.LengthSquared() > 0.01f);

        if (Controls.FindAction("Jump")!.WasPressedThisFrame() && Shown(_jumpButton))
            Jump();
        velocity.Y += gravity * dt;
        controller.Move(velocity * dt);
    }

    // the player's own bindings for animals, rebindable on the Controls page
    private InputActionMap Controls => Runtime.GetSystem<PlayerControls>().Map("Animal");

    private Vector2 Stick()
    {
        var keys = Shown(_joystick) ? Controls.FindAction("Move")!.ReadVector2() : Vector2.Zero;
        var s = new Vector2((_joystick?.Horizontal ?? 0f) + keys.X, (_joystick?.Vertical ?? 0f) + keys.Y);
        return s.LengthSquared() > 1f ? Vector2.Normalize(s) : s;
    }

    private void Face(Vector3 direction, float dt)
    {
        var want = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        var yaw = transform.eulerAngles.Y;
        var turn = Math.Clamp(Mathf.DeltaAngle(yaw, want), -_turnSpeed * dt, _turnSpeed * dt);
        transform.rotation = Euler.ToQuaternion(0f, yaw + turn, 0f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    // a control that was never handed over (or is hidden) does not hold the keys back
    private static bool Shown(Component? control) => control is null || CanvasGroup.Effective(control.gameObject).Interactable;
}
