/*
 * Drags the interface size slider with a simulated finger and checks two phases. While the finger
 * is down the slider and its label follow but the interface keeps its scale; after release the
 * scale is applied and stored.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public class SettingsSliderTests
{
    // Fault: the interface size applied while its slider was dragged, so the panel rescaled under the cursor and fought it.
    [Fact]
    public void The_interface_size_slider_follows_the_drag_with_its_label_and_applies_the_size_when_let_go()
    {
        using var f = new MenuFixture().Launch();
        f.Menus.Privacy.Accept();
        f.Menus.Buttons["menu.settings"].Press();
        f.Host.RunFrame();
        var row = f.Menus.Settings.GetComponentsInChildren<SettingSlider>().Single(s => s._setting == PlayerSettings.InterfaceScale);
        var slider = row._slider!;
        var ui = f.Host.Runtime.GetSystem<UISystem>();
        var track = slider.rectTransform.ScreenRect;
        // Slider units per screen pixel: a range of 100 on a 200 pixel track would give 0.5, so a
        // 10 pixel drag moves the value by 5.
        var perPixel = (slider.maxValue - slider.minValue) / track.width;
        // The touch starts where the current value sits on the track, so pressing down does not
        // itself move the value.
        var start = new Vector2(track.x + track.width * slider.normalizedValue, track.center.Y);
        var before = slider.value;

        f.Host.TouchDown(0, start.X, start.Y);
        f.Host.RunFrame();
        for (var dx = 10; dx <= 60; dx += 10)
        {
            f.Host.TouchMove(0, start.X + dx, start.Y);
            f.Host.RunFrame();
            // The expectation counts from the value before the drag, not from the previous step,
            // so rounding to whole percents cannot add up.
            Assert.Equal(MathF.Round(before + dx * perPixel), slider.value);
            Assert.Equal($"{slider.value}%", row._valueText!.text);
            Assert.Equal(1f, ui.InterfaceScale);
        }
        f.Host.TouchUp(0, start.X + 60, start.Y);
        f.Host.RunFrame();
        f.Host.RunFrame();
        // The slider holds percent and the interface a factor: 120 becomes 1.2.
        Assert.Equal(slider.value / 100f, ui.InterfaceScale, 1e-4f);
        Assert.Equal((int)slider.value, PlayerSettings.InterfaceScale.Read(f.Host.Runtime.Settings));
    }
}
