using System.Text.RegularExpressions;
using Brindleworks;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tests.Localization;

public partial class SandboxLanguageTests
{
    // Latin words that stay as they are in Russian: the title, key names and the languages' own names
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
        { "KNOCKABOUT", "Knockabout", "Ctrl", "English", "Deutsch", "Français", "Español", "Português" };

    [GeneratedRegex(@"\p{IsBasicLatin}*[A-Za-z]{3,}[\p{L}]*")]
    private static partial Regex LatinWord();

    // Fault: the catalogue's "Coming soon" and the fight and dance labels stayed English in every language.
    [Fact]
    public void In_russian_no_text_of_the_sandbox_screen_is_left_in_english()
    {
        using var f = new SandboxFixture(1280, 720);
        LanguageSystem.Instance!.languageSystemDropdown!.OnClickSelectLanguageDropdown(1);
        f.Host.RunFrame();
        var english = new List<string>();
        var stack = new Stack<Transform>(f.Host.Runtime.ActiveScene.GetRootGameObjects().Select(g => g.transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var c in t.children)
                stack.Push(c);
            if (!t.gameObject.activeInHierarchy || t.gameObject.GetComponent<Text>() is not { } text)
                continue;
            foreach (Match m in LatinWord().Matches(text.text))
                if (!Kept.Contains(m.Value.Trim()))
                    english.Add($"{t.gameObject.name}: {text.text}");
        }
        Assert.True(english.Count == 0, string.Join("\n", english.Distinct()));
    }
}
