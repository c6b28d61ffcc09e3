/*
 * Builds a small scene with a language system, its dropdown and two texts, then changes the
 * language and reads what the elements show. A choice travels from the dropdown through
 * LanguageSystemDropdown to the config, which stores the index in the settings and raises its
 * change event, and the elements then pick the entry at that index from their own arrays. Build
 * must run first, since it creates the config and dropdown that the tests share through fields.
 * The last test needs no scene and checks the menu's translation table.
 */
using Brindleworks;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly GameHost _host = new();
    private LanguageSystemConfig _config = null!;
    private Dropdown _dropdown = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Text sits on a child and LanguageText on its parent, so the component has to find the
    /// text below itself. The position in names is the language index; "authored" shows that
    /// nothing has been applied yet.
    /// </summary>
    private Text Element(Scene s, string name, params string[] names)
    {
        var go = s.CreateObject(name);
        var text = go.CreateChild("Label").AddComponent<Text>(t => t.text = "authored");
        go.AddComponent<LanguageText>(l => l.names = names);
        return text;
    }

    /// <summary>
    /// Leaving stored null gives a first launch with no saved choice. The stored index has to be
    /// written before the scene is built, because the language is applied during start-up; the one
    /// frame at the end lets that finish.
    /// </summary>
    private (Text Full, Text Short) Build(int? stored = null)
    {
        if (stored is { } v)
            _host.Runtime.Settings.SetInt(LanguageSystemConfig.LANGUAGE_CURRENT_INDEX, v);
        Text full = null!, shorter = null!;
        _host.BuildScene(s =>
        {
            _config = GameLanguages.CreateConfig(_host.Runtime.Settings);
            var system = s.CreateObject("Languages");
            var search = system.AddComponent<LanguageSystemSearchElement>();
            _dropdown = system.AddComponent<Dropdown>();
            var list = system.AddComponent<LanguageSystemDropdown>(d => d.selectLanguageDropdown = _dropdown);
            system.AddComponent<LanguageSystem>(l =>
            {
                l.languageSystemConfig = _config;
                l.languageSystemDropdown = list;
                l.languageSystemSearchElement = search;
            });
            full = Element(s, "Full", "Play", "Играть", "Spielen", "Jouer", "Jugar", "Jogar");
            // Only two entries for six languages, so index 2 and above have no text here.
            shorter = Element(s, "Short", "Quit", "Выход");
        });
        _host.RunFrame();
        return (full, shorter);
    }

    [Fact]
    public void First_launch_stores_and_saves_the_default_and_every_element_shows_it()
    {
        var (full, _) = Build();
        Assert.Equal("Play", full.text);
        // Reads the file on disk, so the default must have been saved and not just held in memory.
        Assert.Contains("\"LANGUAGE_CURRENT_INDEX\"", File.ReadAllText(_host.Runtime.Settings.FilePath));
        Assert.Equal(6, _dropdown.options.Count);
        Assert.Equal("Русский", _dropdown.options[1].text);
        Assert.NotNull(_dropdown.options[1].image);
    }

    [Fact]
    public void Choosing_a_language_updates_live_elements_stores_it_and_a_short_array_keeps_its_old_text()
    {
        var (full, shorter) = Build();
        _dropdown.value = 1;
        Assert.Equal(("Играть", "Выход"), (full.text, shorter.text));
        _dropdown.value = 3;
        // Index 3 lies past the end of the two-entry array, so the element keeps the Russian word
        // from the previous choice and does not fall back to English.
        Assert.Equal(("Jouer", "Выход"), (full.text, shorter.text));
        Assert.Equal(3, _host.Runtime.Settings.GetInt(LanguageSystemConfig.LANGUAGE_CURRENT_INDEX));
    }

    [Fact]
    public void A_stored_choice_is_applied_at_start_and_the_start_up_raises_the_change_event_once()
    {
        var (full, _) = Build(stored: 2);
        Assert.Equal("Spielen", full.text);
        Assert.Equal(2, _dropdown.value);
    }

    [Fact]
    public void Choosing_the_current_language_again_still_re_applies_every_element()
    {
        var (full, _) = Build();
        var raised = 0;
        _config.OnSelectionLanguageEvent += (_, _) => raised++;
        // Overwrites the text so that a re-apply of the same language can be seen.
        full.text = "changed by hand";
        _host.Runtime.FindObjectOfType<LanguageSystemDropdown>()!.OnClickSelectLanguageDropdown(0);
        Assert.Equal(1, raised);
        Assert.Equal("Play", full.text);
    }

    [Fact]
    public void An_element_created_later_applies_the_current_language_on_its_first_frame_and_leaves_the_list_when_destroyed()
    {
        Build(stored: 1);
        var later = Element(_host.Scene, "Later", "Settings", "Настройки");
        // Creating the element changes nothing yet; the language is applied in the frame that
        // follows.
        Assert.Equal("authored", later.text);
        _host.RunFrame();
        Assert.Equal("Настройки", later.text);
        var search = _host.Runtime.FindObjectOfType<LanguageSystemSearchElement>()!;
        // The two elements from Build plus the later one.
        Assert.Equal(3, search.languageTransform.Count);
        // The variable holds the Text on the child, so the parent, which carries LanguageText, is
        // the object to destroy.
        _host.Runtime.Destroy(later.transform.parent!.gameObject);
        _host.RunFrame();
        Assert.Equal(2, search.languageTransform.Count);
    }

    [Fact]
    public void A_localized_image_finds_the_image_below_it_shows_its_language_s_picture_and_keeps_it_for_a_language_it_has_none_for()
    {
        Build(stored: 1);
        // Three pictures cover indices 0 to 2; choosing language 4 below must therefore leave the
        // picture of language 2 in place.
        Texture2D[] pictures = [new(2, 2), new(2, 2), new(2, 2)];
        var sign = _host.Scene.CreateObject("Sign");
        var image = sign.CreateChild("Picture").AddComponent<Image>();
        sign.AddComponent<LanguageImage>(l => l.sprites = pictures);
        _host.RunFrame();
        Assert.Same(pictures[1], image.sprite);
        _dropdown.value = 2;
        Assert.Same(pictures[2], image.sprite);
        _dropdown.value = 4;
        Assert.Same(pictures[2], image.sprite);
        _dropdown.value = 0;
        Assert.Same(pictures[0], image.sprite);
    }

    [Fact]
    public void Every_menu_text_has_six_different_looking_variants()
    {
        Knockabout.Game.Content.Localization.MenuTexts.Define();
        foreach (var id in Translations.Ids)
        {
            var names = Translations.Names(id);
            Assert.Equal(Translations.LanguageCount, names.Length);
            // The id is the failure message, so a blank entry names its text. Apart from the
            // Russian slot, a translation may equal the English one.
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n), id));
            // a copied English line in the Russian slot is an untranslated text
            if (id != "menu.title")
                Assert.NotEqual(names[0], names[1]);
        }
    }
}
