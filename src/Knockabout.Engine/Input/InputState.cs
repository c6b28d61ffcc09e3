using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// This frame's touches, mouse, keys, scroll and screen size. A device layer (the desktop window, or a
/// test through the host) writes raw state at any time; <see cref="Latch"/> at the start of each frame
/// turns it into the edges and phases that game code reads. Screen positions are pixels from the
/// bottom-left corner, y up. With <see cref="MouseIsFingerZero"/> the left button is finger 0.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _rawKeyPressed = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];

    private readonly bool[] _rawMouse = new bool[MouseButtons];
    private readonly bool[] _rawMousePressed = new bool[MouseButtons];
    private readonly bool[] _rawMouseReleased = new bool[MouseButtons];
    private readonly bool[] _mouse = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];

    private readonly List<RawFinger> _rawFingers = new();
    private readonly List<Touch> _touches = new();
    private Vector2 _rawMousePosition;
    private Vector2 _lastMousePosition;
    private float _rawScroll;
    private readonly List<char> _rawChars = new();
    private readonly List<char> _chars = new();

    /// <summary>Pointer lock and visibility wanted by the game (the orbit camera sets them).</summary>
    public CursorState Cursor { get; } = new();

    /// <summary>The first gamepad, latched with the rest.</summary>
    public GamepadState Gamepad { get; } = new();

    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    /// <summary>On the desktop the left mouse button acts as finger 0.</summary>
    public bool MouseIsFingerZero { get; set; } = true;

    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public float mouseScrollDelta { get; private set; }

    public bool mousePresent { get; set; } = true;

    public int touchCount => _touches.Count;

    public IReadOnlyList<Touch> touches => _touches;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> inputString => _chars;

    /// <summary>
    /// While a text field takes the keyboard, actions bound to keys do not hear them (typing "1" spawns nothing);
    /// the field reads the keys and characters itself.
    /// </summary>
    public bool keyboardToText { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    public bool GetKeyUp(Key key) => _keysUp[(int)key];

    public bool anyKey
    {
        get
        {
            foreach (var k in _keys)
                if (k)
                    return true;
            return false;
        }
    }

    public bool anyKeyDown
    {
        get
        {
            foreach (var k in _keysDown)
                if (k)
                    return true;
            return false;
        }
    }

    /// <summary>One control path's value now ("&lt;Gamepad&gt;/rightStick"); buttons read as (1, 0) while held.</summary>
    public Vector2 ReadControl(string path) => InputControlPaths.Read(this, path);

    /// <summary>True when the control at the path went down this frame.</summary>
    public bool PressedThisFrame(string path) => InputControlPaths.PressedThisFrame(this, path);

    /// <summary>The first key that went down this frame (for "press a key" prompts), or null.</summary>
    public Key? FirstKeyDown()
    {
        for (var k = 1; k < KeyCount; k++)
            if (_keysDown[k])
                return (Key)k;
        return null;
    }

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && _mouse[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtons && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtons && _mouseUp[button];

    // ------------------------------------------------------------ device side

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_rawKeys[i])
            _rawKeyPressed[i] = true;
        _rawKeys[i] = down;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= MouseButtons)
            return;
        if (down && !_rawMouse[button])
            _rawMousePressed[button] = true;
        if (!down && _rawMouse[button])
            _rawMouseReleased[button] = true;
        _rawMouse[button] = down;
        if (button == 0 && MouseIsFingerZero)
            SetFinger(0, _rawMousePosition, down);
    }

    public void SetMousePosition(Vector2 position)
    {
        _rawMousePosition = position;
        if (MouseIsFingerZero && _rawMouse[0])
            SetFinger(0, position, true);
    }

    public void AddScroll(float notches) => _rawScroll += notches;

    public void AddChar(char c) => _rawChars.Add(c);

    /// <summary>Puts a finger down, moves it, or lifts it.</summary>
    public void SetFinger(int fingerId, Vector2 position, bool down)
    {
        var i = FindRaw(fingerId);
        if (i < 0)
        {
            if (!down)
                return;
            _rawFingers.Add(new RawFinger { Id = fingerId, Position = position, Down = true, PressedSinceLatch = true, Last = position });
            return;
        }
        var f = _rawFingers[i];
        f.Position = position;
        if (down && !f.Down)
            f.PressedSinceLatch = true;
        if (!down && f.Down)
            f.ReleasedSinceLatch = true;
        f.Down = down;
        _rawFingers[i] = f;
    }

    /// <summary>The system took the finger away (a call, a gesture): it ends as cancelled.</summary>
    public void CancelFinger(int fingerId)
    {
        var i = FindRaw(fingerId);
        if (i < 0)
            return;
        var f = _rawFingers[i];
        f.Canceled = true;
        f.Down = false;
        _rawFingers[i] = f;
    }

    /// <summary>Lifts everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var k = 0; k < KeyCount; k++)
            _rawKeys[k] = false;
        for (var b = 0; b < MouseButtons; b++)
            _rawMouse[b] = false;
        for (var i = 0; i < _rawFingers.Count; i++)
            CancelFinger(_rawFingers[i].Id);
        Gamepad.ReleaseAll();
    }

    /// <summary>Turns the raw state into this frame's input; the runtime calls it first in every frame.</summary>
    public void Latch()
    {
        for (var k = 0; k < KeyCount; k++)
        {
            var was = _keys[k];
            // a press and release between two frames is down now and up next frame
            var now = _rawKeys[k] || _rawKeyPressed[k];
            _keysDown[k] = now && !was;
            _keysUp[k] = was && !now;
            _keys[k] = now;
            _rawKeyPressed[k] = false;
        }
        for (var b = 0; b < MouseButtons; b++)
        {
            var was = _mouse[b];
            if (was && _rawMouseReleased[b] && _rawMousePressed[b])
            {
                // let go and pressed again between two frames: up now, and the new press goes down next frame
                _mouseDown[b] = false;
                _mouseUp[b] = true;
                _mouse[b] = false;
                _rawMouseReleased[b] = false;
                continue;
            }
            var now = _rawMouse[b] || _rawMousePressed[b];
            _mouseDown[b] = now && !was;
            _mouseUp[b] = was && !now;
            _mouse[b] = now;
            _rawMousePressed[b] = false;
            _rawMouseReleased[b] = false;
        }
        mousePosition = _rawMousePosition;
        mouseDelta = mousePosition - _lastMousePosition;
        _lastMousePosition = mousePosition;
        mouseScrollDelta = _rawScroll;
        _rawScroll = 0f;
        _chars.Clear();
        _chars.AddRange(_rawChars);
        _rawChars.Clear();
        LatchTouches();
        Gamepad.Latch();
    }

    private void LatchTouches()
    {
        _touches.Clear();
        for (var i = 0; i < _rawFingers.Count; i++)
        {
            var f = _rawFingers[i];
            TouchPhase phase;
            // a reported finger pressed again was lifted first: that touch ends now and the new one begins next frame
            var again = !f.Canceled && f.Reported && f.PressedSinceLatch;
            if (f.Canceled)
                phase = TouchPhase.Canceled;
            else if (again)
                phase = TouchPhase.Ended;
            else if (f.PressedSinceLatch || !f.Reported)
                phase = TouchPhase.Began;
            else if (!f.Down)
                phase = TouchPhase.Ended;
            else
                phase = f.Position != f.Last ? TouchPhase.Moved : TouchPhase.Stationary;

            var delta = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Last;
            _touches.Add(new Touch(f.Id, f.Position, delta, phase));
            f.Last = f.Position;
            f.Reported = !again;
            // a finger pressed and lifted between two frames begins now and ends next frame
            f.PressedSinceLatch = again;
            f.ReleasedSinceLatch = false;
            _rawFingers[i] = f;
        }
        // fingers that ended or were cancelled this frame are gone next frame
        for (var i = _rawFingers.Count - 1; i >= 0; i--)
        {
            var f = _rawFingers[i];
            var reportedPhase = _touches[i].phase;
            if (reportedPhase is TouchPhase.Ended or TouchPhase.Canceled && f.Reported)
                _rawFingers.RemoveAt(i);
        }
    }

    private int FindRaw(int id)
    {
        for (var i = 0; i < _rawFingers.Count; i++)
            if (_rawFingers[i].Id == id)
                return i;
        return -1;
    }

    private struct RawFinger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Last;
        public bool Down;
        public bool PressedSinceLatch;
        public bool ReleasedSinceLatch;
        public bool Canceled;
        public bool Reported;
    }
}
