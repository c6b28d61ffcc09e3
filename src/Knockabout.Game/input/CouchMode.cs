using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// Two players at one screen: with a pad connected, the pad player takes a character (A on it) and
/// drives it with the pad alone, its orbit camera framing it, while the player at the mouse and
/// keyboard goes on spawning, dragging and throwing in the same view; the sandbox tools stay live.
/// The pad's back button, its leaving, or the character's death hands the view back to the free camera.
/// </summary>
public sealed class CouchMode : Behaviour
{
    private static readonly HashSet<string> PadOnly = ["Gamepad"];
    private static readonly HashSet<string> KeyboardAndMouse = ["Keyboard", "Mouse"];

    public VirtualCamera? _freeCamera;
    public PlayerInput? _playerInput;

    private bool _wanted;
    private ThirdPersonUserControl? _control;
    private Character? _character;
    private VirtualCamera? _camera;

    /// <summary>The menu's switch is on and a pad is there to play with.</summary>
    public bool IsOn => _wanted && Input.Gamepad.connected;

    /// <summary>The switch itself, whether or not a pad is connected.</summary>
    public bool Wanted => _wanted;

    /// <summary>The pad player drives a character now.</summary>
    public bool DrivesCharacter => _character is not null;

    public Character? Character => _character;

    public void Toggle() => SetWanted(!_wanted);

    public void SetWanted(bool on)
    {
        _wanted = on;
        if (!on)
            Release();
    }

    protected override void Start()
    {
        _playerInput ??= FindObjectOfType<PlayerInput>();
    }

    protected override void OnDisable() => Release();

    /// <summary>The pad player takes the character instead of a full takeover; false when couch mode is off.</summary>
    public bool Take(Character character, ThirdPersonUserControl? control, VirtualCamera? camera)
    {
        if (!IsOn || control is null)
            return false;
        Release();
        _character = character;
        _control = control;
        _camera = camera;
        // no on-screen controls: the pad alone steers it, relative to its own camera
        control.Initialize(null, null, null, null);
        if (camera is not null)
            camera.Priority = 2;
        if (_freeCamera is not null)
            _freeCamera.Priority = 0;
        SplitDevices(true);
        return true;
    }

    public void Release()
    {
        if (_character is null)
            return;
        if (!_character.IsDestroyed)
            _character.Deselect();
        _control?.Disable();
        if (_camera is { IsDestroyed: false })
            _camera.Priority = 0;
        if (_freeCamera is not null)
            _freeCamera.Priority = 1;
        _character = null;
        _control = null;
        _camera = null;
        SplitDevices(false);
    }

    // the pad's buttons drive the character; the keys and the mouse keep the sandbox and the menus
    private void SplitDevices(bool split)
    {
        var controls = Runtime.GetSystem<PlayerControls>();
        controls.Map("Character").devices = split ? PadOnly : null;
        foreach (var map in new[] { "Sandbox", "Menu" })
            controls.Map(map).devices = split ? KeyboardAndMouse : null;
        if (_playerInput?.Actions is { } actions)
            actions.FreeCamera.map.devices = split ? KeyboardAndMouse : null;
    }

    protected override void Update()
    {
        if (_character is null)
            return;
        var leave = !IsOn || _character.IsDestroyed || _character.IsDead ||
                    Runtime.GetSystem<PlayerControls>().Action("Character", "Exit").WasPressedThisFrame();
        if (leave)
            Release();
    }
}
