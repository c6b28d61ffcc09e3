using Brindleworks;
using Knockabout.Engine.UI;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>
/// The Controls page of the settings: a tab per mode listing its actions with their key-or-mouse and pad
/// controls. Pressing an entry waits for the new control; one already used where both are live is shown,
/// and the player swaps the two or clears the other. Each line resets alone, or all at once. The first
/// tab holds the mouse and pad options. Choices are saved as they are made.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public sealed class RowView
    {
        public GameObject? Root;
        public LanguageText? Label;
        public Button? Key;
        public Text? KeyText;
        public Button? Pad;
        public Text? PadText;
        public Button? Reset;
    }

    public List<Button> _tabs = new();
    public List<RowView> _rows = new();
    public GameObject? _bindingsPage;
    public GameObject? _optionsPage;
    public LanguageText? _status;
    public Button? _swap;
    public Button? _clear;
    public Button? _cancel;

    /// <summary>Resets the bindings, so it goes with the binding tabs.</summary>
    public Button? _resetAll;

    private int _tab = 1;
    private ControlSlot? _capturing;
    private int _captureFrame;
    private int _quietFrame = -1;
    private ControlSlot? _pendingSlot;
    private ControlSlot? _pendingOther;
    private string _pendingPath = "";
    private readonly List<ControlRow> _shown = new();

    private PlayerControls Controls => Runtime.GetSystem<PlayerControls>();

    private static int Language => LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;

    /// <summary>Waiting for a control (and the frame it came in): the keys are its alone.</summary>
    public bool IsCapturing => _capturing is not null || Time.frameCount == _quietFrame;

    /// <summary>The slot waiting for a control, or the one with a conflict to settle.</summary>
    public ControlSlot? Pending => _capturing ?? _pendingSlot;

    public int Tab => _tab;

    protected override void Start()
    {
        for (var i = 0; i < _tabs.Count; i++)
        {
            var tab = i;
            _tabs[i].onClick.AddListener(() => ShowTab(tab));
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = i;
            _rows[i].Key?.onClick.AddListener(() => StartCapture(row, pad: false));
            _rows[i].Pad?.onClick.AddListener(() => StartCapture(row, pad: true));
            _rows[i].Reset?.onClick.AddListener(() => ResetRow(row));
        }
        _swap?.onClick.AddListener(Swap);
        _clear?.onClick.AddListener(ClearOther);
        _cancel?.onClick.AddListener(Cancel);
    }

    protected override void OnEnable()
    {
        Cancel();
        ShowTab(_tab);
    }

    public void Open() => gameObject.SetActive(true);

    public void Close()
    {
        Cancel();
        SettingsStore.Save();
        gameObject.SetActive(false);
    }

    /// <summary>Tab 0 is the mouse and pad options, then one per mode in <see cref="PlayerControls.MapNames"/>.</summary>
    public void ShowTab(int tab)
    {
        _tab = Math.Clamp(tab, 0, PlayerControls.MapNames.Length);
        _optionsPage?.SetActive(_tab == 0);
        _bindingsPage?.SetActive(_tab > 0);
        _resetAll?.gameObject.SetActive(_tab > 0);
        for (var i = 0; i < _tabs.Count; i++)
            if (_tabs[i].GetComponent<Image>() is { } face)
                face.color = i == _tab ? Content.Palette.Primary : Content.Palette.Secondary;
        Refresh();
    }

    /// <summary>The rows of the open tab, in order (tests press them).</summary>
    public IReadOnlyList<ControlRow> ShownRows => _shown;

    public void StartCapture(int row, bool pad)
    {
        if (row >= _shown.Count)
            return;
        var slot = pad ? _shown[row].Pad : _shown[row].Key;
        if (slot is null || slot.Fixed)
            return;
        EndConflict();
        _capturing = slot;
        _captureFrame = Time.frameCount;
        Say(pad ? "controls.press_pad" : "controls.press_key", ActionName(slot.Row));
    }

    public void ResetRow(int row)
    {
        if (row >= _shown.Count)
            return;
        if (_shown[row].Key is { Fixed: false } k)
            Controls.Reset(k);
        if (_shown[row].Pad is { } p)
            Controls.Reset(p);
        Refresh();
    }

    public void ResetAll()
    {
        Cancel();
        Controls.ResetAll();
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing is not { } slot || Time.frameCount == _captureFrame)
            return;
        // Escape backs out of the wait (it can still be bound: on the pad's side, or by swapping)
        if (Input.GetKeyDown(Engine.Input.Key.Escape))
        {
            Cancel();
            _quietFrame = Time.frameCount;
            return;
        }
        var path = slot.IsPad ? PlayerControls.CapturePad(Input.Gamepad, slot.WantsStick) : PlayerControls.CaptureKey(Input);
        if (path is null)
            return;
        _capturing = null;
        _quietFrame = Time.frameCount;
        Offer(slot, path);
    }

    /// <summary>The control the player pressed for the slot: taken at once, or held while a conflict is settled.</summary>
    public void Offer(ControlSlot slot, string path)
    {
        var other = Controls.ConflictFor(slot, path);
        if (other is null)
        {
            Controls.Assign(slot, path);
            EndConflict();
            Say("", "");
            Refresh();
            return;
        }
        _pendingSlot = slot;
        _pendingOther = other;
        _pendingPath = path;
        Say("controls.conflict", PlayerControls.NameOf(path, Language), ActionName(other.Row));
        ShowConflictButtons(true);
    }

    public void Swap()
    {
        if (_pendingSlot is { } slot && _pendingOther is { } other)
            Controls.Swap(slot, other, _pendingPath);
        EndConflict();
        Say("", "");
        Refresh();
    }

    public void ClearOther()
    {
        if (_pendingSlot is { } slot && _pendingOther is { } other)
        {
            Controls.Clear(other);
            Controls.Assign(slot, _pendingPath);
        }
        EndConflict();
        Say("", "");
        Refresh();
    }

    public void Cancel()
    {
        _capturing = null;
        EndConflict();
        Say("", "");
    }

    private void EndConflict()
    {
        _pendingSlot = null;
        _pendingOther = null;
        _pendingPath = "";
        ShowConflictButtons(false);
    }

    private void ShowConflictButtons(bool shown)
    {
        foreach (var b in new[] { _swap, _clear, _cancel })
            b?.gameObject.SetActive(shown);
    }

    private string ActionName(ControlRow row) => Translations.Get(row.LabelId, Language);

    private void Say(string id, params string[] args)
    {
        if (_status is null)
            return;
        var names = id.Length == 0 ? new string[Translations.LanguageCount] : Translations.Names(id);
        for (var i = 0; i < names.Length; i++)
            names[i] = id.Length == 0 ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, names[i],
                args.Select(a => (object)a).ToArray());
        // the arguments were read in the current language; a switch of language mid-prompt keeps them
        _status.names = names;
        _status.OnSelectionLanguage(Language, null);
    }

    private void Refresh()
    {
        // on disk at once: a game that is killed keeps what the player chose (nothing is written when nothing changed)
        SettingsStore.Save();
        _shown.Clear();
        if (_tab > 0)
        {
            var map = PlayerControls.MapNames[_tab - 1];
            _shown.AddRange(Controls.Rows.Where(r => r.Map == map));
        }
        var language = Language;
        for (var i = 0; i < _rows.Count; i++)
        {
            var view = _rows[i];
            var shown = i < _shown.Count;
            view.Root?.SetActive(shown);
            if (!shown)
                continue;
            var row = _shown[i];
            if (view.Label is not null)
            {
                view.Label.names = Translations.Names(row.LabelId);
                view.Label.OnSelectionLanguage(language, null);
            }
            Show(view.Key, view.KeyText, row.Key, language);
            Show(view.Pad, view.PadText, row.Pad, language);
        }
    }

    private void Show(Button? button, Text? text, ControlSlot? slot, int language)
    {
        button?.gameObject.SetActive(slot is not null);
        if (slot is null || text is null)
            return;
        text.text = slot.Fixed ? PlayerControls.NameOf(slot.Path, language) : PlayerControls.NameOf(slot.Path, language);
        // a control shared with another live action shows red until it is settled
        text.color = Controls.InConflict(slot) ? Content.Palette.Conflict : slot.Fixed ? Content.Palette.Soft : Content.Palette.Ink;
    }
}
