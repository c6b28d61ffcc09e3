/*
 * Drives undo and redo of sandbox edits through simulated taps, drags and keys, then checks what
 * stands in the scene and how many steps the history holds. Each test builds its own Play, whose
 * helpers turn one player action into the touches and frames it needs. The tests then compare box
 * counts, positions and the undo and redo counts of SceneHistory. Input is only seen when the host
 * runs frames, so helpers and tests step it between giving input and asserting. Disposing the Play
 * disposes the fixture beneath it.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Core;

public class SceneHistoryTests
{
    /// <summary>The sandbox played with taps: spawn from the catalogue, the bin, a drag, the clear button.</summary>
    private sealed class Play : IDisposable
    {
        public SandboxFixture F { get; } = new();

        public SceneHistory History => F.Host.Runtime.FindObjectOfType<SceneHistory>()!;

        public void Dispose() => F.Dispose();

        /// <summary>
        /// Taps the tab that holds the kind, then its entry, then the spot in the scene. The
        /// spawned object is read from the spawner before the catalogue is closed, so callers get
        /// the object itself and a scene free for the next gesture.
        /// </summary>
        public GameObject Spawn(Type kind, Vector2 at)
        {
            var tab = kind == Type.Granata ? ShopTypes.Weapon : ShopTypes.UseObject;
            F.Tap(SandboxFixture.Centre(F.Shop._buttons.Single(b => b.type == tab)));
            F.Tap(SandboxFixture.Centre(F.Entry(kind)));
            F.Tap(at);
            var go = F.Parts.Props!.Spawner.LastSpawned!;
            F.Tap(SandboxFixture.Centre(F.Parts.Props.CloseCraft));
            return go;
        }

        /// <summary>
        /// Projects the object's present position through the camera, so a tap or drag still finds
        /// it after it has fallen or been moved.
        /// </summary>
        public Vector2 OnScreen(GameObject go)
        {
            var p = F.Parts.Camera.WorldToScreenPoint(go.transform.position);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The bin button is a toggle: the first tap enters remove mode, the second leaves it, so
        /// later taps do not delete things.
        /// </summary>
        public void Remove(GameObject go)
        {
            var bin = SandboxFixture.Centre(F.Parts.Props!.RemoveMode);
            F.Tap(bin);
            F.Tap(OnScreen(go));
            F.Tap(bin);
        }

        public void Drag(GameObject go, Vector2 by)
        {
            var from = OnScreen(go);
            F.Host.TouchDown(0, from.X, from.Y);
            F.Host.RunFrames(3);
            // The finger travels in twenty equal moves, one a frame: a drag by (-200, 0) goes 10
            // pixels left each time and reaches exactly -200 at i = 20.
            for (var i = 1; i <= 20; i++)
            {
                var p = from + by * (i / 20f);
                F.Host.TouchMove(0, p.X, p.Y);
                F.Host.RunFrame();
            }
            // held still at the end, so it is let go at rest rather than flung
            F.Host.RunFrames(30);
            F.Host.TouchUp(0, from.X + by.X, from.Y + by.Y);
            F.Host.RunSeconds(0.5f);
        }

        public void Clear()
        {
            F.Tap(SandboxFixture.Centre(Button("ClearButton")));
            F.Tap(SandboxFixture.Centre(Button("ClearYes")));
        }

        /// <summary>
        /// Single makes a missing or duplicated button name fail here rather than tap the wrong
        /// thing.
        /// </summary>
        public Button Button(string name) => F.Host.Runtime.FindObjectsOfType<Button>().Single(b => b.name == name);

        public void CtrlKey(Key key, bool shift = false)
        {
            F.Host.KeyDown(Key.LeftControl);
            if (shift)
                F.Host.KeyDown(Key.LeftShift);
            // The modifiers are already down when the letter arrives, so the frame that follows
            // sees the whole chord. The last frame lets the releases register before the next
            // chord.
            F.Host.KeyDown(key);
            F.Host.RunFrame();
            F.Host.KeyUp(key);
            F.Host.KeyUp(Key.LeftShift);
            F.Host.KeyUp(Key.LeftControl);
            F.Host.RunFrame();
        }

        public int Boxes => F.Container.CurrentCount(Type.Box);

        /// <summary>
        /// Searches the running scene itself, where Boxes asks the container for its count. Objects
        /// no longer alive are left out.
        /// </summary>
        public GameObject[] Live(Type kind) =>
            F.Host.Runtime.FindObjectsOfType<CreatbleObject>().Where(c => c.TypeObject == kind && c.gameObject.IsAlive).Select(c => c.gameObject).ToArray();
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 0.1f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected near {expected}, was {actual}");

    // Regression: Ctrl, the free camera's "down", flew the camera down while it made Ctrl+Z or Ctrl+Y
    [Theory]
    [InlineData(Key.Z, false)]
    [InlineData(Key.Y, false)]
    [InlineData(Key.Z, true)]
    public void Ctrl_held_for_undo_or_redo_does_not_lower_the_free_camera_but_alone_still_does(Key letter, bool shift)
    {
        using var p = new Play();
        p.Spawn(Type.Box, new Vector2(1100, 420));
        // The height is taken only after the lift and a few frames, so it is the level the chord
        // must not change.
        var camera = p.F.Host.Runtime.FindObjectOfType<Knockabout.Game.Input.FreeCameraMovement>()!._camera!;
        // high enough that a dive would not meet the floor of the play volume
        camera.position += new Vector3(0f, 5f, 0f);
        p.F.Host.RunFrames(5);
        var y = camera.position.Y;
        p.F.Host.KeyDown(Key.LeftControl);
        if (shift)
            p.F.Host.KeyDown(Key.LeftShift);
        p.F.Host.KeyDown(letter);
        p.F.Host.RunFrames(10);
        p.F.Host.KeyUp(letter);
        p.F.Host.KeyUp(Key.LeftShift);
        // still holding Ctrl after the letter: it was a chord, not a dive
        p.F.Host.RunFrames(10);
        p.F.Host.KeyUp(Key.LeftControl);
        p.F.Host.RunFrame();
        Assert.Equal(y, camera.position.Y, 3);
        // Only the plain Ctrl+Z case takes the spawned box away. Ctrl+Y and Ctrl+Shift+Z are redos
        // with nothing to redo, so the box stays.
        Assert.Equal(letter == Key.Z && !shift ? 0 : 1, p.Boxes);

        p.F.Host.KeyDown(Key.LeftControl);
        p.F.Host.RunFrames(10);
        p.F.Host.KeyUp(Key.LeftControl);
        Assert.True(camera.position.Y < y - 0.1f, $"Ctrl alone no longer flies down: {y} -> {camera.position.Y}");
    }

    [Fact]
    public void Undo_and_redo_walk_back_and_forth_through_spawns_a_drag_a_removal_and_a_clear()
    {
        using var p = new Play();
        var a = p.Spawn(Type.Box, new Vector2(900, 420));
        var b = p.Spawn(Type.Box, new Vector2(1300, 420));
        // Gives the boxes time to come to rest, because a0 and b0 are later compared with restored
        // positions to within 0.1.
        p.F.Host.RunSeconds(1.5f);
        var a0 = a.transform.position;
        var b0 = b.transform.position;
        p.Drag(a, new Vector2(-200, 0));
        var a1 = a.transform.position;
        Assert.True(Vector3.Distance(a0, a1) > 0.5f, $"the drag moved it from {a0} to {a1}");
        p.Remove(b);
        Assert.Equal(1, p.Boxes);
        p.Clear();
        p.F.Host.RunFrame();
        Assert.Equal(0, p.Boxes);
        // Two spawns, one drag, one removal and one clear make five steps; the taps on tabs, the
        // bin and the question add none.
        Assert.Equal(5, p.History.UndoCount);

        // back: the clear, the bin, the drag, both spawns; the buttons and Ctrl+Z do the same
        p.CtrlKey(Key.Z);
        Assert.Equal(1, p.Boxes);
        // From here boxes are found by position, not through a and b, so the checks hold whether
        // undo revives an object or makes a new one. Only the dragged box returns, since the other
        // was binned before the clear.
        Near(a1, p.Live(Type.Box).Single().transform.position);
        p.F.Tap(SandboxFixture.Centre(p.Button("UndoButton")));
        Assert.Equal(2, p.Boxes);
        Assert.Contains(p.Live(Type.Box), g => Vector3.Distance(g.transform.position, b0) < 0.1f);
        p.CtrlKey(Key.Z);
        p.F.Host.RunFrame();
        // Both boxes are live again, so the one nearest a0 is picked and then has to lie within
        // 0.1 of it.
        var movedBack = p.Live(Type.Box).OrderBy(g => Vector3.Distance(g.transform.position, a0)).First();
        Near(a0, movedBack.transform.position);
        p.CtrlKey(Key.Z);
        p.CtrlKey(Key.Z);
        Assert.Equal(0, p.Boxes);
        // With all five steps undone, a further undo reports false instead of throwing, and the
        // catalogue counter is back at none of 50.
        Assert.False(p.History.Undo());
        Assert.Equal("0/50", p.F.Entry(Type.Box)._counter!.text);

        // and forth: Ctrl+Y, Ctrl+Shift+Z and the redo button
        p.CtrlKey(Key.Y);
        p.CtrlKey(Key.Z, shift: true);
        // The first two redos are the spawns; the button then redoes the drag, and the last two
        // Ctrl+Y redo the removal and the clear, taking the count from 2 to 1 to 0.
        Assert.Equal(2, p.Boxes);
        p.F.Tap(SandboxFixture.Centre(p.Button("RedoButton")));
        p.F.Host.RunFrame();
        Assert.Contains(p.Live(Type.Box), g => Vector3.Distance(g.transform.position, a1) < 0.1f);
        p.CtrlKey(Key.Y);
        Assert.Equal(1, p.Boxes);
        p.CtrlKey(Key.Y);
        Assert.Equal(0, p.Boxes);
        Assert.Equal(0, p.History.RedoCount);

        // a new step after an undo drops what could have been redone
        p.CtrlKey(Key.Z);
        Assert.Equal(1, p.History.RedoCount);
        p.Spawn(Type.Brick, new Vector2(1100, 420));
        Assert.Equal(0, p.History.RedoCount);
        Assert.False(p.History.Redo());
    }

    [Fact]
    public void A_step_whose_object_blew_up_is_skipped_and_the_step_before_it_is_undone_instead()
    {
        using var p = new Play();
        p.Spawn(Type.Box, new Vector2(900, 420));
        var grenade = p.Spawn(Type.Granata, new Vector2(1300, 420));
        p.F.Host.RunSeconds(1f);
        p.Drag(grenade, new Vector2(0, 120));
        // The steps are the box's spawn, the grenade's spawn and the grenade's drag, so the two
        // newest both depend on the grenade.
        Assert.Equal(3, p.History.UndoCount);
        grenade.GetComponent<Granata>()!.Explode();
        p.F.Host.RunFrames(3);
        Assert.True(grenade.IsDestroyed);

        // the drag and the grenade's spawn no longer apply: the box's spawn is undone
        Assert.True(p.History.Undo());
        p.F.Host.RunFrame();
        Assert.Equal(0, p.Boxes);
        Assert.Equal(0, p.History.UndoCount);
        // One call used up all three steps but only the box's spawn can be redone: skipped steps
        // do not move to the redo side.
        Assert.Equal(1, p.History.RedoCount);
        Assert.Contains(p.F.Host.Log.Entries, e => e.Message.Contains("no longer applies"));
        Assert.DoesNotContain(p.F.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(p.History.Redo());
        Assert.Equal(1, p.Boxes);
    }

    [Fact]
    public void The_clear_button_asks_first_and_cancel_or_escape_keeps_everything()
    {
        using var p = new Play();
        p.Spawn(Type.Box, new Vector2(900, 420));
        p.F.Tap(SandboxFixture.Centre(p.Button("ClearButton")));
        p.F.Tap(SandboxFixture.Centre(p.Button("ClearNo")));
        Assert.Equal(1, p.Boxes);
        // The count is still the one spawn, so asking and declining leave no step behind.
        Assert.Equal(1, p.History.UndoCount);

        // Escape answers no as well, and does not also go to the menu behind the question
        p.F.Tap(SandboxFixture.Centre(p.Button("ClearButton")));
        p.F.Host.KeyDown(Key.Escape);
        p.F.Host.RunFrame();
        p.F.Host.KeyUp(Key.Escape);
        p.F.Host.RunFrames(2);
        Assert.False(p.F.Host.Runtime.FindObjectOfType<HistoryButtons>()!.IsAsking);
        Assert.NotEqual(GameMode.State.MainScreen, p.F.Parts.GameMode.StateGame);
        Assert.Equal(1, p.Boxes);
    }

    [Fact]
    public void The_history_keeps_the_last_sixty_four_steps()
    {
        using var p = new Play();
        p.F.Tap(SandboxFixture.Centre(p.F.Entry(Type.Box)));
        // The kind stays selected, so each tap places one more. Ten go in a row, 80 pixels apart,
        // with rows 90 apart: i = 37 lands at (1360, 570).
        for (var i = 0; i < 50; i++)
            p.F.Tap(new Vector2(800 + i % 10 * 80, 300 + i / 10 * 90));
        p.F.Tap(SandboxFixture.Centre(p.F.Entry(Type.Brick)));
        for (var i = 0; i < 20; i++)
            p.F.Tap(new Vector2(800 + i % 10 * 80, 750 + i / 10 * 90));
        Assert.Equal(50, p.Boxes);
        Assert.Equal(SceneHistory.Depth, p.History.UndoCount);
        while (p.History.Undo())
        {
        }
        p.F.Host.RunFrame();
        Assert.Equal(0, p.F.Container.CurrentCount(Type.Brick));
        // Seventy spawns were made and 64 are remembered, so the six oldest, all boxes, are beyond
        // undo. Undoing the rest removes 20 bricks and 44 boxes, leaving 50 - 44 = 6.
        Assert.Equal(6, p.Boxes);
    }
}
