/*
 * Tests the rebindable controls: their defaults, how a choice is stored and restored, the conflict
 * dialog on the Controls page, and resetting. `PlayerControls` holds rows, each an action in a map
 * with a key slot and a pad slot, and a changed slot is kept in the settings under a name starting
 * with "bind.". Some tests assign slots directly and others go through the page, but both are
 * judged by the slot's path and by what the input then does. `Jump` fetches the slot that most of
 * them work on.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Input;

public class ControlsTests
{
    // the few actions a pad has no spare button for (the pad presses the time bar's buttons with the d-pad), and the one a keyboard does not need
    private static readonly string[] KeyOnly = ["Sandbox.Spawn1", "Sandbox.Spawn2", "Sandbox.Spawn3", "Sandbox.Spawn4",
        "Global.Statistics", "Global.Record", "Global.Fullscreen", "Global.Pause", "Global.SlowMotion", "Global.Step",
        "Global.Undo", "Global.Redo"];
    private static readonly string[] PadOnly = ["Menu.Navigate"];

    /// <summary>
    /// Gives the theory one case per map, so a newly added map is checked without touching the
    /// test.
    /// </summary>
    public static TheoryData<string> Maps => new(PlayerControls.MapNames);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_action_of_every_mode_has_a_default_key_and_a_default_pad_control_and_none_is_doubled(string map)
    {
        using var host = new GameHost();
        // Registers the texts of the Controls page, which the label check further down needs.
        Knockabout.Game.Content.Localization.ControlTexts.Define();
        var controls = host.Runtime.GetSystem<PlayerControls>();
        var rows = controls.Rows.Where(r => r.Map == map).ToList();
        Assert.NotEmpty(rows);
        foreach (var action in rows.Select(r => r.Action).Distinct())
        {
            var name = $"{map}.{action}";
            var of = rows.Where(r => r.Action == action).ToList();
            // An action can have several rows. Each needs a default key, but one row with a pad
            // control is enough for the action. The patterns also fail on a null slot, so no
            // separate null check is needed.
            Assert.True(PadOnly.Contains(name) || of.All(r => r.Key is { DefaultPath.Length: > 0 }), $"{name} has no default key");
            Assert.True(KeyOnly.Contains(name) || of.Any(r => r.Pad is { DefaultPath.Length: > 0 }), $"{name} has no default pad control");
            Assert.True(Brindleworks.Translations.Has(of[0].LabelId), $"{name} has no name on the Controls page");
        }
        Assert.All(controls.Slots.Where(s => s.Row.Map == map), s => Assert.False(controls.InConflict(s), $"{s} is doubled by default"));
    }

    /// <summary>
    /// Three hosts share one folder and stand for three runs of the game. Each is disposed before
    /// the next opens, so a later one can know the binding only from the settings file.
    /// </summary>
    [Fact]
    public void A_rebound_jump_survives_a_restart_through_the_settings_file_and_a_damaged_entry_falls_back_to_the_default()
    {
        // A fresh folder name per run keeps the real settings and parallel tests out of the way.
        var folder = Path.Combine(Path.GetTempPath(), "knockabout-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameHost(folder: folder))
            {
                var controls = first.Runtime.GetSystem<PlayerControls>();
                Assert.True(controls.Assign(Jump(controls), InputControlCodes.Keyboard(Key.J)));
                Assert.True(first.Runtime.Settings.Save());
            }
            Assert.Contains("\"bind.Character.Jump.key\"", File.ReadAllText(Path.Combine(folder, "settings.json")));
            using (var second = new GameHost(folder: folder))
            {
                var controls = second.Runtime.GetSystem<PlayerControls>();
                Assert.Equal("<Keyboard>/j", Jump(controls).Path);
                var jump = controls.Action("Character", "Jump");
                // Space, the default, is pressed first and must do nothing. It is still held when
                // J goes down, so the jump seen next can only come from J.
                second.KeyDown(Key.Space);
                second.RunFrame();
                Assert.False(jump.IsPressed());
                second.KeyDown(Key.J);
                second.RunFrame();
                Assert.True(jump.WasPressedThisFrame());
                // a hand-edited number that names nothing
                second.Runtime.Settings.SetInt(Jump(controls).StoreKey, 1999);
                second.Runtime.Settings.Save();
            }
            using (var third = new GameHost(folder: folder))
            {
                // The bad number is replaced by the default, not by the earlier J, and the log
                // names the entry that was rejected.
                Assert.Equal("<Keyboard>/space", Jump(third.Runtime.GetSystem<PlayerControls>()).Path);
                Assert.Contains(third.Log.Entries, e => e.Message.Contains("bind.Character.Jump.key", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// C belongs to Crouch, so capturing it for Jump leaves both bindings alone until a button is
    /// pressed. Swap hands Crouch the old Space, while clear leaves Crouch with an empty path. In
    /// both cases Jump ends up with C and without a conflict.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pressing_a_key_that_another_action_has_asks_and_swaps_or_clears_the_other_on_the_Controls_page(bool swap)
    {
        using var f = new SandboxFixture();
        var menus = MenuParts.Of(f.Host.Runtime)!;
        var controls = f.Host.Runtime.GetSystem<PlayerControls>();
        var page = menus.Controls!;
        page.Open();
        // The maps' tabs start at index 1, in the order of `MapNames`, hence the added one.
        page.ShowTab(1 + Array.IndexOf(PlayerControls.MapNames, "Character"));
        f.Host.RunFrame();
        // The position among the rows shown is what `StartCapture` takes, so the tab must be open
        // before it is looked up.
        var row = page.ShownRows.ToList().FindIndex(r => r.Action == "Jump");
        page.StartCapture(row, pad: false);
        f.Host.RunFrame();
        Assert.True(page.IsCapturing);
        f.Host.PressKey(Key.C);
        f.Host.RunFrame();
        Assert.False(page.IsCapturing);
        // nothing changes until the player settles it
        Assert.Equal("<Keyboard>/space", Jump(controls).Path);
        Assert.True(menus.Buttons[swap ? "controls.swap" : "controls.clear"].gameObject.activeInHierarchy);
        menus.Buttons[swap ? "controls.swap" : "controls.clear"].Press();
        var crouch = controls.Rows.Single(r => r.Map == "Character" && r.Action == "Crouch").Key!;
        Assert.Equal("<Keyboard>/c", Jump(controls).Path);
        Assert.Equal(swap ? "<Keyboard>/space" : "", crouch.Path);
        Assert.False(controls.InConflict(Jump(controls)));
        // the page's Escape only ended nothing: it stayed open while it waited
        Assert.True(page.gameObject.activeSelf);
    }

    [Fact]
    public void The_free_cameras_own_map_follows_a_rebinding_made_after_it_was_built()
    {
        // The fixture builds the camera's input before the rebinding, so this fails if that input
        // keeps the bindings it was built with.
        using var f = new SandboxFixture();
        var controls = f.Host.Runtime.GetSystem<PlayerControls>();
        var up = controls.Rows.Single(r => r.Map == "FreeCamera" && r.Action == "Up").Key!;
        controls.Assign(up, InputControlCodes.Keyboard(Key.U));
        f.Host.KeyDown(Key.Space);
        f.Host.RunFrame();
        Assert.False(f.Parts.PlayerInput.PressSpace);
        f.Host.KeyDown(Key.U);
        f.Host.RunFrame();
        Assert.True(f.Parts.PlayerInput.PressSpace);
    }

    [Fact]
    public void Reset_puts_one_line_or_every_line_back_to_its_defaults_and_forgets_the_stored_choices()
    {
        using var f = new SandboxFixture();
        var store = f.Host.Runtime.Settings;
        var controls = f.Host.Runtime.GetSystem<PlayerControls>();
        var page = MenuParts.Of(f.Host.Runtime)!.Controls!;
        page.Open();
        page.ShowTab(1 + Array.IndexOf(PlayerControls.MapNames, "Character"));
        var jumpRow = page.ShownRows.ToList().FindIndex(r => r.Action == "Jump");
        controls.Assign(Jump(controls), InputControlCodes.Keyboard(Key.J));
        // The pad slot is changed too, because resetting a row must restore both of its slots.
        controls.Assign(Jump(controls).Row.Pad!, InputControlCodes.Gamepad("buttonNorth"));
        // A choice in another map is the control case: it must survive `ResetRow` and disappear
        // only with the reset of everything.
        controls.Assign(controls.Rows.First(r => r.Map == "FreeCamera").Key!, InputControlCodes.Keyboard(Key.I));
        page.ResetRow(jumpRow);
        Assert.True(Jump(controls).IsDefault && Jump(controls).Row.Pad!.IsDefault);
        // A reset removes the stored entry and does not write the default in its place.
        Assert.False(store.HasKey(Jump(controls).StoreKey));
        Assert.Contains(store.Values.Keys, k => k.StartsWith("bind.", StringComparison.Ordinal));
        MenuParts.Of(f.Host.Runtime)!.Buttons["controls.reset_all"].Press();
        Assert.All(controls.Slots, s => Assert.True(s.IsDefault, s.ToString()));
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith("bind.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the key slot, from which `Row.Pad` leads to the pad slot of the same line.
    /// </summary>
    private static ControlSlot Jump(PlayerControls controls) =>
        controls.Rows.Single(r => r.Map == "Character" && r.Action == "Jump").Key!;
}
