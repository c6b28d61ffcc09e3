/*
 * Checks how canvas groups, touches and canvas scaling act on widgets in a test interface. Group
 * settings are read through CanvasGroup.Effective or seen in their effect on buttons and on
 * whether the system reports a finger as blocked. Touches are sent through the host and followed
 * by a frame before the result is read. The last two tests work out scale factors and rectangles
 * for given screen sizes.
 */
using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Nested_groups_multiply_alpha_and_and_their_flags_unless_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var outer = ui.Widget("outer", 0, 0, 800, 800);
        var og = outer.AddComponent<CanvasGroup>(g => { g.alpha = 0.5f; g.interactable = false; });
        var inner = ui.Widget("inner", 10, 10, 100, 100, outer.transform);
        inner.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var leaf = ui.Widget("leaf", 10, 10, 50, 50, inner.transform);

        var e = CanvasGroup.Effective(leaf);
        // The leaf has no group of its own, so all of this comes from above: 0.5 * 0.5 = 0.25, and
        // the outer group's false wins over the inner group's true.
        Assert.Equal((0.25f, false, true), e);

        og.blocksRaycasts = false;
        Assert.False(CanvasGroup.Effective(leaf).BlocksRaycasts);

        var isolated = ui.Widget("isolated", 20, 20, 10, 10, inner.transform);
        isolated.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        // Nothing comes down from the parents, although by now the outer group has both flags off
        // and the two alphas multiply to 0.25.
        Assert.Equal((1f, true, true), CanvasGroup.Effective(isolated));
    }

    [Fact]
    public void A_touch_on_a_widget_is_kept_from_the_scene_unless_its_group_lets_touches_through()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("panel", 100, 100, 400, 300);
        panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();

        ui.Host.TouchDown(0, 200, 200);
        ui.Host.RunFrame();
        // Blocking belongs to a finger and ends with its release, while IsPointerOverUI asks about
        // a position and needs no touch.
        Assert.True(ui.System.IsFingerBlocked(0));
        Assert.True(ui.System.IsPointerOverUI(new Vector2(200, 200)));
        Assert.False(ui.System.IsPointerOverUI(new Vector2(900, 900)));
        ui.Host.TouchUp(0, 200, 200);
        ui.Host.RunFrame();
        Assert.False(ui.System.IsFingerBlocked(0));

        // a hidden panel (the game's "hide") must not swallow touches meant for the world
        group.blocksRaycasts = false;
        // The panel still covers the point at alpha 0; it is blocksRaycasts that lets the touch
        // through. A new finger keeps the first touch out of the result.
        group.alpha = 0f;
        ui.Host.TouchDown(1, 200, 200);
        ui.Host.RunFrame();
        Assert.False(ui.System.IsFingerBlocked(1));
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_only_while_it_and_its_groups_are_interactable()
    {
        using var ui = new UiFixture();
        var go = ui.Widget("button", 100, 100, 200, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var group = go.AddComponent<CanvasGroup>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Host.Tap(150, 150);
        Assert.Equal(1, clicks);

        // released outside: no click
        ui.Host.TouchDown(0, 150, 150);
        ui.Host.RunFrame();
        // The press began on the button, but the release lands far outside it, so the count must
        // stay at 1.
        ui.Host.TouchMove(0, 900, 900);
        ui.Host.RunFrame();
        ui.Host.TouchUp(0, 900, 900);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);

        group.interactable = false;
        ui.Host.Tap(150, 150);
        Assert.Equal(1, clicks);
        // still in the way of the scene
        ui.Host.TouchDown(2, 150, 150);
        ui.Host.RunFrame();
        // interactable stops the click only; blocksRaycasts is still true, so the button goes on
        // shielding the scene.
        Assert.True(ui.System.IsFingerBlocked(2));
    }

    // the settings panel ran off a 1280×720 screen at the largest interface size
    [Theory]
    [InlineData(1280, 720, 1.5f, 0f, 1f)]
    [InlineData(1280, 720, 1.5f, 720f / 1080f, 720f / 1080f * 1.5f)]
    [InlineData(1280, 720, 0.7f, 720f / 1080f * 0.7f, 720f / 1080f * 0.7f)]
    [InlineData(1920, 1080, 1.5f, 1f, 1.5f)]
    public void A_canvas_that_must_fit_gives_up_interface_size_but_never_grows_past_it(int w, int h, float interfaceScale, float expected, float upTo)
    {
        // On 1280×720 the 1720×1080 area fits at min(0.744, 0.667) = 0.667, which holds back size
        // 1.5. Size 0.7 gives 0.467, already small enough, and is left alone. On 1920×1080 the
        // limit is 1.
        using var ui = new UiFixture(w, h);
        ui.System.InterfaceScale = interfaceScale;
        ui.Canvas.fitWithin = new Vector2(1720, 1080);
        var k = ui.Canvas.scaleFactor;
        Assert.True(1720 * k <= w + 0.01f && 1080 * k <= h + 0.01f, $"{1720 * k}×{1080 * k} on {w}×{h}");
        Assert.True(k <= upTo + 1e-4f);
        // An expected value of 0 marks a case where only the limits above are checked.
        if (expected > 0f)
            Assert.Equal(MathF.Min(expected, MathF.Min(w / 1720f, h / 1080f)), k, 1e-4f);
    }

    [Fact]
    public void Layout_scales_from_the_reference_resolution_with_anchors_and_pivots()
    {
        using var ui = new UiFixture(960, 540);
        // Half the reference of 1920×1080, so one canvas unit is half a pixel.
        Assert.Equal(0.5f, ui.Canvas.scaleFactor, 1e-4f);
        var go = ui.Host.Runtime.CreateObject("topRight", ui.Canvas.transform);
        var rt = go.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        // The anchor is the top right corner (1920, 1080), and the offset puts the pivot at (1900,
        // 1060). The pivot is the widget's own top right corner, so taking off its size gives
        // (1700, 960). On screen everything is halved.
        Assert.Equal(new Rect(1700, 960, 200, 100), rt.rect);
        Assert.Equal(new Rect(850, 480, 100, 50), rt.ScreenRect);
        var stretched = ui.Host.Runtime.CreateObject("full", ui.Canvas.transform).AddComponent<RectTransform>().Stretch();
        Assert.Equal(new Rect(0, 0, 960, 540), stretched.ScreenRect);
    }
}
