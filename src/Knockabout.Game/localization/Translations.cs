using System.Collections.Concurrent;
using Knockabout.Engine.UI;

namespace Brindleworks;

/// <summary>
/// The game's texts by id, one variant per language in the order of <see cref="GameLanguages"/>
/// (English, Russian, German, French, Spanish, Portuguese). Each screen defines its own ids in a table
/// of its own, then <see cref="Attach"/> gives a text widget the <see cref="LanguageText"/> that swaps it.
/// </summary>
public static class Translations
{
    public const int LanguageCount = 6;

    private static readonly ConcurrentDictionary<string, string[]> Table = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Ids => (IReadOnlyCollection<string>)Table.Keys;

    /// <summary>Defines (or redefines) a text in all six languages.</summary>
    public static void Define(string id, string en, string ru, string de, string fr, string es, string pt) =>
        Table[id] = [en, ru, de, fr, es, pt];

    public static bool Has(string id) => Table.ContainsKey(id);

    /// <summary>A fresh copy of the variants of <paramref name="id"/>; an unknown id shows as itself.</summary>
    public static string[] Names(string id) => Table.TryGetValue(id, out var names) ? (string[])names.Clone() : [id];

    /// <summary>One variant; English where the language has none.</summary>
    public static string Get(string id, int language)
    {
        var names = Names(id);
        return language >= 0 && language < names.Length ? names[language] : names[0];
    }

    /// <summary>Makes <paramref name="text"/> follow the language: shows English now, the chosen language once it starts.</summary>
    public static LanguageText Attach(Text text, string id)
    {
        var names = Names(id);
        text.text = names[0];
        var element = text.gameObject.GetComponent<LanguageText>() ?? text.gameObject.AddComponent<LanguageText>();
        element.textMeshPro = text;
        element.names = names;
        return element;
    }
}
