using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Engine.Vehicles;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// Turns the driving buttons and the keys into steering <c>h</c> and throttle <c>v</c>, and while the car
/// is driven feeds them to its controller every physics step (the foot brake is the same <c>v</c>: its
/// negative part brakes and reverses). Space holds the hand brake.
/// </summary>
public sealed class CarUserControl : Behaviour
{
    public float _speed = 3f;
    public Joystick? _joystick;
    public CarController? m_Car;
    public CarMovementButton? _upButton;
    public CarMovementButton? _downButton;
    public CarMovementButton? _leftButton;
    public CarMovementButton? _rightButton;
    public float h;
    public float v;

    /// <summary>The hand brake, held with Space while driven.</summary>
    public float _handbrake;

    private Action? _upDown, _upUp, _downDown, _downUp, _leftDown, _leftUp, _rightDown, _rightUp;

    /// <summary>Whether the car is being driven (it has the joystick).</summary>
    public bool IsDriven => _joystick is not null;

    protected override void Awake()
    {
        m_Car ??= GetComponent<CarController>();
        _upDown = UpPress;
        _upUp = ReleaseVertical;
        _downDown = DownPress;
        _downUp = ReleaseVertical;
        _leftDown = LeftPress;
        _leftUp = ReleaseHorizontal;
        _rightDown = RightPress;
        _rightUp = ReleaseHorizontal;
    }

    public void Initialize(Joystick? joystick, CarMovementButton? upButton, CarMovementButton? downButton, CarMovementButton? leftButton,
        CarMovementButton? rightButton)
    {
        _joystick = joystick;
        _upButton = upButton;
        _downButton = downButton;
        _leftButton = leftButton;
        _rightButton = rightButton;
        Hook(_upButton, _upDown, _upUp);
        Hook(_downButton, _downDown, _downUp);
        Hook(_leftButton, _leftDown, _leftUp);
        Hook(_rightButton, _rightDown, _rightUp);
    }

    public void Deactive()
    {
        Unhook(_upButton, _upDown, _upUp);
        Unhook(_downButton, _downDown, _downUp);
        Unhook(_leftButton, _leftDown, _leftUp);
        Unhook(_rightButton, _rightDown, _rightUp);
        _joystick = null;
        _upButton = _downButton = _leftButton = _rightButton = null;
        _handbrake = 0f;
    }

    private static void Hook(CarMovementButton? button, Action? down, Action? up)
    {
        if (button is null)
            return;
        button.OnDown += down;
        button.OnUp += up;
    }

    private static void Unhook(CarMovementButton? button, Action? down, Action? up)
    {
        if (button is null)
            return;
        button.OnDown -= down;
        button.OnUp -= up;
    }

    // each press is one step: holding a button does not ramp it
    private void UpPress()
    {
        if (v < 1f)
            v += Time.deltaTime * _speed;
    }

    private void DownPress()
    {
        if (v > -1f)
            v -= Time.deltaTime * _speed;
    }

    private void RightPress()
    {
        if (h < 1f)
            h += Time.deltaTime * _speed;
    }

    private void LeftPress()
    {
        if (h > -1f)
            h -= Time.deltaTime * _speed;
    }

    private void ReleaseVertical() => v = 0f;

    private void ReleaseHorizontal() => h = 0f;

    protected override void Update()
    {
        // the keys move h and v on every car, driven or not; only a driven car passes them on
        var step = Time.deltaTime * _speed;
        if (Held(Key.W, Key.UpArrow) && v < 1f)
            v += step;
        if (Held(Key.S, Key.DownArrow) && v > -1f)
            v -= step;
        if (Held(Key.D, Key.RightArrow) && h < 1f)
            h += step;
        if (Held(Key.A, Key.LeftArrow) && h > -1f)
            h -= step;
        if (Released(Key.W, Key.UpArrow) || Released(Key.S, Key.DownArrow))
            v = 0f;
        if (Released(Key.D, Key.RightArrow) || Released(Key.A, Key.LeftArrow))
            h = 0f;
        _handbrake = IsDriven && Input.GetKey(Key.Space) ? 1f : 0f;
        ReadGamepad();
    }

    // Gamepad seam: the engine's input state has no gamepad axes yet. When it does, the left stick's x sets h,
    // the right trigger minus the left trigger sets v, and the south button the hand brake, here, while driven.
    private void ReadGamepad()
    {
    }

    private bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    private bool Released(Key a, Key b) => Input.GetKeyUp(a) || Input.GetKeyUp(b);

    protected override void FixedUpdate()
    {
        if (_joystick is null)
            return;
        m_Car?.Move(h, v, v, _handbrake);
    }
}
