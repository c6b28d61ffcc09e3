/*
 * Checks the registry that limits how many objects of a kind may exist. A spawn is admitted or
 * refused against the kind's limit, an admitted object raises the count and may log an event, and
 * its destroy notifier lowers the count again. ChangeCountContainer reports kind, limit and count
 * on these changes and at start. Scene overrides are set in the fixture's callback, before the
 * first frame.
 */
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

public class ObjectContainerTests
{
    [Fact]
    public void The_sixth_gopnik_is_refused_and_admitted_again_once_one_is_destroyed()
    {
        using var f = new GameFixture();
        var counts = new List<(Type, int, int)>();
        f.Container.ChangeCountContainer += (k, max, n) => counts.Add((k, max, n));
        var template = GameFixture.Template(Type.Gopnik);

        // Five are admitted and the sixth comes back null. The refused try must not log an event
        // either, so the analytics count below stays at 5.
        var spawned = Enumerable.Range(0, 6).Select(_ => f.Spawn(template)).ToList();
        Assert.Equal(5, spawned.Count(s => s is not null));
        Assert.Null(spawned[5]);
        Assert.Equal((Type.Gopnik, 5, 5), counts[^1]);
        Assert.Equal(5, f.Container._currentGopnik);
        Assert.Equal(5, f.Host.AnalyticsCount("tap_gopnik"));

        f.Host.Runtime.Destroy(spawned[0]);
        // A frame runs before the count is read, so that the destruction has been carried out and
        // reported.
        f.Host.RunFrame();
        Assert.Equal((Type.Gopnik, 5, 4), counts[^1]);
        Assert.NotNull(f.Spawn(template));
        Assert.Equal(5, f.Container._currentGopnik);
    }

    [Fact]
    public void An_object_without_a_destroy_notifier_keeps_its_slot()
    {
        using var f = new GameFixture();
        var go = f.Spawn(GameFixture.Template(Type.Box, withSpeaker: false));
        f.Host.Runtime.Destroy(go);
        f.Host.RunFrame();
        // The object is gone but nothing told the registry, so its slot stays taken: the count
        // follows the notifier, not the object's existence.
        Assert.Equal(1, f.Container._currentBox);
    }

    [Theory]
    [InlineData(Type.Monster, 3, 3)]
    [InlineData(Type.Monster, 0, 1)]
    [InlineData(Type.Monster, -2, 1)]
    [InlineData(Type.Bum, 1, 1)]
    [InlineData(Type.Bat, 0, 10)]
    public void A_positive_scene_override_replaces_the_default_limit(Type kind, int userMax, int expectedLimit)
    {
        // Set by reflection while the scene is built, so the value is in place before the frame
        // below. An override of 3 gives 3, while 0 or -2 leaves the default of 1 for a Monster.
        using var f = new GameFixture((_, c) => typeof(ObjectContainer).GetProperty(UserMaxName(kind))!.SetValue(c, userMax));
        f.Host.RunFrame();
        Assert.Equal(expectedLimit, f.Container.Limit(kind));
        var template = GameFixture.Template(kind);
        // Tries two more than the limit, so the count shows that the limit is both reached and
        // kept. A limit of 3 means five tries and three successes.
        Assert.Equal(expectedLimit, Enumerable.Range(0, expectedLimit + 2).Count(_ => f.Spawn(template) is not null));
    }

    /// <summary>
    /// Bridges the kinds whose override property is spelled differently from the enum; the rest
    /// follow the pattern, as in _userMaxMonster. A new kind with an odd spelling needs its own
    /// arm, or GetProperty finds nothing and the test throws.
    /// </summary>
    private static string UserMaxName(Type kind) => kind switch
    {
        Type.Bat => "_userMaxBita",
        Type.Rabbit => "_userMaxRab",
        Type.Bum => "_userMaxBomj",
        _ => "_userMax" + kind,
    };

    [Fact]
    public void At_start_every_counter_is_announced_once_in_the_catalogue_order()
    {
        var announced = new List<(Type Kind, int Max, int Count)>();
        // The listener is attached during scene building, because one added after the first frame
        // would miss the announcements made at start.
        using var f = new GameFixture((_, c) => c.ChangeCountContainer += (k, m, n) => announced.Add((k, m, n)));
        f.Host.RunFrame();
        Assert.Equal(ObjectContainer.CounterInitOrder, announced.Select(a => a.Kind));
        Assert.Equal(25, announced.Select(a => a.Kind).Distinct().Count());
        Assert.Contains((Type.Box, 50, 0), announced);
        Assert.Contains((Type.Monster, 1, 0), announced);
    }

    [Fact]
    public void A_kind_outside_the_table_is_never_admitted_counts_nothing_but_its_notifier_is_still_heard()
    {
        using var f = new GameFixture();
        // Lets the start announcements pass before counting begins, so that raised can stay at 0.
        f.Host.RunFrame();
        var raised = 0;
        f.Container.ChangeCountContainer += (_, _, _) => raised++;
        var odd = GameFixture.Template((Type)25);
        Assert.False(f.Container.CheckCountObjects(odd.GetComponent<CreatbleObject>()!));
        Assert.False(f.Container.CheckCountObjects(GameFixture.Template((Type)(-1)).GetComponent<CreatbleObject>()!));

        // Instantiated directly because the check has just refused this kind. Adding and
        // destroying it must raise no count change and log nothing above or below Info.
        var go = f.Host.Runtime.Instantiate(odd, Vector3.Zero, Quaternion.Identity);
        f.Container.Add(go.GetComponent<CreatbleObject>()!);
        Assert.Equal(0, raised);
        f.Host.Runtime.Destroy(go);
        f.Host.RunFrame();
        Assert.Equal(0, raised);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level != Knockabout.Engine.Diagnostics.LogLevel.Info);
    }

    [Theory]
    [InlineData(Type.Borodach, "tap_borodach")]
    [InlineData(Type.Granata, "tap_grenade")]
    [InlineData(Type.RedBarrel, "tap_barrel")]
    [InlineData(Type.AK, "tap_AK47")]
    [InlineData(Type.Bum, "tap_bum")]
    [InlineData(Type.Box, null)]
    [InlineData(Type.Chicken, null)]
    [InlineData(Type.Monster, null)]
    public void Adding_an_object_logs_its_kind_event_when_it_has_one(Type kind, string? expected)
    {
        using var f = new GameFixture();
        f.Spawn(GameFixture.Template(kind));
        Assert.Equal(expected is null ? [] : [expected], f.Host.AnalyticsEvents);
    }
}
