/*
 * Runs the whole sandbox with two characters placed far to the side of the start view, and checks
 * when the watch camera takes over the view and when it gives it back. FightPlay starts the fight
 * and, called again, ends it; the watch key only has an effect while a fight is on. Fight and
 * AngleToFight measure from the outside where the fight is and how far the camera rig looks away
 * from it.
 */
using Knockabout.Engine.Input;
using Knockabout.Game.Characters;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Input;

public sealed class WatchCameraTests : IDisposable
{
    private readonly SandboxFixture _f = new();
    private readonly WatchCamera _watch;
    private readonly FightButton _fight;

    public WatchCameraTests()
    {
        _watch = _f.Host.Runtime.FindObjectOfType<WatchCamera>()!;
        _fight = _f.Host.Runtime.FindObjectOfType<FightButton>()!;
        var hotkeys = _f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!;
        // off to the side of the start view and far ahead, where a player would have to fly to see them
        hotkeys.Spawn(hotkeys._templates.First(t => t.TypeObject == Type.Gopnik), new Vector3(14f, 0f, 12f));
        hotkeys.Spawn(hotkeys._templates.First(t => t.TypeObject == Type.Bum), new Vector3(16f, 0f, 13f));
        _f.Host.RunSeconds(1f);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Averages the first ragdoll muscle of each player, so the point follows the physics bodies.
    /// It needs at least one player, or the division by zero yields NaN.
    /// </summary>
    private Vector3 Fight()
    {
        var sum = Vector3.Zero;
        foreach (var c in _f.Container._players)
            sum += c._ragdoll!.muscles[0].rigidbody.position;
        return sum / _f.Container._players.Count;
    }

    private float AngleToFight()
    {
        var rig = _f.Parts.Rig.transform;
        var to = Vector3.Normalize(Fight() - rig.position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, rig.forward), -1f, 1f)) * Mathf.Rad2Deg;
    }

    [Fact]
    public void Watching_a_fight_flies_the_camera_to_frame_it_and_shows_its_button_only_while_there_is_one()
    {
        var button = _f.Host.Runtime.FindObjectsOfType<Knockabout.Engine.UI.CanvasGroup>().Single(g => g.gameObject.name == "WatchButton");
        _f.Host.PressKey(Key.V);
        Assert.False(_watch.IsWatching);
        Assert.Equal(0f, button.alpha);

        _fight.FightPlay();
        _f.Host.RunFrame();
        Assert.Equal(1f, button.alpha);
        // Taken before the key is pressed: the check below wants more than 20° here, so that the
        // camera really had to turn.
        var before = AngleToFight();
        _f.Host.PressKey(Key.V);
        _f.Host.RunSeconds(4f);
        Assert.True(_watch.IsWatching);
        var distance = Vector3.Distance(_f.Parts.Rig.transform.position, Fight());
        Assert.True(AngleToFight() < 10f && before > 20f, $"looked {before:0}° off the fight, now {AngleToFight():0}°");
        Assert.InRange(distance, 3f, 16f);

        // The second call ends the fight, which must stop the watch and hide the button without
        // any key.
        _fight.FightPlay();
        _f.Host.RunFrame();
        Assert.False(_watch.IsWatching);
        Assert.Equal(0f, button.alpha);
    }

    [Fact]
    public void Flying_the_camera_by_hand_takes_it_back_from_the_watch()
    {
        _fight.FightPlay();
        _f.Host.PressKey(Key.V);
        _f.Host.RunSeconds(0.5f);
        Assert.True(_watch.IsWatching);
        _f.Host.KeyDown(Key.W);
        // The key is held over whole frames, so the camera sees it as flying input.
        _f.Host.RunFrames(2);
        _f.Host.KeyUp(Key.W);
        Assert.False(_watch.IsWatching);
    }

    // Regression: watch was a fixed V, missing from the Controls page and deaf to a rebinding
    [Fact]
    public void Watch_is_the_players_rebindable_control_with_V_by_default()
    {
        var controls = _f.Host.Runtime.GetSystem<PlayerControls>();
        var row = controls.Rows.Single(r => r.Map == "Sandbox" && r.Action == "Watch");
        Assert.Equal(InputControlCodes.Keyboard(Key.V), row.Key!.Path);
        _fight.FightPlay();
        // Once B is assigned, V must do nothing, though the fight is already on and the watch is
        // available.
        Assert.True(controls.Assign(row.Key, InputControlCodes.Keyboard(Key.B)));
        _f.Host.PressKey(Key.V);
        Assert.False(_watch.IsWatching);
        _f.Host.PressKey(Key.B);
        Assert.True(_watch.IsWatching);
    }
}
