using Knockabout.Game.Props;

namespace Knockabout.Game.Input;

/// <summary>Flies the free camera rig from the movement intents, kept inside the play volume.</summary>
public sealed class FreeCameraMovement : Behaviour
{
    public PlayerInput? _playerInput;
    public float _speed = 10f;
    public Transform? _camera;
    public BoxBorder? _border;
    private Vector3 _upDirection;

    public float Speed => _speed;

    public void SetSpeed(float speed) => _speed = speed;

    protected override void LateUpdate()
    {
        if (_playerInput is null || _camera is null)
            return;
        var forward = _camera.forward;
        var right = _camera.right;
        _upDirection = _playerInput.PressSpace ? Vector3.UnitY : _playerInput.PressCtrl ? -Vector3.UnitY : Vector3.Zero;
        var v = Normalized(forward * _playerInput.InputV + right * _playerInput.InputH);
        var vertical = Normalized(_upDirection);
        // the free camera flies in real time: the player looks round a paused or slowed scene
        var p = _camera.position + (vertical + v) * _speed * Time.unscaledDeltaTime;
        if (_border is not null)
            p = new Vector3(
                Math.Clamp(p.X, _border.LeftBorder, _border.RightBorder),
                Math.Clamp(p.Y, _border.BottomBorder, _border.TopBorder),
                Math.Clamp(p.Z, _border.DownBorder, _border.ForwardBorder));
        _camera.position = p;
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
}
