/*
 * Checks what GameMode does on a state change: it calls its listeners and logs an analytics event
 * for some states. The tests set a state on a fresh fixture and compare the complete event list,
 * so an unexpected extra event fails as well. The last test covers the Singleton base separately,
 * from first access to destruction.
 */
using Knockabout.Game.Core;
using State = Knockabout.Game.Core.GameMode.State;
using StateCharacters = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.Core;

public class GameModeTests
{
    [Fact]
    public void Listeners_hear_every_call_before_its_event_and_setting_the_same_state_twice_logs_twice()
    {
        using var f = new GameFixture();
        var heard = new List<string>();
        // Records the event count as it stands during the call. It reads 0 on the first change and
        // 1 on the second, which shows that listeners run before the event is logged.
        f.Mode.ChangeState += () => heard.Add($"first:{f.Mode.StateGame}:{f.Host.AnalyticsCount("tap_delete")}");
        f.Mode.ChangeState += () => heard.Add("second");

        f.Mode.SetState(State.Remove);
        f.Mode.SetState(State.Remove);

        Assert.Equal(["first:Remove:0", "second", "first:Remove:1", "second"], heard);
        Assert.Equal(2, f.Host.AnalyticsCount("tap_delete"));
    }

    [Theory]
    [InlineData(State.FreeCamera, null)]
    [InlineData(State.Remove, "tap_delete")]
    [InlineData(State.CharacterMovement, null)]
    [InlineData(State.Craft, "tap_accept")]
    [InlineData(State.MainScreen, null)]
    [InlineData(State.SelectObject, null)]
    public void Tool_states_log_only_remove_and_craft(State state, string? expected)
    {
        using var f = new GameFixture();
        f.Mode.SetState(state);
        Assert.Equal(expected is null ? [] : [expected], f.Host.AnalyticsEvents);
    }

    [Theory]
    [InlineData(StateCharacters.Fight, "tap_fight")]
    [InlineData(StateCharacters.Peace, null)]
    [InlineData(StateCharacters.Monster, null)]
    [InlineData(StateCharacters.Dance, "tap_dan\u0441e")]
    public void Character_states_log_only_fight_and_dance(StateCharacters state, string? expected)
    {
        using var f = new GameFixture();
        f.Mode.SetState(state);
        Assert.Equal(expected is null ? [] : [expected], f.Host.AnalyticsEvents);
    }

    [Fact]
    public void The_dance_event_carries_the_cyrillic_letter_and_not_a_latin_c()
    {
        using var f = new GameFixture();
        f.Mode.SetState(StateCharacters.Dance);
        var name = Assert.Single(f.Host.AnalyticsEvents);
        Assert.NotEqual("tap_dance", name);
        // The second character from the end is the letter before the final e, where the Cyrillic
        // one looks the same as a Latin c on screen.
        Assert.Equal('\u0441', name[^2]);
        // Flushed first so that the event is in the file when it is read back.
        f.Host.Runtime.Analytics.Flush();
        Assert.Contains("tap_dan\u0441e", File.ReadAllText(Path.Combine(f.Host.Folder, "analytics.jsonl")));
    }

    /// <summary>
    /// A type of its own, so the instance has to be made on first access and no other test shares
    /// its static state.
    /// </summary>
    private sealed class Solo : Singleton<Solo>;

    [Fact]
    public void A_single_instance_is_found_or_made_once_and_stays_gone_after_it_was_destroyed()
    {
        using var f = new GameFixture();
        Singleton<Solo>.UseRuntime(f.Host.Runtime);
        var made = Singleton<Solo>.Instance;
        Assert.NotNull(made);
        Assert.Equal("Solo", made.gameObject.name);
        Assert.Same(made, Singleton<Solo>.Instance);
        Assert.True(Singleton<Solo>.HasInstance);

        made.Destroy(made.gameObject);
        f.Host.RunFrame();
        Assert.True(Singleton<Solo>.IsDestroyed);
        // After destruction the getter gives null instead of making a second instance, so callers
        // must be ready for null.
        Assert.Null(Singleton<Solo>.Instance);
    }
}
