/*
 * Drives the in-game privacy policy page through a launched menu: the two links that open it,
 * scrolling, translated labels and an unreadable page file. The tests press menu buttons by id,
 * run a frame so the interface catches up, then read the page's text object and the browser
 * requests the fixture recorded. The unreadable case skips the buttons and hands the view a path
 * directly.
 */
using Brindleworks;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.UI;

public class PrivacyPolicyViewTests
{
    /// <summary>
    /// The order matters: the language test collects the shown texts as title, close button,
    /// settings link, and compares the two lists position by position.
    /// </summary>
    private static readonly string[] Ids = ["policy.title", "policy.close", "settings.policy"];

    /// <summary>
    /// Inactive children are searched too, so a label is found even while its button or panel is
    /// hidden.
    /// </summary>
    private static Text Label(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    // Fault: without a browser (no xdg-open) the policy link only wrote a log line; the policy could not be read.
    [Theory]
    [InlineData("consent.policy", false)]
    [InlineData("settings.policy", true)]
    public void The_policy_links_show_the_shipped_policy_in_the_game_and_still_ask_the_browser(string link, bool fromSettings)
    {
        using var f = new MenuFixture().Launch();
        // Accepting takes the consent panel away, which is why the closing checks expect it gone
        // on the settings route and still up on the other.
        if (fromSettings)
        {
            f.Menus.Privacy.Accept();
            f.Menus.Buttons["menu.settings"].Press();
        }
        f.Menus.Buttons[link].Press();
        f.Host.RunFrame();
        var view = f.Menus.Policy;
        Assert.True(view.IsOpen);
        var text = view._text!;
        Assert.StartsWith("Knockabout — privacy policy\n\n", text.text);
        Assert.Contains("\u2022 Your settings", text.text);
        Assert.Contains("Nothing. The play log stays on this computer", text.text);
        // The page ships as HTML, so a single "<" left in the text would mean a tag reached the
        // player unconverted.
        Assert.DoesNotContain("<", text.text);
        Assert.EndsWith("privacy-policy.html", Assert.Single(f.Opened.Addresses));

        f.Menus.Buttons["policy.close"].Press();
        Assert.False(view.IsOpen);
        // Closing returns to whatever was underneath. Reading the policy from the consent panel
        // must not count as accepting it, so that panel has to be still shown.
        Assert.Equal(fromSettings, f.Menus.Settings.gameObject.activeSelf);
        Assert.Equal(!fromSettings, f.Menus.Privacy.IsShown);
    }

    [Fact]
    public void The_policy_scrolls_with_the_wheel_over_it_and_a_drag_and_stays_within_its_text()
    {
        using var f = new MenuFixture().Launch();
        f.Menus.Buttons["consent.policy"].Press();
        f.Host.RunFrame();
        var text = f.Menus.Policy._text!;
        // Without this guard a policy short enough to fit would make the end-of-text checks pass
        // trivially, at zero.
        Assert.True(text.maxScroll > 0f, "the shipped policy fits its page: nothing to scroll");
        var centre = text.rectTransform.ScreenRect.center;

        f.Host.MouseMove(centre.X, centre.Y);
        f.Host.Scroll(-1f);
        f.Host.RunFrame();
        Assert.Equal(text.wheelLines * text.lineHeight, text.scrollPosition, 1e-3f);
        f.Host.Scroll(1f);
        f.Host.RunFrame();
        Assert.Equal(0f, text.scrollPosition);

        // a finger pushing the page up reads on; far enough, it stops at the end
        f.Host.TouchDown(0, centre.X, centre.Y);
        f.Host.RunFrame();
        f.Host.TouchMove(0, centre.X, centre.Y + 40);
        f.Host.RunFrame();
        // The drag is in screen pixels but the scroll position is in canvas units, hence the
        // division: at a scale factor of 2, 40 pixels would scroll 20 units.
        Assert.Equal(40f / text.rectTransform.canvas!.scaleFactor, text.scrollPosition, 1e-3f);
        // Far more than the text's length, so the position has to be held at maxScroll.
        f.Host.TouchMove(0, centre.X, centre.Y + 5000);
        f.Host.RunFrame();
        f.Host.TouchUp(0, centre.X, centre.Y + 5000);
        f.Host.RunFrame();
        Assert.Equal(text.maxScroll, text.scrollPosition, 1e-3f);

        // the wheel away from the page leaves it alone
        f.Host.MouseMove(10, 10);
        f.Host.Scroll(3f);
        f.Host.RunFrame();
        Assert.Equal(text.maxScroll, text.scrollPosition, 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_policy_panels_title_and_close_button_speak_each_language(int language)
    {
        using var f = new MenuFixture().Launch();
        LanguageSystem.Instance!.languageSystemDropdown!.OnClickSelectLanguageDropdown(language);
        f.Menus.Buttons["consent.policy"].Press();
        f.Host.RunFrame();
        // Single also fails when a second translated text named "Title" appears in the panel.
        var title = f.Menus.Policy.GetComponentsInChildren<LanguageText>().Single(t => t.gameObject.name == "Title");
        var shown = new List<string> { title.textMeshPro!.text, Label(f.Menus.Buttons["policy.close"]).text };
        f.Menus.Buttons["menu.settings"].Press();
        f.Host.RunFrame();
        shown.Add(Label(f.Menus.Buttons["settings.policy"]).text);
        var expected = Ids.Select(id => Translations.Names(id)[language]).ToArray();
        Assert.Equal(expected, shown);
        // Equal lists prove nothing if both sides fell back to the raw id, so an id standing in
        // for a translation is ruled out separately.
        Assert.DoesNotContain(expected, e => e.StartsWith("policy.", StringComparison.Ordinal) || e.StartsWith("settings.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_policy_page_that_cannot_be_read_says_where_it_is_in_the_players_language()
    {
        using var f = new MenuFixture().Launch();
        LanguageSystem.Instance!.languageSystemDropdown!.OnClickSelectLanguageDropdown(1);
        // The file name does not exist in the shipped folder, so opening it fails while the path
        // itself stays well formed.
        var missing = Path.Combine(f.Host.Runtime.Application.dataPath, "assets", "privacy", "gone.html");
        f.Menus.Policy.Show(missing);
        Assert.Equal($"{Translations.Names("policy.unreadable")[1]}\n\n{missing}", f.Menus.Policy._text!.text);
        Assert.Contains(f.Host.Log.Entries, e => e.Message.Contains("gone.html"));
    }
}
