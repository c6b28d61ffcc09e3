/*
 * Checks how the gameplay panel passes control between the free camera and a character. Taking a
 * character over switches the game state, panel visibility, camera priorities, button listeners
 * and the target of registered monsters together. Escape, death or choosing another character must
 * undo that for the old one. Tests run 1.2 seconds after spawning before they take control.
 */
using Knockabout.Engine.Input;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Core;

public sealed class GameplayPanelTests : IDisposable
{
    private readonly ControlWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a monster from a bare template and registers it through the container, which is how
    /// it can be given a target. It stands at (20, 0, 20), well away from the characters.
    /// </summary>
    private Monster Monster()
    {
        var t = GameFixture.Template(Type.Monster);
        t.AddComponent<Monster>();
        var go = _w.Host.Runtime.Instantiate(t, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        _w.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Monster>()!;
    }

    [Fact]
    public void A_tapped_character_gets_the_controls_and_its_camera_and_a_second_one_releases_it_completely_first()
    {
        var first = _w.Spawn(Type.Gopnik, new Vector3(-2f, 0f, -18f));
        var second = _w.Spawn(Type.Bum, new Vector3(2f, 0f, -18f));
        var monster = Monster();
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(first);

        Assert.Equal(GameMode.State.CharacterMovement, _w.Mode.StateGame);
        Assert.Equal((1f, 0f), (_w.Panel._playerPanel!.alpha, _w.Panel._freeCameraPanel!.alpha));
        Assert.Equal((1, 0), (first._camera!.Priority, _w.Parts.Rig.Priority));
        Assert.True(first._userControl!._isSelect);
        Assert.Same(first._health, monster.TargetHealth);
        Assert.Contains("choose_gopnik", _w.Host.AnalyticsEvents);

        var states = new List<(GameMode.State, GameMode.StateCharacters)>();
        // Subscribed after the first take-over, so the list holds just the changes caused by
        // choosing the second character. Its second entry must be the free camera with Peace,
        // which shows that the old character is let go before the new one gets control.
        _w.Mode.ChangeState += () => states.Add((_w.Mode.StateGame, _w.Mode.StateGameCharacters));
        // No frame runs between this call and the asserts, so the release and the new take-over
        // must both be complete when it returns.
        second.SetSelectData();

        Assert.False(first._userControl._isSelect);
        Assert.False(first._camera.gameObject.activeSelf);
        Assert.Equal(0, first._camera.Priority);
        Assert.Equal((GameMode.State.FreeCamera, GameMode.StateCharacters.Peace), states[1]);
        Assert.Same(second, _w.Panel._currentCharacter);
        Assert.Same(second._health, monster.TargetHealth);
        // A missing button counts as zero listeners. The panel's own button must have exactly one,
        // because a listener left from the first character would make one press reach both.
        Assert.Equal(0, first._userControl._jumpButton?.onClick.ListenerCount ?? 0);
        Assert.Equal(1, _w.Panel._playerJumpButton!.onClick.ListenerCount);
    }

    [Fact]
    public void Escape_brings_the_free_camera_back_exactly_where_the_orbit_camera_was()
    {
        var c = _w.Spawn(Type.Rabbit, new Vector3(0f, 0f, -18f));
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(c);
        _w.Host.RunSeconds(0.6f);
        var view = c._camera!.transform;
        // Position and yaw are copied before Escape, since the view may change once control ends.
        // The free camera must then match within 0.05 in distance and 1 degree in yaw.
        var (position, yaw) = (view.position, view.eulerAngles.Y);

        _w.Host.PressKey(Key.Escape);

        Assert.Equal(GameMode.State.FreeCamera, _w.Mode.StateGame);
        Assert.Equal((0f, 1f), (_w.Panel._playerPanel!.alpha, _w.Panel._freeCameraPanel!.alpha));
        Assert.Equal(1, _w.Parts.Rig.Priority);
        Assert.True(Vector3.Distance(position, _w.Parts.Rig.transform.position) < 0.05f);
        Assert.Equal(yaw, _w.Parts.Tracker._mouseX, 1f);
        Assert.False(c._userControl!._isSelect);
        Assert.Null(_w.Panel._currentCharacter);
    }

    [Fact]
    public void A_controlled_character_that_dies_hands_back_the_free_camera_and_cannot_be_taken_over_again()
    {
        var c = _w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -18f));
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(c);
        // No frame follows the damage, so the hand-back has to happen inside this call. Selecting
        // the dead character afterwards must change nothing.
        c._health!.TakeDamage(10_000f);

        Assert.Equal(GameMode.State.FreeCamera, _w.Mode.StateGame);
        Assert.Null(_w.Panel._currentCharacter);
        c.SetSelectData();
        Assert.Null(_w.Panel._currentCharacter);
        Assert.Equal(GameMode.State.FreeCamera, _w.Mode.StateGame);
    }

    [Fact]
    public void In_a_tutorial_no_monster_is_spawned_but_registered_monsters_still_hunt_the_character()
    {
        var spawner = _w.Panel.gameObject.AddComponent<MonsterSpawner>();
        // The spawner is really assigned, so a null Hunted means the panel passed it over and not
        // that there was none to use.
        _w.Panel._monsterSpawner = spawner;
        _w.Panel._education = true;
        var monster = Monster();
        var c = _w.Spawn(Type.Borodach, new Vector3(0f, 0f, -18f));
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(c);

        Assert.Null(spawner.Hunted);
        Assert.Same(c._health, monster.TargetHealth);
    }
}
