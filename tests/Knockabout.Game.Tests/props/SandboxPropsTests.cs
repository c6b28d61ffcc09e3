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
        for (var i = 0; i < 10; i++)
            f.Tap(new Vector2(800 + i * 80, 300 + (i % 3) * 60));
        Assert.Equal(10, f.Container.CurrentCount(Type.Box));
        Assert.Equal("10/50", entry._counter.text);
        f.Host.RunFrames(120);
        var crates = f.Host.Runtime.FindObjectsOfType<Box>();
        Assert.Equal(10, crates.Length);
        Assert.All(crates, c => Assert.InRange(c.transform.position.Y, 0.3f, 3f));
    }
}

public class SandboxCharacterEntryTests
{
    [Fact]
    public void The_characters_tab_lists_the_four_factions_and_its_entry_spawns_a_counted_character()
    {
        using var f = new SandboxFixture();
        var page = f.Shop.GetPanel(Knockabout.Game.UI.ShopTypes.Characters)!.Spawner!;
        Assert.Equal([Type.Gopnik, Type.Borodach, Type.Rabbit, Type.Bum], page.CreaterObjectButtons.Select(b => b.TypeObject));

        var entry = f.Entry(Type.Gopnik);
        f.Shop.EnabledPanel(Knockabout.Game.UI.ShopTypes.Characters, f.Shop._buttons.Single(b => b.type == Knockabout.Game.UI.ShopTypes.Characters));
        f.Tap(SandboxFixture.Centre(entry));
        f.Tap(new Vector2(1000, 400));
        Assert.Equal(1, f.Container.CurrentCount(Type.Gopnik));
        Assert.Equal("1/5", entry._counter!.text);
        Assert.Single(f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Characters.Character>());
    }
}
