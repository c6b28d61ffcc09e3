/*
 * Plays the sandbox through a simulated pad, from stick and button state down to what the camera,
 * catalogue, characters and drag do. Tests change the pad state on the host and then run frames,
 * because nothing reacts until a frame reads it. SandboxFixture serves the camera, catalogue and
 * drag tests, and ControlWorld those that take over a character. Several tests unplug the pad
 * while something is still held, to check that the input is let go. The helpers at the end place
 * things under the screen centre, press buttons and walk the menu focus.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;
using Knockabout.Game.UI;
using Pad = Knockabout.Engine.Input.GamepadButton;

namespace Knockabout.Game.Tests.Input;

/// <summary>A player with a pad and no mouse, fed through the engine's input state as the window would.</summary>
public class PadPlayTests
{
    [Fact]
    public void The_sticks_fly_and_turn_the_free_camera_and_a_pad_that_arrives_or_leaves_is_announced()
    {
        using var f = new SandboxFixture();
        var rig = f.Parts.Rig.transform;
        var cursor = MenuParts.Of(f.Host.Runtime)!.PadCursor!;
        f.Host.PadConnect();
        f.Host.RunFrames(2);
        Assert.Contains("Test pad", cursor.NoteText);
        var start = rig.position;
        var yaw = f.Parts.Tracker._mouseX;
        // Taken before the turn and flattened, since the camera yaws while it flies; the distance
        // is measured along this first heading.
        var forward = rig.forward with { Y = 0 };
        f.Host.PadStick(left: true, new Vector2(0, 1));
        f.Host.PadStick(left: false, new Vector2(1, 0));
        f.Host.RunFrames(30);
        Assert.True(Vector3.Dot(rig.position - start, Vector3.Normalize(forward)) > 2f, "the left stick flies forward");
        // The stick is held for 30 frames, half a second at 60 frames a second, so the range
        // stands for 80 to 200 units of yaw per second.
        Assert.InRange(f.Parts.Tracker._mouseX - yaw, 40f, 100f);
        // Both sticks go back to rest so that the climb measured next comes from the trigger
        // alone.
        f.Host.PadStick(left: true, Vector2.Zero);
        f.Host.PadStick(left: false, Vector2.Zero);
        f.Host.PadTrigger(left: false, 1f);
        var before = rig.position.Y;
        f.Host.RunFrames(20);
        Assert.True(rig.position.Y > before + 1f, "the right trigger flies up");
        // The trigger is still fully pressed when the pad goes, so a value that outlived it would
        // keep the camera climbing and fail the exact position check below.
        f.Host.PadConnect(false);
        f.Host.RunFrames(2);
        Assert.Contains(Brindleworks.Translations.Get("pad.disconnected", 0), cursor.NoteText);
        var resting = rig.position;
        f.Host.RunFrames(10);
        Assert.Equal(resting, rig.position);
    }

    [Fact]
    public void The_d_pad_picks_a_catalogue_entry_and_A_at_the_centre_of_the_screen_spawns_it_there()
    {
        using var f = new SandboxFixture();
        var cursor = MenuParts.Of(f.Host.Runtime)!.PadCursor!;
        f.Host.PadConnect();
        f.Host.RunFrame();
        var entry = f.Entry(Type.Box);
        // The d-pad only moves the focus; the button press that follows is what chooses the entry
        // and switches to Craft.
        FocusOn(f.Host, cursor, entry.GetComponent<Button>()!);
        Tap(f.Host, Pad.South);
        Assert.Equal(GameMode.State.Craft, f.Parts.GameMode.StateGame);
        // a nudge of the stick puts the pointer back in the world, at the centre
        f.Host.PadStick(left: false, new Vector2(0.6f, 0));
        f.Host.RunFrame();
        f.Host.PadStick(left: false, Vector2.Zero);
        f.Host.RunFrame();
        Assert.False(cursor.HasFocus);
        Assert.Equal(new Vector2(960, 540), cursor.Position);
        Tap(f.Host, Pad.South);
        Assert.Equal(1, f.Container.CurrentCount(Type.Box));
    }

    [Fact]
    public void A_takes_control_of_the_character_under_the_centre_and_the_pad_walks_punches_and_lets_go_of_all_when_unplugged()
    {
        using var w = new ControlWorld();
        var host = w.Host;
        var character = SpawnAtCentre(w);
        host.PadConnect();
        host.RunFrame();
        Tap(host, Pad.South);
        // The takeover is not immediate, so the test waits for the panel to name this character
        // before it checks the mode.
        host.RunUntil(() => w.Panel._currentCharacter == character, 200);
        Assert.Equal(GameMode.State.CharacterMovement, w.Mode.StateGame);

        var control = character._userControl!;
        var body = control.transform;
        var from = body.position;
        host.PadStick(left: true, new Vector2(0, 1));
        // it turns round to face away from its camera, then walks
        host.RunFrames(180);
        Assert.True(Vector3.Distance(from, body.position) > 1f, "the left stick walks");
        // The punch is seen through its analytics event, compared with the count before it because
        // earlier steps may have logged some.
        var punches = host.AnalyticsCount("tap_beat_shoot");
        Tap(host, Pad.West);
        Assert.Equal(punches + 1, host.AnalyticsCount("tap_beat_shoot"));

        // pulled out with the stick pushed and a button down: nothing goes on by itself
        host.PadButton(Pad.East, true);
        host.RunFrame();
        host.PadConnect(false);
        host.RunFrames(3);
        Assert.Equal(Vector3.Zero, control.m_Move);
        Assert.False(host.Runtime.GetSystem<PlayerControls>().Action("Character", "Crouch").IsPressed());
        Assert.False(character._userControl!.m_Character!.m_Crouching);
    }

    [Fact]
    public void The_right_trigger_holds_the_shoot_control_while_it_is_shown_and_a_pad_pulled_out_releases_it()
    {
        using var w = new ControlWorld();
        var host = w.Host;
        var character = w.Spawn(Type.Gopnik, new Vector3(0, 0, 5), 180f);
        w.Settle(character);
        w.TakeOver(character);
        var shoot = w.Panel._shootButton!;
        var downs = 0;
        var ups = 0;
        shoot.OnDown += () => downs++;
        shoot.OnUp += () => ups++;
        host.PadConnect();
        host.PadTrigger(left: false, 1f);
        host.RunFrames(2);
        // hidden (no rifle in hand), the trigger is not a shot
        Assert.Equal(0, downs);
        // Let go while the control is hidden, so that the next pull is a new press made with the
        // control shown.
        host.PadTrigger(left: false, 0f);
        host.RunFrame();
        shoot.Activate();
        host.PadTrigger(left: false, 1f);
        host.RunFrames(3);
        // Three frames with the trigger held give one press, not one a frame, and no release yet.
        Assert.Equal((1, 0), (downs, ups));
        // The trigger is never let go here, so the single release counted next can come only from
        // the lost pad.
        host.PadConnect(false);
        host.RunFrames(2);
        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void A_pad_pulled_out_in_the_middle_of_a_drag_lets_the_thing_go()
    {
        using var f = new SandboxFixture();
        var input = f.Parts.PlayerInput;
        // The crate starts half a metre above the ground, just short of the centre point, and gets
        // 30 frames to drop and settle before the pad reaches for it.
        var crate = f.Host.Runtime.Instantiate(f.Parts.Props!.Props.Creatable(Type.Box).gameObject, CentreGround(f.Host, f.Parts.Rig, 0.3f) + Vector3.UnitY * 0.5f, Quaternion.Identity);
        f.Container.Add(crate.GetComponent<CreatbleObject>()!);
        f.Host.RunFrames(30);
        f.Host.PadConnect();
        f.Host.RunFrame();
        f.Host.PadButton(Pad.South, true);
        f.Host.RunFrames(3);
        Assert.True(input.IsDraging);
        f.Host.PadConnect(false);
        f.Host.RunFrames(3);
        Assert.False(input.IsDraging);
        // The touch count is checked as well as the drag flag, so that no touch stays down after
        // the pad has gone.
        Assert.Equal(0, f.Host.Input.touchCount);
    }

    [Fact]
    public void In_couch_mode_the_pad_drives_its_character_while_the_mouse_spawns_in_the_same_frame()
    {
        using var w = new ControlWorld();
        var host = w.Host;
        var couch = MenuParts.Of(host.Runtime)!.Couch!;
        var character = SpawnAtCentre(w);
        host.PadConnect();
        couch.SetWanted(true);
        host.RunFrame();
        Tap(host, Pad.South);
        // In this mode the character is reported by the couch object; the control panel must stay
        // empty, as checked next.
        host.RunUntil(() => couch.Character == character, 200);
        // the sandbox stays live: no takeover, the tools still work
        Assert.NotEqual(GameMode.State.CharacterMovement, w.Mode.StateGame);
        Assert.Null(w.Panel._currentCharacter);

        var control = character._userControl!;
        // the keyboard is the other player's: it does not walk the pad player's character
        host.KeyDown(Key.W);
        host.RunFrames(3);
        Assert.Equal(Vector3.Zero, control.m_Move);
        host.KeyUp(Key.W);

        var entry = host.Runtime.FindObjectsOfType<CreaterObjectButton>().Single(e => e.TypeObject == Type.Box);
        var at = entry.GetComponent<RectTransform>()!.ScreenRect.center;
        host.MouseDown(at.X, at.Y);
        host.RunFrame();
        host.MouseUp(at.X, at.Y);
        host.RunFrame();
        Assert.Equal(GameMode.State.Craft, w.Mode.StateGame);
        // Read after the catalogue click and before the click in the world, so a punch caused by
        // that second click would show as a difference.
        var punches = host.AnalyticsCount("tap_beat_shoot");
        // Stick and mouse are both set before the same frame runs, so neither player's input may
        // swallow the other's.
        host.PadStick(left: true, new Vector2(0, 1));
        host.MouseDown(700, 300);
        host.RunFrame();
        host.MouseUp(700, 300);
        host.RunFrame();
        Assert.Equal(1, w.Container.CurrentCount(Type.Box));
        Assert.NotEqual(Vector3.Zero, control.m_Move);
        // the mouse's click was the builder's, not a punch
        Assert.Equal(punches, host.AnalyticsCount("tap_beat_shoot"));

        couch.SetWanted(false);
        host.RunFrame();
        Assert.False(control._isSelect);
        // Leaving couch mode must clear the device list of the Character map as well as deselect
        // the character.
        Assert.Null(host.Runtime.GetSystem<PlayerControls>().Map("Character").devices);
    }

    private static Character SpawnAtCentre(ControlWorld w)
    {
        // Arguments are evaluated left to right, so the rig has been moved and a frame run before
        // its yaw is read. Adding 180 turns the character to face the camera.
        var character = w.Spawn(Type.Gopnik, CentreGround(w.Host, w.Parts.Rig, 3.3f), 180f + w.Parts.Rig.transform.eulerAngles.Y);
        w.Settle(character);
        return character;
    }

    // the free camera brought close, and the point a little short of where the middle of the screen meets the
    // ground: what stands there is under the pad's pointer
    private static Vector3 CentreGround(GameHost host, Knockabout.Engine.Rendering.VirtualCamera rig, float before)
    {
        // The rig stays here after the method returns. The tests depend on that, since the
        // returned point lies near the screen centre only from this position.
        rig.transform.position = new Vector3(0f, 3f, -8f);
        host.RunFrame();
        var from = rig.transform.position;
        var dir = rig.transform.forward;
        // Follows the view ray down to height 0. With a forward of (0, -0.6, 0.8) from height 3
        // the factor is 3/0.6 = 5, which lands 4 m ahead at z = -4. The camera must look
        // downwards: a level view divides by zero and an upward one gives a point behind it.
        var ground = from + dir * (-from.Y / dir.Y);
        // Steps back towards the camera along the ground; the flattened direction is normalised so
        // that the distance is in metres whatever the pitch.
        return ground - Vector3.Normalize(dir with { Y = 0 }) * before;
    }

    internal static void Tap(GameHost host, Pad button)
    {
        // Press and release last two frames apiece, so code that compares one frame with the next
        // sees both changes.
        host.PadButton(button, true);
        host.RunFrames(2);
        host.PadButton(button, false);
        host.RunFrames(2);
    }

    // steps the d-pad towards the widget the way a player would, a press at a time
    internal static void FocusOn(GameHost host, PadCursor cursor, Component target)
    {
        var goal = target.GetComponent<RectTransform>()!.ScreenRect.center;
        // Stops after 30 presses, so a layout where the focus goes round in circles ends in the
        // assertion below and not in an endless loop.
        for (var i = 0; i < 30 && cursor.Focus != target; i++)
        {
            var d = goal - cursor.Position;
            // Moves along the axis with the larger gap, and sideways on a tie: a gap of (-120, 40)
            // presses left. Screen y grows upwards here, so a negative gap means down.
            var button = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X < 0 ? Pad.DpadLeft : Pad.DpadRight) : (d.Y < 0 ? Pad.DpadDown : Pad.DpadUp);
            host.PadButton(button, true);
            host.RunFrame();
            host.PadButton(button, false);
            host.RunFrame();
        }
        Assert.Same(target, cursor.Focus);
    }
}
