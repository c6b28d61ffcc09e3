using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// A drivable car. A short tap in the free camera asks the gameplay panel to hand it the driving controls;
/// then its input, engine sound and chase camera are switched on until the player leaves. It is also a
/// heavy prop: everything damageable it touches gets ten times the fastest it ever went, and the removal
/// tool deletes it on touch.
/// </summary>
public sealed class CarObject : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble, IDontMoveble
{
    public const float ImpactMultiplier = 10f;
    public const float TapSlop = 4f;

    public GameObject? _cameraController;
    public CarUserControl? _carController;
    public CarAudio? _carAudio;
    public VirtualCamera? VirtualCamera;

    public bool _isSelect;
    public Vector2 _startMousePosition;
    public float _touchDelta;

    // carried for the editor; no car behaviour reads them
    public int _mask = PhysicsWorld.DefaultRaycastLayers;
    public float _destroyTreshold;
    public float _strength = 300f;
    public bool _isDragable = true;

    public bool IsConected { get; set; }

    public event Action<CarObject>? Selected;

    /// <summary>Whether the player drives it now.</summary>
    public bool IsControlled { get; private set; }

    private PlayerInput? _playerInput;
    private GameMode? _gameMode;

    protected override void Awake()
    {
        base.Awake();
        _carController ??= GetComponent<CarUserControl>();
        _carAudio ??= GetComponent<CarAudio>();
    }

    protected override void Start()
    {
        // the chase camera waits, out of the way, until the car is driven
        if (!IsControlled)
            _cameraController?.SetActive(false);
    }

    public void Select(bool isSelect)
    {
    }

    public void Initialize(Joystick? joystick, CarMovementButton? upButton, CarMovementButton? downButton, CarMovementButton? leftButton,
        CarMovementButton? rightButton)
    {
        IsControlled = true;
        _carAudio?.SetSelect(true);
        _cameraController?.SetActive(true);
        if (VirtualCamera is not null)
            VirtualCamera.Priority = 1;
        _carController?.Initialize(joystick, upButton, downButton, leftButton, rightButton);
    }

    public void Deactive()
    {
        IsControlled = false;
        _carAudio?.SetSelect(false);
        if (VirtualCamera is not null)
            VirtualCamera.Priority = 0;
        _cameraController?.SetActive(false);
        _carController?.Deactive();
    }

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity * ImpactMultiplier);

    // unlike the props, the car never forgets its peak: it is the fastest it has gone since it was made
    protected override void OnCollisionEnter(Collision collision)
    {
        if (DestructibleOf(collision) is { } target)
            Destruct(target);
        _collisionSound?.PlaySound(_maxVelocity);
    }

    private GameMode? Mode => _gameMode ??= FindObjectOfType<GameMode>();

    protected override void OnPointerDown(PointerEventData eventData)
    {
        if (Mode?.StateGame == GameMode.State.Remove)
        {
            FindObjectOfType<ObjectDestroyer>()?.PlayDestroySound();
            Destroy(gameObject);
            return;
        }
        var input = _playerInput ??= FindObjectOfType<PlayerInput>();
        if (input is null || !input.CheckPressedSpawn(new Touch(eventData.pointerId, eventData.position, Vector2.Zero, TouchPhase.Began)))
            return;
        _startMousePosition = eventData.position;
        _isSelect = true;
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        if (Mode?.StateGame == GameMode.State.Remove)
        {
            Destroy(gameObject);
            return;
        }
        if (!_isSelect || Mode?.StateGame != GameMode.State.FreeCamera)
            return;
        _touchDelta = Vector2.Distance(_startMousePosition, eventData.position);
        if (_touchDelta < TapSlop)
        {
            Selected?.Invoke(this);
            Log.Info("123");
        }
    }
}
