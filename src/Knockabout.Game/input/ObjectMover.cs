using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// The drag tool: a body grabbed under the finger follows the finger at the depth it was grabbed at,
/// keeping its offset, pulled by its velocity every physics step so it still collides with the world.
/// </summary>
public sealed class ObjectMover : Behaviour
{
    // scene settings
    public float _forceAmount = 600f;
    public PlayerInput? _playerInput;
    public Camera? _targetCamera;
    public int _layerMask = 1000;
    public float _rayLenght = 100f;
    public GameMode? _gameMode;

    // working state
    private ISelectableObject? _selectObject;
    private Rigidbody? _selectedRigidbody;
    private Vector3 _originalScreenTargetPosition;
    private Vector3 _originalRigidbodyPos;
    private float _selectionDistance;

    public Rigidbody? SelectedRigidbody => _selectedRigidbody;

    /// <summary>When a body is taken, before it has moved (the undo history keeps the pose).</summary>
    public event Action<Rigidbody>? Grabbed;

    /// <summary>The velocity the held body gets this step: towards the finger's point plus the grab offset.</summary>
    public static Vector3 PullVelocity(Vector3 target, Vector3 originalScreenTarget, Vector3 originalBodyPos, Vector3 bodyPos, float forceAmount, float dt) =>
        (target - originalScreenTarget + originalBodyPos - bodyPos) * forceAmount * dt;

    public Rigidbody? GetRigidbodyFromMouseClick() =>
        Grab.TryGrab(this, _targetCamera, _playerInput, _layerMask, _rayLenght, out _selectObject, out _selectionDistance,
            out _originalScreenTargetPosition, out _originalRigidbodyPos);

    protected override void Update()
    {
        if (_playerInput is null || _gameMode is { StateGame: GameMode.State.Remove or GameMode.State.CharacterMovement })
            return;
        if (_playerInput.IsDraging && _selectedRigidbody is null)
        {
            _selectedRigidbody = GetRigidbodyFromMouseClick();
            if (_selectedRigidbody is not null)
                Grabbed?.Invoke(_selectedRigidbody);
        }
        else if (!_playerInput.IsDraging && _selectedRigidbody is not null)
        {
            _selectedRigidbody = null;
            _selectObject?.Select(false);
            _selectObject = null;
        }
        Hold(_selectedRigidbody is not null);
    }

    private bool _holding;

    // the physics takes extra passes while a body is dragged, so the joints of a pulled limb hold together
    private void Hold(bool on)
    {
        if (on == _holding)
            return;
        _holding = on;
        if (on)
            this.Physics().BeginHold();
        else
            this.Physics().EndHold();
    }

    protected override void OnDisable() => Hold(false);

    protected override void FixedUpdate()
    {
        if (_playerInput is not { IsDraging: true } || _selectedRigidbody is null || _targetCamera is null)
            return;
        if (_selectedRigidbody.IsDestroyed)
        {
            _selectedRigidbody = null;
            Hold(false);
            return;
        }
        var screen = _playerInput.InputSelectDelta;
        var target = _targetCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, _selectionDistance));
        _selectedRigidbody.velocity = PullVelocity(target, _originalScreenTargetPosition, _originalRigidbodyPos,
            _selectedRigidbody.position, _forceAmount, Time.fixedDeltaTime);
    }
}
