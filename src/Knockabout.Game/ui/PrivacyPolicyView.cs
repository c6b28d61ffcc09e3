using Brindleworks;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The privacy policy inside the game, scrolled with a drag or the wheel. The policy links open it
/// here as well as in the browser: a machine may have no browser, and a browser may open behind the game.
/// </summary>
public sealed class PrivacyPolicyView : Behaviour
{
    public ScrollText? _text;

    /// <summary>Translation id of what is shown, above the address, when the page cannot be read.</summary>
    public string _unreadableId = "policy.unreadable";

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Shows the page at <paramref name="address"/> (one of the game's own), from its top.</summary>
    public void Show(string address)
    {
        gameObject.SetActive(true);
        if (_text is null)
            return;
        _text.text = Runtime.Application.ReadPage(address) ?? Unreadable(address);
        _text.scrollPosition = 0f;
    }

    public void Close() => gameObject.SetActive(false);

    private string Unreadable(string address)
    {
        var names = Translations.Names(_unreadableId);
        var language = LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;
        return $"{names[Math.Clamp(language, 0, names.Length - 1)]}\n\n{address}";
    }
}
