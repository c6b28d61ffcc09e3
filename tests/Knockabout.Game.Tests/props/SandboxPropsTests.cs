/*
 * Drives the sandbox catalogue by simulated touch and checks what the scene, the container and the
 * entry counters show afterwards. Placing takes two steps in order: a tap on an entry's centre
 * picks the object, then each tap on the ground puts one down. The drag test skips the catalogue,
 * instantiating every prop kind straight from its template and pulling it with a finger. Each test
 * builds its own SandboxFixture, so the counts start from zero.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

public class SandboxPropsTests
{
    [Fact]
    public void Picking_the_crate_and_tapping_the_ground_ten_times_drops_ten_crates_and_the_counter_reads_10_of_50()
    {
        using var f = new SandboxFixture();
        var entry = f.Entry(Type.Box);
        Assert.Equal("0/50", entry._counter!.text);
        f.Tap(SandboxFixture.Centre(entry));
        Assert.Equal(GameMode.State.Craft, f.Parts.GameMode.StateGame);
        // Steps the taps from x = 800 to 1520 by 80 while y cycles through 300, 360 and 420, so no
        // two crates are asked for at the same point.
        for (var i = 0; i < 10; i++)
            f.Tap(new Vector2(800 + i * 80, 300 + (i % 3) * 60));
        Assert.Equal(10, f.Container.CurrentCount(Type.Box));
        Assert.Equal("10/50", entry._counter.text);
        // The count rises on the tap, but the heights below mean something only once the crates
        // have had time to come to rest.
        f.Host.RunFrames(120);
        var crates = f.Host.Runtime.FindObjectsOfType<Box>();
        Assert.Equal(10, crates.Length);
        Assert.All(crates, c => Assert.InRange(c.transform.position.Y, 0.3f, 3f));
    }
}

public class SandboxCharacterEntryTests
{
    [Fact]
    public void The_characters_tab_lists_the_four_factions_and_the_monster_and_its_entry_spawns_a_counted_character()
    {
        using var f = new SandboxFixture();
        var page = f.Shop.GetPanel(Knockabout.Game.UI.ShopTypes.Characters)!.Spawner!;
        Assert.Equal([Type.Gopnik, Type.Borodach, Type.Rabbit, Type.Bum, Type.Monster], page.CreaterObjectButtons.Select(b => b.TypeObject));

        var entry = f.Entry(Type.Gopnik);
        // The entry is tapped by its screen position, so its page has to be open first.
        f.Shop.EnabledPanel(Knockabout.Game.UI.ShopTypes.Characters, f.Shop._buttons.Single(b => b.type == Knockabout.Game.UI.ShopTypes.Characters));
        f.Tap(SandboxFixture.Centre(entry));
        f.Tap(new Vector2(1000, 400));
        Assert.Equal(1, f.Container.CurrentCount(Type.Gopnik));
        Assert.Equal("1/5", entry._counter!.text);
        Assert.Single(f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Characters.Character>());
    }
}

public class SandboxPropDragTests
{
    // a touch drags only a collider with a body on its own object: every prop of the catalogue must still be one
    [Fact]
    public void A_finger_on_each_catalogue_prop_drags_it_up_with_the_finger()
    {
        using var f = new SandboxFixture(1280, 720);
        var camera = f.Parts.Camera;
        foreach (var kind in Knockabout.Game.Content.Props.PropKit.Kinds)
        {
            var prop = f.Host.Runtime.Instantiate(f.Parts.Props!.Props[kind], new Vector3(0f, 1f, -12f), Quaternion.Identity);
            // Spawned 1 m up, the prop must settle before its start height is recorded, or its
            // fall would eat into the measured rise.
            f.Host.RunSeconds(1.5f);
            var body = prop.GetComponent<Knockabout.Engine.Physics.Rigidbody>()!;
            var (min, max) = prop.GetComponent<Knockabout.Engine.Physics.Collider>()!.bounds;
            var at = camera.WorldToScreenPoint((min + max) / 2f);
            var start = body.position;

            f.Host.TouchDown(0, at.X, at.Y);
            // The touch needs a frame of its own before it moves, since the drag begins when that
            // frame reads it.
            f.Host.RunFrame();
            Assert.True(f.Parts.PlayerInput.IsDraging, $"{kind}: the touch began no drag");
            for (var i = 1; i <= 10; i++)
            {
                f.Host.TouchMove(0, at.X, at.Y + i * 10f);
                f.Host.RunFrame();
            }
            Assert.Same(body, f.Parts.Props.Mover.SelectedRigidbody);
            Assert.True(body.position.Y > start.Y + 0.5f, $"{kind} rose only {body.position.Y - start.Y:F2} m with the finger");
            f.Host.TouchUp(0, at.X, at.Y + 100f);
            f.Host.RunFrame();
            // Clears the spawn point before the next kind appears there.
            f.Host.Runtime.Destroy(prop);
            f.Host.RunFrame();
        }
    }
}
