using System.Collections;
using Analytics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// Reads touches, mouse and keys once a frame and turns them into intents for the tools: drag, tap,
/// hold, camera rotation, spawn and removal requests, and the movement keys.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    private const float _maxDoubleTapTrashold = 0.2f;

    /// <summary>Degrees a second a pad's look stick turns a camera at full tilt (before the stick's sensitivity).</summary>
    public const float PadTurnSpeed = 150f;

    // scene settings
    public Camera? _camera;
    public int _layerMask = 1000;
    public List<RectTransform> _rotationZones = new();
    public float _rayLenght = 100f;
    public Button? _throwButton;
    public Button? _letGoButton;
    public GameMode? _gameMode;

    // working state
    private Vector2 _touchStartPos;
    private Vector2 _touchDelta;
    private int _moveTouchID = -1;
    private int _selectTouchID = -1;
    private bool _isRotate;
    private float _dragTime;
    private GameObject? _selectObject;
    private bool _isCraft;
    private float _lastTapTime;
    private PlayerNewInput? _playerInput;

    /// <summary>
    /// The tap raycast: the scene object carrying the first collider hit along the ray, or null.
    /// The physics world's ray cast unless a scene sets its own.
    /// </summary>
    public Func<Ray, float, GameObject?>? TapRaycast { get; set; }

    public float InputH { get; set; }
    public float InputV { get; set; }
    public bool PressSpace { get; set; }
    public bool PressCtrl { get; set; }
    public bool PressThrow { get; set; }
    public bool PressLetGo { get; set; }
    public float InputMouseX { get; set; }
    public float InputMouseY { get; set; }
    public Vector3 InputSelectDelta { get; set; }
    public bool IsDraging { get; set; }
    public bool IsSelect { get; set; }
    public bool IsRemove { get; set; }
    public bool IsCraftPressed { get; set; }
    public bool DoubleTap { get; set; }

    /// <summary>The pad's look stick this frame, in degrees a second of camera turn (y up).</summary>
    public Vector2 PadLook { get; set; }

    /// <summary>The body under the last selecting touch.</summary>
    public GameObject? SelectObject => _selectObject;

    public bool IsCraft => _isCraft;

    public PlayerNewInput? Actions => _playerInput;

    protected override void Awake()
    {
        _playerInput = new PlayerNewInput(Input);
        Runtime.GetSystem<PlayerControls>().Register(_playerInput.asset);
    }

    protected override void OnEnable() => _playerInput?.Enable();

    protected override void OnDisable() => _playerInput?.Disable();

    // The mask's number is the ray's length. Like the drag tool's ray it passes what ignores rays (a character's
    // capsule), so a touch on a character lands on the body part under the finger, not on the capsule.
    private GameObject? PhysicsRaycast(Ray ray, float length) =>
        this.Physics().Raycast(ray, out var hit, length, PhysicsWorld.DefaultRaycastLayers) ? hit.collider.gameObject : null;

    public bool CheckPressedSpawn(Touch touch)
    {
        foreach (var zone in _rotationZones)
            if (zone is not null && zone.ContainsScreenPoint(touch.position))
                return true;
        return false;
    }

    public void ChangeIsCraft(bool isCraft) => _isCraft = isCraft;

    public void ChangeIsRemove(bool isRemove) => IsRemove = isRemove;

    public void DisableTouchSpawn() => IsCraftPressed = false;

    public void StopChangeTouchPosition()
    {
        _isRotate = false;
        _moveTouchID = -1;
        InputMouseX = 0f;
        InputMouseY = 0f;
    }

    // Ctrl is also the modifier of undo and redo: once it has made a chord with their keys it stops
    // flying the camera down until it is let go
    private bool _ctrlChord;

    private bool CtrlChord()
    {
        if (!(Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
            return _ctrlChord = false;
        var controls = Runtime.GetSystem<PlayerControls>();
        if (controls.Action("Global", "Undo").IsPressed() || controls.Action("Global", "Redo").IsPressed())
            _ctrlChord = true;
        return _ctrlChord;
    }

    protected override void Update()
    {
        if (_gameMode is not null && _gameMode.StateGame == GameMode.State.MainScreen)
        {
            Input.Cursor.grabbed = false;
            return;
        }
        var actions = _playerInput!.FreeCamera;
        var move = actions.Move.ReadVector2();
        InputH = move.X;
        InputV = move.Y;
        PressSpace = actions.Up.IsPressed();
        var chord = CtrlChord();
        PressCtrl = actions.Down.IsPressed() && !chord;
        PressThrow = actions.Throw.IsPressed();
        PressLetGo = actions.LetGo.IsPressed();
        var controlling = _gameMode is not null && _gameMode.StateGame == GameMode.State.CharacterMovement;
        PadLook = Runtime.GetSystem<PlayerControls>().ReadPad(controlling ? "Character" : "Sandbox", "Look") * PadTurnSpeed;

        if (PressLetGo || PressThrow)
        {
            IsSelect = false;
            _throwButton?.gameObject.SetActive(false);
            _letGoButton?.gameObject.SetActive(false);
            GameAnalytics.gameAnalytics?.LogEvent(PressThrow ? "tap_throw" : "tap_put_down");
        }

        ProcessTouches();
        // a mouse drag that turns the view holds the pointer, so it turns on raw motion and never meets the screen's edge
        Input.Cursor.grabbed = _isRotate && _moveTouchID == 0 && Input.MouseIsFingerZero && Input.GetMouseButton(0) &&
                               Knockabout.Game.UI.PlayerSettings.RawMouse.IsOn(SettingsStore);
    }

    private void ProcessTouches()
    {
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (_isCraft)
                    {
                        IsCraftPressed = CheckPressedSpawn(touch);
                        _selectTouchID = touch.fingerId;
                        InputSelectDelta = new Vector3(touch.position, 0);
                    }
                    else
                        SelectionCheck(touch);
                    RotationCheck(touch);
                    break;

                case TouchPhase.Moved:
                    IsCraftPressed = false;
                    if (_isRotate && touch.fingerId == _moveTouchID)
                    {
                        _touchDelta = touch.position - _touchStartPos;
                        InputMouseX = _touchDelta.X;
                        InputMouseY = _touchDelta.Y;
                        _touchStartPos = touch.position;
                        // the rest of the list waits for the next frame
                        return;
                    }
                    if (IsDraging)
                    {
                        if (!IsSelect && touch.fingerId == _selectTouchID)
                            InputSelectDelta = new Vector3(touch.position, 0);
                        _dragTime += Time.deltaTime;
                    }
                    break;

                case TouchPhase.Ended:
                    Ended(touch);
                    break;
            }
        }
    }

    private void Ended(Touch touch)
    {
        if (touch.fingerId == _moveTouchID)
        {
            _moveTouchID = -1;
            _isRotate = false;
            InputMouseX = 0f;
            InputMouseY = 0f;
        }

        var target = _selectObject is { IsAlive: true } ? _selectObject : null;
        var dontMove = target?.GetComponent<IDontMoveble>() is not null;
        if (_gameMode is not null && _gameMode.StateGame == GameMode.State.Remove)
        {
            if (_dragTime < 0.1f && IsDraging && !dontMove)
            {
                IsRemove = true;
                _selectTouchID = touch.fingerId;
                InputSelectDelta = new Vector3(touch.position, 0);
            }
        }
        else if (_dragTime < 0.02f && IsDraging && !dontMove)
        {
            var moveble = target?.GetComponent<IMoveble>();
            if (moveble is not null)
            {
                if (Time.time - _lastTapTime <= _maxDoubleTapTrashold)
                {
                    DoubleTap = true;
                    _lastTapTime = 0f;
                    moveble.DoubleTapHandler();
                }
                else
                {
                    StartCoroutine(SingleTap(moveble));
                    _lastTapTime = Time.time;
                }
            }
            else
            {
                if (target?.GetComponent<IThrowing>() is not null)
                    _throwButton?.gameObject.SetActive(true);
                if (target?.GetComponent<ISelectableObject>() is not null)
                {
                    _letGoButton?.gameObject.SetActive(true);
                    IsSelect = true;
                }
            }
            _selectTouchID = touch.fingerId;
            InputSelectDelta = new Vector3(touch.position, 0);
        }

        _dragTime = 0f;
        if (touch.fingerId == _selectTouchID)
        {
            IsDraging = false;
            _selectTouchID = -1;
        }
    }

    private void SelectionCheck(Touch touch)
    {
        if (_gameMode is not null && _gameMode.StateGame == GameMode.State.CharacterMovement)
            return;
        if (_camera is null)
            return;
        var ray = _camera.ScreenPointToRay(new Vector3(touch.position, 0));
        var hit = (TapRaycast ?? PhysicsRaycast)(ray, _layerMask);
        if (hit is null || !CheckPressedSpawn(touch))
            return;
        // only a collider with a body of its own is something to drag (the drag tool asks the same); any other
        // touch turns the camera
        var body = hit.GetComponent<Rigidbody>();
        _selectObject = body?.gameObject;
        if (body is null)
            return;
        if (Vector3.Distance(transform.position, body.position) >= _rayLenght || IsDraging || _isRotate || IsSelect)
            return;
        IsDraging = true;
        _selectTouchID = touch.fingerId;
        InputSelectDelta = new Vector3(touch.position, 0);
    }

    private void RotationCheck(Touch touch)
    {
        if (IsDraging || _isRotate)
            return;
        _touchStartPos = touch.position;
        // a finger that went down on a widget (the joystick, a button) steers that widget, not the view
        if (CheckPressedSpawn(touch) && !Runtime.GetSystem<UISystem>().IsFingerBlocked(touch.fingerId))
        {
            _isRotate = true;
            _moveTouchID = touch.fingerId;
        }
    }

    private IEnumerator SingleTap(IMoveble moveble)
    {
        yield return new WaitForSeconds(_maxDoubleTapTrashold);
        if (DoubleTap)
        {
            DoubleTap = false;
            yield break;
        }
        IsSelect = true;
        Log.Info("Одиночный");
        moveble.OneTapHandler();
        var target = _selectObject;
        if (target?.GetComponent<IThrowing>() is not null)
        {
            _throwButton?.gameObject.SetActive(true);
            Log.Info("12356789");
        }
        if (target?.GetComponent<ISelectableObject>() is not null)
        {
            _letGoButton?.gameObject.SetActive(true);
            Log.Info("123");
        }
    }
}
