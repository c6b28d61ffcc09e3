/*
 * Tests the monster spawner's countdown together with the view that shows it. The constructor sets
 * up three spawn points, a two-second delay, a bare monster template and the view, and records the
 * spawner's start and end events in one list so that their order can be checked. StartSpawn begins
 * a countdown for a given character, or only changes the target when a monster is already alive.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Monsters;

public sealed class MonsterSpawnerTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly MonsterSpawner _spawner;
    private readonly Text _text;
    private readonly CanvasGroup _panel;
    private readonly List<string> _events = new();

    public MonsterSpawnerTests()
    {
        var template = GameFixture.Template(Type.Monster);
        var monster = template.AddComponent<Monster>();
        var go = _f.Host.Runtime.CreateObject("Spawner");
        var points = new List<MonsterSpawnPoint>();
        // the first two are equally far from the origin
        foreach (var p in new[] { new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f), new Vector3(30f, 0f, 0f) })
        {
            var point = _f.Host.Runtime.CreateObject("Point");
            point.transform.position = p;
            points.Add(point.AddComponent<MonsterSpawnPoint>());
        }
        _spawner = go.AddComponent<MonsterSpawner>(s =>
        {
            s._spawnPoints = points;
            s._spawnDelay = 2f;
            s._monsterTemplate = monster;
        });
        _text = go.AddComponent<Text>();
        _panel = go.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        go.AddComponent<MonsterSpawnerView>(v =>
        {
            v._monsterSpawner = _spawner;
            v._panel = _panel;
            v._timeText = _text;
        });
        _spawner.StartSpawned += () => _events.Add("start");
        _spawner.EndSpawning += () => _events.Add("end");
        // Runs one frame with everything in place before a test starts a countdown.
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The returned health is the handle that StartSpawn takes; its object's position decides which
    /// spawn point is nearest.
    /// </summary>
    private CharacterHealth Character(Vector3 at)
    {
        var go = _f.Spawn(GameFixture.Spawnable(Type.Bum))!;
        go.transform.position = at;
        return go.AddComponent<CharacterHealth>();
    }

    /// <summary>
    /// Searches anew on each read, so a destroyed monster drops out.
    /// </summary>
    private Monster[] Monsters => _f.Host.Runtime.FindObjectsOfType<Monster>();

    [Fact]
    public void One_monster_at_a_time_from_the_nearest_point_and_the_next_countdown_once_it_is_gone()
    {
        var health = Character(Vector3.Zero);
        _spawner.StartSpawn(health);
        // The panel opens with "00:60" whatever the delay is, here 2 s; the real time left appears
        // as the countdown runs.
        Assert.Equal(("00:60", 1f), (_text.text, _panel.alpha));
        _f.Host.RunSeconds(1f);
        Assert.Empty(Monsters);
        Assert.Equal("00:01", _text.text);
        _f.Host.RunSeconds(1.05f);
        var first = Assert.Single(Monsters);
        // The points at x = 10 and x = -10 are equally near, and the first in the list wins.
        Assert.Equal(new Vector3(10f, 0f, 0f), first.transform.position);
        Assert.Same(health, first.TargetHealth);
        Assert.Same(first, _spawner._currentMonster);
        Assert.Equal(["start", "end"], _events);
        Assert.Equal(0f, _panel.alpha);

        // while it lives nothing more comes, and taking over someone else turns it on them at once
        _f.Host.RunSeconds(5f);
        // Five seconds is more than twice the delay, so a second countdown would have shown
        // itself.
        Assert.Single(Monsters);
        var other = Character(new Vector3(28f, 0f, 0f));
        _spawner.StartSpawn(other);
        // The living monster changes its target at once, without a countdown and so without a new
        // start event.
        Assert.Same(other, first.TargetHealth);
        Assert.Equal(["start", "end"], _events);

        // gone: the countdown runs again, and the next one comes from the point nearest the new character
        _f.Host.Runtime.Destroy(first.gameObject);
        _f.Host.RunFrames(2);
        Assert.Equal(["start", "end", "start"], _events);
        _f.Host.RunSeconds(2.1f);
        // From x = 28 the point at 30 is 2 m away and the one at 10 is 18 m away.
        Assert.Equal(new Vector3(30f, 0f, 0f), Assert.Single(Monsters).transform.position);
    }

    [Fact]
    public void Stopping_during_a_countdown_hides_the_panel_and_brings_no_monster()
    {
        _spawner.StartSpawn(Character(Vector3.Zero));
        _f.Host.RunSeconds(1f);
        _spawner.Stop();
        Assert.Equal(0f, _panel.alpha);
        // Only one second of the countdown was left, so three seconds would have brought the
        // monster.
        _f.Host.RunSeconds(3f);
        Assert.Empty(Monsters);
        Assert.Null(_spawner.Hunted);
        // Stopping raises the end event too, so that event does not prove that a monster has
        // arrived.
        Assert.Equal(["start", "end"], _events);
    }

    /// <summary>
    /// A half goes to the even neighbour: 9.5 reads 10 but 8.5 reads 08. A value just below zero
    /// shows no minus sign, and 120 stays in seconds because minutes are not split off.
    /// </summary>
    [Theory]
    [InlineData(59.4f, "00:59")]
    [InlineData(10.2f, "00:10")]
    [InlineData(9.5f, "00:10")] // half to even
    [InlineData(8.5f, "00:08")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(120f, "00:120")]
    public void The_countdown_reads_whole_seconds_rounded_half_to_even(float left, string text)
    {
        var view = _f.Host.Runtime.FindObjectOfType<MonsterSpawnerView>()!;
        view.ShowPanel();
        Assert.Equal("00:60", _text.text);
        view.View(left);
        Assert.Equal(text, _text.text);
    }
}
