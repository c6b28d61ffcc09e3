using Brindleworks;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>An on-screen hint that names the player's own controls ("F1 help"), rewritten when they change or a pad comes or goes.</summary>
public sealed class BindingHint : Behaviour
{
    public LanguageText? _label;
    public string _id = "";

    private int _version = -1;
    private bool _pad;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Runtime.GetSystem<PlayerControls>().Version != _version || Input.Gamepad.connected != _pad)
            Show();
    }

    private void Show()
    {
        var controls = Runtime.GetSystem<PlayerControls>();
        _version = controls.Version;
        _pad = Input.Gamepad.connected;
        if (_label is null || _id.Length == 0)
            return;
        _label.names = controls.FormatAll(_id);
        _label.OnSelectionLanguage(LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0, null);
    }
}
