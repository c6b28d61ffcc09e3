using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// The first gamepad: its buttons, sticks and triggers. The device layer (the window, or a test)
/// writes raw values at any time; <see cref="Latch"/> turns them into this frame's state with edges.
/// Sticks come out through a round dead zone and a response curve, so a worn stick at rest reads
/// zero and small pushes give fine control. A pad that leaves lets go of everything at once.
/// </summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _rawButtons = new bool[ButtonCount];
    private readonly bool[] _rawPressed = new bool[ButtonCount];
    private readonly float[] _rawAxes = new float[AxisCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _lastAxes = new float[AxisCount];
    private bool _rawConnected;
    private string _rawName = "";

    /// <summary>Stick travel that reads as nothing (0..1).</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>Exponent of the stick response past the dead zone: 1 straight, above 1 finer near the centre.</summary>
    public float StickCurve { get; set; } = 1.6f;

    /// <summary>The player's sensitivity of each stick: a factor on its processed value (1 as it comes).</summary>
    public float LeftStickScale { get; set; } = 1f;

    public float RightStickScale { get; set; } = 1f;

    /// <summary>Trigger travel that reads as nothing (0..1).</summary>
    public float TriggerDeadZone { get; set; } = 0.08f;

    /// <summary>A stick direction or trigger counts as pressed from this value.</summary>
    public const float PressPoint = 0.5f;

    public bool connected { get; private set; }

    public string name { get; private set; } = "";

    /// <summary>The pad arrived (true) or left (false) this frame; null when nothing changed.</summary>
    public bool? connectionChanged { get; private set; }

    public bool GetButton(GamepadButton b) => _buttons[(int)b];

    public bool GetButtonDown(GamepadButton b) => _down[(int)b];

    public bool GetButtonUp(GamepadButton b) => _up[(int)b];

    /// <summary>The processed axis: dead zone and curve applied to sticks, dead zone to triggers.</summary>
    public float GetAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Went past <see cref="PressPoint"/> (in the given sign, for a stick axis) this frame.</summary>
    public bool AxisPressedThisFrame(GamepadAxis a, float sign = 1f) =>
        _axes[(int)a] * sign >= PressPoint && _lastAxes[(int)a] * sign < PressPoint;

    public Vector2 leftStick => new(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);

    public Vector2 rightStick => new(_axes[(int)GamepadAxis.RightX], _axes[(int)GamepadAxis.RightY]);

    public float leftTrigger => _axes[(int)GamepadAxis.LeftTrigger];

    public float rightTrigger => _axes[(int)GamepadAxis.RightTrigger];

    /// <summary>The d-pad as a vector, y up.</summary>
    public Vector2 dpad => new((GetButton(GamepadButton.DpadRight) ? 1 : 0) - (GetButton(GamepadButton.DpadLeft) ? 1 : 0),
        (GetButton(GamepadButton.DpadUp) ? 1 : 0) - (GetButton(GamepadButton.DpadDown) ? 1 : 0));

    /// <summary>Any button went down this frame (for "press a button" prompts).</summary>
    public GamepadButton? FirstButtonDown()
    {
        for (var i = 0; i < ButtonCount; i++)
            if (_down[i])
                return (GamepadButton)i;
        return null;
    }

    // ------------------------------------------------------------ device side

    /// <summary>The pad is there or not; leaving releases every button and centres every axis.</summary>
    public void SetConnected(bool isConnected, string padName = "")
    {
        _rawConnected = isConnected;
        _rawName = isConnected ? padName ?? "" : "";
        if (!isConnected)
            ReleaseAll();
    }

    public void SetButton(GamepadButton b, bool down)
    {
        if (!_rawConnected)
            return;
        var i = (int)b;
        if (down && !_rawButtons[i])
            _rawPressed[i] = true;
        _rawButtons[i] = down;
    }

    /// <summary>Sticks −1..1 with y up, triggers 0..1; anything else (NaN from a bad driver) is clamped or read as 0.</summary>
    public void SetAxis(GamepadAxis a, float value)
    {
        if (!_rawConnected)
            return;
        var min = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _rawAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    /// <summary>Lets go of everything (the pad left, the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawButtons);
        Array.Clear(_rawAxes);
    }

    public void Latch()
    {
        connectionChanged = _rawConnected != connected ? _rawConnected : null;
        connected = _rawConnected;
        name = _rawName;
        for (var i = 0; i < ButtonCount; i++)
        {
            var was = _buttons[i];
            var now = _rawButtons[i] || _rawPressed[i];
            _down[i] = now && !was;
            _up[i] = was && !now;
            _buttons[i] = now;
            _rawPressed[i] = false;
        }
        Array.Copy(_axes, _lastAxes, AxisCount);
        Stick(GamepadAxis.LeftX, GamepadAxis.LeftY, LeftStickScale);
        Stick(GamepadAxis.RightX, GamepadAxis.RightY, RightStickScale);
        Trigger(GamepadAxis.LeftTrigger);
        Trigger(GamepadAxis.RightTrigger);
    }

    private void Stick(GamepadAxis ax, GamepadAxis ay, float scale)
    {
        var v = new Vector2(_rawAxes[(int)ax], _rawAxes[(int)ay]);
        var m = v.Length();
        var dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        if (m <= dz)
            v = Vector2.Zero;
        else
        {
            var scaled = Math.Min(1f, (m - dz) / (1f - dz));
            v *= MathF.Pow(scaled, Math.Max(0.1f, StickCurve)) / m * (float.IsFinite(scale) ? Math.Max(0f, scale) : 1f);
        }
        _axes[(int)ax] = v.X;
        _axes[(int)ay] = v.Y;
    }

    private void Trigger(GamepadAxis a)
    {
        var t = _rawAxes[(int)a];
        var dz = Math.Clamp(TriggerDeadZone, 0f, 0.95f);
        _axes[(int)a] = t <= dz ? 0f : Math.Min(1f, (t - dz) / (1f - dz));
    }
}
