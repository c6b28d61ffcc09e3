using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Characters;

/// <summary>
/// A plain mover for a body driven by a character-controller capsule: the joystick walks it in its own
/// frame, Q and E turn it, Space jumps, gravity pulls it down and steep slopes push it off.
/// </summary>
public sealed class CharacterMovement : Behaviour
{
    public float _speed = 5f;
    public float _gravity = 9.8f;
    public float _jumpForce = 8f;
    public float _slopeForce = 5f;
    public float _slopeRayLenght = 1.5f;
    public float _rotationSpeed = 300f;
    public Character? _character;
    public CharacterController? _characterController;
    public Vector3 _moveDirection;
    public Joystick? _joystick;

    protected override void Awake() => _characterController ??= GetComponent<CharacterController>();

    public void Initialize(Joystick? joystick) => _joystick = joystick;

    public void Disable() => _joystick = null;

    // the grounded step rebuilds the move from the joystick, so a jump asked for between steps waits for it
    private bool _jumpAsked;

    public void Jump()
    {
        _moveDirection.Y = _jumpForce;
        _jumpAsked = true;
    }

    protected override void Update()
    {
        if (_characterController is null || (_character is not null && _character.IsDead))
            return;
        var dt = Time.deltaTime;
        if (_characterController.isGrounded)
        {
            var h = _joystick?.Horizontal ?? 0f;
            var v = _joystick?.Vertical ?? 0f;
            Log.Info($"{h} {v}");
            _moveDirection = transform.TransformDirection(new Vector3(h, 0f, v)) * _speed;
            if (Input.GetKey(Key.Space) || _jumpAsked)
                _moveDirection.Y = _jumpForce;
        }
        _jumpAsked = false;
        if (Input.GetKey(Key.Q))
            transform.Rotate(new Vector3(0f, -_rotationSpeed * dt, 0f));
        if (Input.GetKey(Key.E))
            transform.Rotate(new Vector3(0f, _rotationSpeed * dt, 0f));
        _moveDirection.Y -= _gravity * dt;
        _characterController.Move(_moveDirection * dt);
    }

    protected override void FixedUpdate()
    {
        if (_characterController is null)
            return;
        if (!this.Physics().Raycast(transform.position, -Vector3.UnitY, out var hit, _slopeRayLenght))
            return;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(hit.normal, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        if (angle <= _characterController.slopeLimit)
            return;
        var n = hit.normal;
        _moveDirection.X = _slopeForce * (1f - n.Y) * n.X;
        _moveDirection.Z = _slopeForce * (1f - n.Y) * n.Z;
        _moveDirection.Y -= _slopeForce;
    }
}
