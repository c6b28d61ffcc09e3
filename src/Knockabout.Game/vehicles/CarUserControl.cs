using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Input;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// Turns the driving buttons and the keys into steering <c>h</c> and throttle <c>v</c>, and while the car
/// is driven feeds them to its controller every physics step (the foot brake is the same <c>v</c>: its
/// negative part brakes and reverses). The hand brake is held with its own control (Space, a pad's A).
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
    private bool _throttleHeld, _brakeHeld, _steerHeld;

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
        // the player's car controls (W/S, A/D or the arrows, Space; a pad's triggers, left stick and A, or what
        // the player bound instead) move h and v on every car, driven or not; only a driven car passes them on.
        // A key counts in full, a trigger or a stick as far as it is pushed.
        var map = Runtime.GetSystem<PlayerControls>().Map("Car");
        var throttle = Depth(map.FindAction("Throttle")!);
        var brake = Depth(map.FindAction("Brake")!);
        var steer = Math.Clamp(map.FindAction("Steer")!.ReadVector2().X, -1f, 1f);
        var step = Time.deltaTime * _speed;
        if (throttle > 0f && v < throttle)
            v += step;
        if (brake > 0f && v > -brake)
            v -= step;
        if (steer > 0f && h < steer)
            h += step;
        if (steer < 0f && h > steer)
            h -= step;
        if ((_throttleHeld && throttle <= 0f) || (_brakeHeld && brake <= 0f))
            v = 0f;
        if (_steerHeld && steer == 0f)
            h = 0f;
        _throttleHeld = throttle > 0f;
        _brakeHeld = brake > 0f;
        _steerHeld = steer != 0f;
        _handbrake = IsDriven && map.FindAction("HandBrake")!.IsPressed() ? 1f : 0f;
    }

    // how far a pedal is pressed: nothing below half way for a key, the trigger's own travel for a pad
    private static float Depth(InputAction action)
    {
        var x = action.ReadVector2().X;
        return x >= 0.05f ? Math.Min(1f, x) : 0f;
    }

    protected override void FixedUpdate()
    {
        if (_joystick is null)
            return;
        m_Car?.Move(h, v, v, _handbrake);
    }
}
