using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Input;

/// <summary>
/// "Watch": while a fight or a dance runs, flies the free camera by itself to frame every character taking part,
/// smoothly, turning slowly round them. The player's "Watch" control (V) or the watch button switches it; flying or turning the camera
/// by hand hands it back to the player, and it ends with the fight or the dance.
/// </summary>
public sealed class WatchCamera : Behaviour
{
    public ObjectContainer? _container;
    public GameMode? _gameMode;
    public PlayerInput? _playerInput;
    public FreeCameraMouseTracker? _tracker;
    public Transform? _camera;
    public BoxBorder? _border;

    /// <summary>The watch button: shown while there is something to watch.</summary>
    public CanvasGroup? _button;

    /// <summary>How far the camera looks down on the action, in degrees, and how fast it circles it.</summary>
    public float _pitch = 24f;
    public float _orbitSpeed = 4f;

    /// <summary>How quickly the camera closes on its framing, per second.</summary>
    public float _follow = 1.8f;

    private bool _shown = true;

    public bool IsWatching { get; private set; }

    /// <summary>Whether a fight or a dance is running, the only times there is something to watch.</summary>
    public bool CanWatch => _gameMode is { StateGame: GameMode.State.FreeCamera or GameMode.State.Craft or GameMode.State.Remove }
        && _gameMode.StateGameCharacters is GameMode.StateCharacters.Fight or GameMode.StateCharacters.Dance;

    public void Toggle() => IsWatching = !IsWatching && CanWatch;

    protected override void Update()
    {
        if (Runtime.GetSystem<PlayerControls>().Action("Sandbox", "Watch").WasPressedThisFrame())
            Toggle();
        var can = CanWatch;
        if (!can)
            IsWatching = false;
        if (can != _shown)
        {
            _shown = can;
            if (can)
                VisibilityGroup.Show(_button);
            else
                VisibilityGroup.Hide(_button);
        }
    }

    protected override void LateUpdate()
    {
        if (!IsWatching || _camera is null)
            return;
        // the player takes the camera back by flying or turning it
        if (_playerInput is { } p && (p.InputH != 0f || p.InputV != 0f || p.InputMouseX != 0f || p.InputMouseY != 0f || p.PressSpace || p.PressCtrl))
        {
            IsWatching = false;
            return;
        }
        if (!Framing(out var centre, out var radius))
            return;
        var yaw = _camera.eulerAngles.Y + _orbitSpeed * Time.deltaTime;
        var rotation = Euler.ToQuaternion(_pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // far enough back that the group fills most of the height of the view
        var distance = (radius + 1.2f) * 1.6f;
        var target = centre + new Vector3(0f, 0.8f, 0f) - forward * distance;
        if (_border is not null)
            target = new Vector3(Math.Clamp(target.X, _border.LeftBorder, _border.RightBorder),
                Math.Clamp(target.Y, MathF.Max(1.5f, _border.BottomBorder), _border.TopBorder),
                Math.Clamp(target.Z, _border.DownBorder, _border.ForwardBorder));
        var t = 1f - MathF.Exp(-_follow * Time.deltaTime);
        _camera.SetPositionAndRotation(Vector3.Lerp(_camera.position, target, t), Quaternion.Slerp(_camera.rotation, rotation, t));
        // the mouse tracker eases towards its own angles every frame: they follow the watch, so it does not pull back
        var e = _camera.eulerAngles;
        _tracker?.SetMouseRotation(e.Y, e.X > 180f ? e.X - 360f : e.X);
    }

    // the middle of the living characters and how far round it they stand
    private bool Framing(out Vector3 centre, out float radius)
    {
        centre = Vector3.Zero;
        radius = 0f;
        if (_container is null)
            return false;
        var n = 0;
        var players = _container._players;
        for (var i = 0; i < players.Count; i++)
            if (Where(players[i]) is { } p)
            {
                centre += p;
                n++;
            }
        if (n == 0)
            return false;
        centre /= n;
        // the crowd, not its stragglers: half again the mean distance from the middle, no more than the farthest
        var farthest = 0f;
        var sum = 0f;
        for (var i = 0; i < players.Count; i++)
            if (Where(players[i]) is { } p)
            {
                var d = Vector3.Distance(p, centre);
                farthest = MathF.Max(farthest, d);
                sum += d;
            }
        radius = Math.Clamp(MathF.Min(farthest, 1.5f * sum / n), 1.5f, 25f);
        return true;
    }

    private static Vector3? Where(Character? c)
    {
        if (c is null || c.IsDestroyed || c.IsDead)
            return null;
        return c._ragdoll is { muscles.Count: > 0 } r && r.muscles[0].rigidbody is { } body ? body.position : c.transform.position;
    }
}
