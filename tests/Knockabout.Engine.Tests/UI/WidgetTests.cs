/*
 * Plays touches and mouse clicks on a joystick, slider, button, dropdown and scroll text, then
 * checks the values and events that come out. Each test builds its own UiFixture, places widgets
 * at known pixels and derives its input points from those rectangles, so moving a widget means
 * moving its touches too. Input sent to the host is followed by a frame before the result is read.
 */
using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(600, 500, 0, 0)]
    [InlineData(700, 500, 1, 0)]
    [InlineData(650, 500, 0.5f, 0)]
    [InlineData(600, 400, 0, -1)]
    [InlineData(900, 500, 1, 0)]
    [InlineData(700, 600, 0.7071f, 0.7071f)]
    public void The_joystick_reads_the_finger_relative_to_its_centre_clamped_to_the_ring(float x, float y, float h, float v)
    {
        using var ui = new UiFixture();
        // The square spans 500 to 700 by 400 to 600, which puts its centre at (600, 500) and gives
        // the ring a radius of 100. A finger at x 650 therefore reads 0.5, one at 900 is cut from
        // 3 to 1, and (700, 600) shrinks from (1, 1) to length one, 0.7071 on each axis.
        var stick = ui.Widget("stick", 500, 400, 200, 200).AddComponent<Joystick>();
        ui.Host.TouchDown(0, 600, 500);
        ui.Host.RunFrame();
        ui.Host.TouchMove(0, x, y);
        ui.Host.RunFrame();
        Assert.Equal(h, stick.Horizontal, 1e-3f);
        Assert.Equal(v, stick.Vertical, 1e-3f);
        // The extra 0.001 leaves room for rounding when an offset is scaled back onto the ring.
        Assert.True(stick.HandleOffset.Length() <= 100.001f);
    }

    [Fact]
    public void The_joystick_knob_returns_to_the_centre_when_the_finger_lifts_even_outside_the_ring()
    {
        using var ui = new UiFixture();
        var stick = ui.Widget("stick", 500, 400, 200, 200).AddComponent<Joystick>();
        ui.Host.TouchDown(0, 650, 500);
        ui.Host.RunFrame();
        // The finger is now far outside the widget's rectangle, so the stick has to follow the
        // finger that pressed it rather than whatever lies under the pointer; the lift below
        // happens out there too.
        ui.Host.TouchMove(0, 1500, 500);
        ui.Host.RunFrame();
        Assert.Equal(1f, stick.Horizontal, 1e-4f);
        ui.Host.TouchUp(0, 1500, 500);
        ui.Host.RunFrame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.HandleOffset);
    }

    [Fact]
    public void A_slider_follows_the_finger_within_its_limits_and_a_dropdown_chooses_from_its_open_list()
    {
        using var ui = new UiFixture();
        var slider = ui.Widget("slider", 100, 100, 400, 40).AddComponent<Slider>(s => { s.minValue = 2; s.maxValue = 12; s.wholeNumbers = true; });
        float? heard = null;
        slider.onValueChanged.AddListener(v => heard = v);
        ui.Host.TouchDown(0, 200, 120);
        ui.Host.RunFrame();
        // The slider ends at x 500, so this point is far past it and the value must stop at
        // maxValue, 12, both in the property and in what the listener hears.
        ui.Host.TouchMove(0, 2000, 120);
        ui.Host.RunFrame();
        ui.Host.TouchUp(0, 2000, 120);
        ui.Host.RunFrame();
        Assert.Equal(12f, slider.value);
        Assert.Equal(12f, heard);

        var dd = ui.Widget("dd", 800, 800, 300, 80).AddComponent<Dropdown>(d => d.itemHeight = 80);
        dd.AddOptions(["English", "Русский", "Deutsch"]);
        int? chosen = null;
        dd.onValueChanged.AddListener(i => chosen = i);
        ui.Host.Tap(900, 840);
        Assert.True(dd.isExpanded);
        // the third entry sits three item heights below the box
        ui.Host.Tap(900, 800 - 80 * 2 - 40);
        // That tap landed at y 600, the middle of the entry spanning 560 to 640, which is index 2
        // counting from zero.
        Assert.False(dd.isExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal(2, chosen);
        Assert.Equal("Deutsch", dd.Selected!.text);
    }

    [Fact]
    public void A_slider_says_once_when_its_finger_lets_go_and_forgets_a_drag_it_was_hidden_during()
    {
        using var ui = new UiFixture();
        var slider = ui.Widget("slider", 100, 100, 400, 40).AddComponent<Slider>();
        var released = 0;
        slider.onRelease.AddListener(() => released++);
        ui.Host.TouchDown(0, 200, 120);
        ui.Host.RunFrame();
        ui.Host.TouchMove(0, 300, 120);
        ui.Host.RunFrame();
        Assert.True(slider.isDragging);
        ui.Host.TouchUp(0, 300, 120);
        ui.Host.RunFrame();
        Assert.Equal((false, 1), (slider.isDragging, released));

        ui.Host.TouchDown(0, 200, 120);
        ui.Host.RunFrame();
        // Hiding the slider with the finger still down means the lift below happens while it is
        // inactive. Once shown again it must not think it is being dragged, and the release count
        // stays at 1 from the first drag.
        slider.gameObject.SetActive(false);
        ui.Host.TouchUp(0, 200, 120);
        ui.Host.RunFrame();
        slider.gameObject.SetActive(true);
        Assert.Equal((false, 1), (slider.isDragging, released));
    }

    [Fact]
    public void A_mouse_click_pressed_and_let_go_between_two_frames_clicks_a_button_and_opens_a_dropdown()
    {
        using var ui = new UiFixture();
        var go = ui.Widget("button", 100, 100, 300, 100);
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var dd = ui.Widget("dd", 800, 800, 300, 80).AddComponent<Dropdown>(d => d.itemHeight = 80);
        dd.AddOptions(["English", "Deutsch"]);

        // Press and release both arrive before a frame runs, so a widget that only looked at
        // whether the button is held during a frame would miss the click.
        void Click(float x, float y)
        {
            ui.Host.MouseDown(x, y);
            ui.Host.MouseUp(x, y);
            ui.Host.RunFrames(2);
        }
        Click(250, 150);
        Assert.Equal(1, clicks);
        Click(900, 840);
        Assert.True(dd.isExpanded);
        // This is y 680, the middle of the second entry (640 to 720), so index 1 is chosen.
        Click(900, 800 - 80 - 40);
        Assert.Equal((false, 1), (dd.isExpanded, dd.value));
    }

    [Fact]
    public void A_scroll_text_breaks_its_lines_at_spaces_within_its_width_and_scrolls_no_further_than_its_last_line()
    {
        using var ui = new UiFixture();
        // one unit per character and size unit: a 70-wide box at size 10 holds 7 characters a line
        ui.System.TextWidth = static (text, size) => text.Length * size;
        var view = ui.Widget("text", 100, 100, 70, 40).AddComponent<ScrollText>(t =>
        {
            t.fontSize = 10f;
            t.lineSpacing = 1f;
            t.text = "aaa bbb ccc\n\u2022 dd ee ff\n\nabcdefghijkl";
        });
        // "aaa bbb" is exactly 7 characters and still fits. The wrapped bullet line continues with
        // an indent, the empty line is kept, and the 12-letter word has no space to break at, so
        // it is cut after 7.
        Assert.Equal(["aaa bbb", "ccc", "\u2022 dd ee", "   ff", "", "abcdefg", "hijkl"], view.Lines);
        // Seven lines of height 10 make 70, and the box shows 40 of them, which leaves 30 to
        // scroll.
        Assert.Equal((70f, 30f), (view.contentHeight, view.maxScroll));
        view.scrollPosition = 100f;
        Assert.Equal(30f, view.scrollPosition);
        view.scrollPosition = -5f;
        Assert.Equal(0f, view.scrollPosition);
        // wider, the same text needs fewer lines and the scroll it had is cut back to fit
        view.scrollPosition = 30f;
        // At 200 wide a line holds 20 characters, so four lines remain; they are 40 high, just the
        // box's height, and nothing is left to scroll.
        view.rectTransform.sizeDelta = new Vector2(200, 40);
        Assert.Equal(["aaa bbb ccc", "\u2022 dd ee ff", "", "abcdefghijkl"], view.Lines);
        Assert.Equal(0f, view.scrollPosition);
    }

    [Fact]
    public void An_open_dropdown_draws_over_later_widgets_of_its_canvas_and_takes_the_pointer_first()
    {
        using var ui = new UiFixture();
        var dd = ui.Widget("dd", 800, 800, 300, 80).AddComponent<Dropdown>(d => d.itemHeight = 80);
        dd.AddOptions(["English", "Русский", "Deutsch"]);
        // made after the drop-down, right where its second entry opens
        var slider = ui.Widget("slider", 800, 640, 300, 80).AddComponent<Slider>();
        var system = ui.System;
        // With the list closed the slider is hit at this point; the same point must give the
        // dropdown once it is open.
        Assert.Same(slider, system.Raycast(new Vector2(900, 680)));
        ui.Host.Tap(900, 840);
        Assert.True(dd.isExpanded);
        var list = system.DrawList();
        // A later place in the draw list means being drawn on top.
        Assert.True(list.ToList().IndexOf(dd) > list.ToList().IndexOf(slider));
        Assert.Same(dd, system.Raycast(new Vector2(900, 680)));
        ui.Host.Tap(900, 680);
        Assert.Equal(1, dd.value);
        // An untouched value shows that the tap on the entry did not also reach the slider beneath
        // it.
        Assert.Equal(0f, slider.value);
    }
}
