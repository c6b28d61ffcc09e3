using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>Turns the free camera rig from the rotation intents, with pitch limits and smoothing.</summary>
public sealed class FreeCameraMouseTracker : Behaviour
{
    public PlayerInput? _playerInput;
    public float _elastic = 10f;
    public float _sencetivity = 0.2f;
    public Transform? _camera;
    public GameMode? _gameMode;
    public int _minRotation = -50;
    public int _maxRotation = 70;
    public float _mouseX;
    public float _mouseY;
    public bool _isActive = true;

    /// <summary>The player's "invert mouse Y" setting: dragging up looks down.</summary>
    public bool _invertY;

    public float Sencetivity => _sencetivity;

    public void SetSpeed(float speed) => _sencetivity = speed;

    public void SetMouseRotation(float x, float y)
    {
        _mouseX = x;
        _mouseY = y;
    }

    protected override void OnEnable()
    {
        if (_camera is null)
            return;
        var e = _camera.eulerAngles;
        _mouseX = e.Y;
        // read signed, so a camera tilted up starts tilted up instead of at the lower limit
        _mouseY = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void LateUpdate()
    {
        if (!_isActive || _playerInput is null || _camera is null)
            return;
        if (_gameMode is not null && _gameMode.StateGame == GameMode.State.CharacterMovement)
            return;
        // the mouse in pixels times the sensitivity, the pad's stick in degrees a second
        // real time, like the flight: looking round works in a paused or slowed scene
        var pad = _playerInput.PadLook * Time.unscaledDeltaTime;
        _mouseX += _playerInput.InputMouseX * _sencetivity + pad.X;
        var dy = _playerInput.InputMouseY * _sencetivity + pad.Y;
        _mouseY = Math.Clamp(_mouseY - (_invertY ? -dy : dy), _minRotation, _maxRotation);
        var target = Euler.ToQuaternion(_mouseY, _mouseX, 0f);
        var t = Math.Clamp(_elastic * Time.unscaledDeltaTime, 0f, 1f);
        _camera.rotation = Quaternion.Lerp(_camera.rotation, target, t);
    }
}
