/*
 * Checks the path of gamepad input from raw writes to the actions that read it. SetConnected,
 * SetButton and SetAxis only note new values, and Latch makes them the state of the frame and
 * works out the press and release edges, so each test writes, latches and then reads. The later
 * tests bind pad controls to actions through a JSON map and turn control paths into numbers and
 * back.
 */
using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class GamepadStateTests
{
    /// <summary>
    /// Jump lists the space key first and the pad's south button second; the override test
    /// addresses these two by index, so their order matters.
    /// </summary>
    private const string Map = """
        { "name": "Pad", "maps": [ { "name": "Play",
          "actions": [ { "name": "Move", "type": "Value" }, { "name": "Jump", "type": "Button" }, { "name": "Shoot", "type": "Button" },
                       { "name": "Up", "type": "Button" } ],
          "bindings": [ { "path": "<Gamepad>/leftStick", "action": "Move" },
                        { "path": "<Keyboard>/space", "action": "Jump" }, { "path": "<Gamepad>/buttonSouth", "action": "Jump" },
                        { "path": "<Gamepad>/rightTrigger", "action": "Shoot" }, { "path": "<Gamepad>/leftStick/up", "action": "Up" } ] } ] }
        """;

    /// <summary>
    /// The dead zone goes by length and not by axis: (0.1, 0.1) has length 0.141 and reads 0. The
    /// diagonal (0.8, 0.8) has length 1.131 and is held to 1.
    /// </summary>
    [Theory]
    // (raw x, raw y) -> processed length: nothing inside the dead zone, full at the rim, finer than straight in between
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.8f, 0.8f, 1f)]
    [InlineData(0.575f, 0f, 0.329876f)]
    public void Sticks_pass_a_round_dead_zone_and_a_curve(float x, float y, float expected)
    {
        var pad = new GamepadState();
        pad.SetConnected(true);
        pad.SetAxis(GamepadAxis.LeftX, x);
        pad.SetAxis(GamepadAxis.LeftY, y);
        pad.Latch();
        Assert.Equal(expected, pad.leftStick.Length(), 3);
        // The processed stick must still point the way the raw one did. Zero results are left out,
        // since normalising a zero vector gives NaN.
        if (expected > 0f)
            Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(x, y)), Vector2.Normalize(pad.leftStick)) < 1e-4f);
    }

    [Fact]
    public void A_pad_that_leaves_lets_go_of_everything_with_release_edges_and_bad_values_read_as_nothing()
    {
        var input = new InputState();
        var pad = input.Gamepad;
        pad.SetConnected(true, "Pad");
        pad.SetButton(GamepadButton.South, true);
        pad.SetAxis(GamepadAxis.RightTrigger, float.NaN);
        pad.SetAxis(GamepadAxis.LeftX, 1f);
        input.Latch();
        // connectionChanged has three states: true when the pad came with this latch, false when
        // it left, and null when nothing changed, as after the second latch below.
        Assert.Equal(true, pad.connectionChanged);
        Assert.True(pad.GetButtonDown(GamepadButton.South));
        // The NaN written above must come out as 0, or it would spread into whatever is computed
        // from the trigger.
        Assert.Equal(0f, pad.rightTrigger);
        input.Latch();
        Assert.Null(pad.connectionChanged);

        // The button and the stick are not released by hand here; the disconnect alone has to
        // produce the release edge and the centred stick.
        pad.SetConnected(false);
        input.Latch();
        Assert.Equal(false, pad.connectionChanged);
        Assert.False(pad.connected);
        Assert.True(pad.GetButtonUp(GamepadButton.South));
        Assert.False(pad.GetButton(GamepadButton.South));
        Assert.Equal(Vector2.Zero, pad.leftStick);
        // nothing written while it is away sticks either
        pad.SetButton(GamepadButton.East, true);
        input.Latch();
        Assert.False(pad.GetButton(GamepadButton.East));
    }

    [Fact]
    public void Actions_read_pad_controls_and_a_players_override_replaces_the_default()
    {
        var input = new InputState();
        var asset = InputActionAsset.FromJson(Map, input);
        asset.Enable();
        var play = asset.FindActionMap("Play", true)!;
        var jump = play.FindAction("Jump", true)!;
        var shoot = play.FindAction("Shoot", true)!;
        var up = play.FindAction("Up", true)!;
        Assert.All(play.bindings, b => Assert.True(b.IsResolved, b.path));

        input.Gamepad.SetConnected(true);
        input.Gamepad.SetButton(GamepadButton.South, true);
        input.Gamepad.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        // One axis feeds two actions: Move reads the whole stick as a vector, and Up reads the
        // same push as a button.
        input.Gamepad.SetAxis(GamepadAxis.LeftY, 1f);
        input.Latch();
        Assert.True(jump.WasPressedThisFrame());
        Assert.True(shoot.WasPressedThisFrame());
        Assert.True(up.WasPressedThisFrame());
        Assert.Equal(new Vector2(0, 1), play.FindAction("Move", true)!.ReadVector2());
        input.Latch();
        // The trigger is still at 0.9 with nothing new written, so the action stays pressed but
        // its press edge lasts for one latch only.
        Assert.True(shoot.IsPressed());
        Assert.False(shoot.WasPressedThisFrame());

        // Overrides replace the paths from the map. The south button is still held down, yet Jump
        // reads as released after the next latch, and from then on J triggers it.
        jump.bindings[0].overridePath = InputControlCodes.Keyboard(Key.J);
        jump.bindings[1].overridePath = "";
        input.Latch();
        Assert.False(jump.IsPressed());
        input.SetKey(Key.J, true);
        input.Latch();
        Assert.True(jump.WasPressedThisFrame());
    }

    [Theory]
    [InlineData("<Keyboard>/j")]
    [InlineData("<Keyboard>/leftCtrl")]
    [InlineData("<Keyboard>/space")]
    [InlineData("<Mouse>/rightButton")]
    [InlineData("<Gamepad>/buttonSouth")]
    [InlineData("<Gamepad>/rightTrigger")]
    [InlineData("<Gamepad>/leftStick")]
    [InlineData("")]
    public void Control_paths_survive_being_stored_as_numbers(string path)
    {
        var code = InputControlCodes.ToCode(path);
        // None of these paths may be stored as 0, so a 0 cannot be mistaken for one of them.
        Assert.NotEqual(0, code);
        Assert.Equal(path, InputControlCodes.FromCode(code));
    }

    /// <summary>
    /// Numbers that match no control give null instead of an exception, so a stale or damaged
    /// setting can be passed in directly.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1999)]
    [InlineData(3999)]
    public void A_stored_number_that_names_nothing_reads_as_null(int code) => Assert.Null(InputControlCodes.FromCode(code));
}
