/*
 * Checks the sandbox shop: its counters, its tabbed pages, the refilling of a page and the sliding
 * of the whole panel. Objects added to the fixture's container drive the counter texts, while taps
 * and direct calls switch pages or fold the shop. A slide takes time, so 0.6 seconds of frames run
 * before a position is read.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public class CatalogueTests
{
    /// <summary>
    /// Needs a tab that still has a panel; a missing one fails here on the null dereference.
    /// </summary>
    private static CanvasGroup Page(SandboxFixture f, ShopTypes tab) => f.Shop.GetPanel(tab)!._canvasGroup!;

    [Fact]
    public void Counters_follow_the_registry_for_their_kind_only_and_two_entries_of_one_kind_both_follow()
    {
        using var f = new SandboxFixture();
        var props = f.Shop.GetPanel(ShopTypes.UseObject)!.Spawner!;
        // This adds a second Brick entry to the page, built on the first entry's button but
        // carrying Brick's own objects and kind.
        var brickConfig = new ConfigureButton(props.CreaterObjectButtons[0].gameObject.GetComponent<CreaterObjectButton>()!, null,
            [.. f.Entry(Type.Brick)._creatableObjects], Type.Brick);
        props.AddButton(brickConfig);
        var second = props.CreaterObjectButtons[^1];
        var box = f.Parts.Props!.Props.Creatable(Type.Box);
        for (var i = 0; i < 3; i++)
            f.Container.Add(f.Host.Runtime.Instantiate(box.gameObject, Vector3.UnitY * (2 + i), Quaternion.Identity).GetComponent<CreatbleObject>()!);
        var brick = f.Host.Runtime.Instantiate(brickConfig.CreatableObjects[0].gameObject, new Vector3(3, 1, 0), Quaternion.Identity);
        f.Container.Add(brick.GetComponent<CreatbleObject>()!);
        // Three boxes and one brick were registered, so Box reads 3/50, Glass stays at 0/30 and
        // both Brick entries read 1/50.
        Assert.Equal("3/50", f.Entry(Type.Box)._counter!.text);
        Assert.Equal("0/30", f.Entry(Type.Glass)._counter!.text);
        Assert.All(props.CreaterObjectButtons.Where(e => e.TypeObject == Type.Brick), e => Assert.Equal("1/50", e._counter!.text));
        Assert.Equal(Type.Brick, second.TypeObject);
    }

    [Fact]
    public void Switching_tabs_shows_one_page_and_moves_the_highlight_and_a_tab_without_a_page_fails_with_its_error()
    {
        using var f = new SandboxFixture();
        Assert.Equal(1f, Page(f, ShopTypes.UseObject).alpha);
        var people = f.Shop._buttons.Single(b => b.type == ShopTypes.Characters);
        f.Tap(SandboxFixture.Centre(people));
        Assert.Equal((0f, false), (Page(f, ShopTypes.UseObject).alpha, Page(f, ShopTypes.UseObject).interactable));
        Assert.Equal((1f, true), (Page(f, ShopTypes.Characters).alpha, Page(f, ShopTypes.Characters).blocksRaycasts));
        Assert.Same(people, f.Shop.CurrentButton);
        Assert.Equal(people._activeButtonColor, people._button!.color);

        // the same tab again stays visible
        f.Shop.EnabledPanel(ShopTypes.Characters, people);
        Assert.Equal(1f, Page(f, ShopTypes.Characters).alpha);

        // With the Cars panel gone, the lookup inside EnabledPanel finds nothing. The page shown
        // before has been hidden by the time the exception arrives, so Characters ends at alpha 0
        // and is not restored.
        f.Shop._panels.Remove(f.Shop.GetPanel(ShopTypes.Cars)!);
        var error = Assert.Throws<NullReferenceException>(() => f.Shop.EnabledPanel(ShopTypes.Cars, people));
        Assert.Equal("_currentPanel", error.Message);
        Assert.Equal(0f, Page(f, ShopTypes.Characters).alpha);
    }

    [Fact]
    public void A_refill_leaves_no_old_entry_behind_but_spares_a_removed_one_which_stays_on_screen()
    {
        using var f = new SandboxFixture();
        var spawner = f.Shop.GetPanel(ShopTypes.UseObject)!.Spawner!;
        var old = spawner.CreaterObjectButtons.ToArray();
        var kept = old[0];
        // RemoveButton only takes the entry off the spawner's list. The refill destroys the
        // entries still listed, so this one survives it.
        spawner.RemoveButton(kept);
        Assert.DoesNotContain(kept, spawner.CreaterObjectButtons);
        var config = new ConfigureButton(kept, null, [.. kept._creatableObjects], kept.TypeObject);
        // Passing the same configuration twice yields two entries of one kind, and both must
        // follow the registry.
        spawner.FillContainer([config, config]);
        // Destruction is checked only after a frame has run.
        f.Host.RunFrame();
        Assert.Equal(2, spawner.CreaterObjectButtons.Count);
        Assert.True(kept.gameObject.IsAlive);
        Assert.All(old.Skip(1), e => Assert.True(e.gameObject.IsDestroyed));
        // the new entries listen to the registry like the first ones
        f.Container.Add(f.Host.Runtime.Instantiate(f.Parts.Props!.Props[Type.Box], Vector3.UnitY, Quaternion.Identity).GetComponent<CreatbleObject>()!);
        Assert.All(spawner.CreaterObjectButtons, e => Assert.Equal("1/50", e._counter!.text));
    }

    [Fact]
    public void On_a_1099_pixel_screen_the_shop_slides_294_pixels_the_toggle_logs_and_swaps_its_icon_and_fights_slide_it_without_the_icon()
    {
        using var f = new SandboxFixture(1099, 618);
        Assert.Equal(294f, f.Shop.TargetOffset, 3);
        // The open position is the baseline; fully folded, the shop stands 294 pixels to the left
        // of it.
        var open = f.Shop.PositionX;
        var icon = f.Shop._shopButton!;
        // Show is a toggle: this call folds the open shop and the next one unfolds it.
        f.Shop.Show();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(open - 294f, f.Shop.PositionX, 2);
        // The icon offers the next action, so a folded shop carries the open sprite and an
        // unfolded one the close sprite.
        Assert.Same(icon._openSprite, icon._icon!.sprite);
        f.Shop.Show();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(open, f.Shop.PositionX, 2);
        Assert.Same(icon._closeSprite, icon._icon.sprite);
        Assert.Equal(1, f.Host.AnalyticsCount("close_shop"));
        Assert.Equal(1, f.Host.AnalyticsCount("open_shop"));

        // During a fight the shop ends up folded, yet the icon keeps its close sprite and
        // close_shop stays at 1, so the Show call below does not act as a normal toggle. Returning
        // to Peace unfolds the shop with no further call.
        f.Parts.GameMode.SetState(GameMode.StateCharacters.Fight);
        f.Shop.Show();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(open - 294f, f.Shop.PositionX, 2);
        Assert.Same(icon._closeSprite, icon._icon.sprite);
        Assert.Equal(1, f.Host.AnalyticsCount("close_shop"));
        f.Parts.GameMode.SetState(GameMode.StateCharacters.Peace);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(open, f.Shop.PositionX, 2);
    }

    [Theory]
    [InlineData(1099, 618)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Slid_shut_the_shop_leaves_the_screen_while_its_toggle_stays_on_it(int width, int height)
    {
        using var f = new SandboxFixture(width, height);
        f.Shop.Show();
        f.Host.RunSeconds(0.6f);
        var panel = f.Shop.gameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The hundredth of a pixel allows for float rounding.
        Assert.True(panel.xMax <= 0.01f, $"{panel.xMax} px of the shop still show");
        var toggle = f.Shop._shopButton!.gameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The toggle must lie in the left quarter of the screen, for example left of 320 pixels at
        // a width of 1280.
        Assert.True(toggle.xMin >= 0f && toggle.xMax < width / 4f);

        // a larger interface size makes the panel wider on screen: it is fitted again
        f.Host.Runtime.GetSystem<UISystem>().InterfaceScale = 1.5f;
        f.Host.RunFrame();
        Assert.True(f.Shop.gameObject.GetComponent<RectTransform>()!.ScreenRect.xMax <= 0.01f);
        f.Shop.Show();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0f, f.Shop.gameObject.GetComponent<RectTransform>()!.ScreenRect.xMin, 2);
    }
}
