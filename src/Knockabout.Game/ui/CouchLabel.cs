/*
 * Compares the couch switch with the last value written on each frame and rewrites the translated
 * label on a difference; _shown starts as null, so the first frame with both references set always
 * writes.
 */
using Brindleworks;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>The couch-mode button's text follows the switch, whichever menu page flipped it.</summary>
public sealed class CouchLabel : Behaviour
{
    public CouchMode? _couch;
    public LanguageText? _label;

    private bool? _shown;

    protected override void Update()
    {
        if (_couch is null || _label is null || _shown == _couch.Wanted)
            return;
        _shown = _couch.Wanted;
        _label.names = Translations.Names(_couch.Wanted ? "couch.on" : "couch.off");
        _label.OnSelectionLanguage(LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0, null);
    }
}
