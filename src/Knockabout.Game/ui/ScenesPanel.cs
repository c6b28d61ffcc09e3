using System.Collections;
using System.Globalization;
using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The Scenes panel of the menu: the named scenes (with the quick save and the autosave) a page at a time, each
/// with its thumbnail, to load, rename or delete (after a question), a new one saved under a typed name, and a
/// second list of the screenshots that carry a scene. The folders are read on a worker, so a large pictures
/// folder never stalls the menu; a file that cannot be read is listed as damaged and left where it is.
/// </summary>
public sealed class ScenesPanel : Behaviour
{
    public const int RowsPerPage = 5;

    public SceneFiles? _files;
    public StartMenu? _menu;

    /// <summary>One line of the list, made by the builder.</summary>
    public sealed class Row
    {
        public GameObject? Root;
        public RawImage? Thumbnail;
        public Text? Name;
        public LanguageText? Detail;
        public GameObject? Load, Rename, Delete;
    }

    public List<Row> _rows = new();
    public Image? _slotsTab, _picturesTab;
    public GameObject? _saveButton;
    public LanguageText? _note;
    public Text? _page;
    public Color _activeTab = Color.white, _idleTab = Color.gray;

    public GameObject? _nameDialog;
    public LanguageText? _nameTitle, _nameNote;
    public NameField? _nameField;
    public GameObject? _deleteDialog;
    public LanguageText? _deleteQuestion;

    private List<SceneSlots.Entry> _entries = new();
    private Task<List<SceneSlots.Entry>>? _scan;
    private int _pageIndex;
    private SceneSlots.Entry? _renaming, _deleting;
    private int _closedFrame = -1;
    private string? _noteAfter;
    private readonly List<Texture2D> _textures = new();

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>The pictures list is showing rather than the named scenes.</summary>
    public bool ShowingPictures { get; private set; }

    public IReadOnlyList<SceneSlots.Entry> Entries => _entries;

    public int Page => _pageIndex;

    public int Pages => Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);

    public bool IsNaming => _nameDialog is { activeSelf: true };

    public bool IsAskingToDelete => _deleteDialog is { activeSelf: true };

    /// <summary>The last note's text id (tests read it).</summary>
    public string? LastNote { get; private set; }

    private SceneFiles? Files => _files ??= FindObjectOfType<SceneFiles>();

    private static int Language => LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;

    protected override void Awake()
    {
        if (_nameField is null)
            return;
        _nameField.Submitted += SubmitName;
        _nameField.Cancelled += CancelDialog;
    }

    public void Open()
    {
        gameObject.SetActive(true);
        CloseDialogs();
        ShowList(pictures: false);
    }

    public void Close()
    {
        CloseDialogs();
        gameObject.SetActive(false);
    }

    /// <summary>Escape or the pad's back: the question or the name first, then the panel. True when it took the press.</summary>
    public bool Back()
    {
        // the field closed itself on this very press: it is not also the panel's
        if (_closedFrame == Time.frameCount)
            return true;
        if (!IsOpen)
            return false;
        if (IsNaming || IsAskingToDelete)
            CancelDialog();
        else
            Close();
        return true;
    }

    public void ShowSlots() => ShowList(pictures: false);

    public void ShowPictures() => ShowList(pictures: true);

    public void NextPage() => TurnTo(_pageIndex + 1);

    public void PreviousPage() => TurnTo(_pageIndex - 1);

    private void TurnTo(int page)
    {
        _pageIndex = Math.Clamp(page, 0, Pages - 1);
        Draw();
    }

    private void ShowList(bool pictures)
    {
        ShowingPictures = pictures;
        _pageIndex = 0;
        _saveButton?.SetActive(!pictures);
        if (_slotsTab is not null)
            _slotsTab.color = pictures ? _idleTab : _activeTab;
        if (_picturesTab is not null)
            _picturesTab.color = pictures ? _activeTab : _idleTab;
        Refresh();
    }

    /// <summary>Reads the folder again, on a worker; the list shows when it is done.</summary>
    public void Refresh(string? noteAfter = null)
    {
        if (Files is not { } files)
            return;
        _noteAfter = noteAfter;
        var folder = ShowingPictures ? files.PicturesFolder : files.Folder;
        var pictures = ShowingPictures;
        _scan = Task.Run(() => pictures ? SceneSlots.Pictures(folder) : SceneSlots.List(folder));
        Note("scenes.reading");
    }

    /// <summary>Waits for the folder to be read and shows the list (tests).</summary>
    public void WaitForList()
    {
        _scan?.Wait();
        TakeScan();
    }

    protected override void Update() => TakeScan();

    private void TakeScan()
    {
        if (_scan is not { IsCompleted: true } done)
            return;
        _scan = null;
        _entries = done.IsCompletedSuccessfully ? done.Result : new();
        _pageIndex = Math.Clamp(_pageIndex, 0, Pages - 1);
        Note(_noteAfter ?? (_entries.Count > 0 ? null : ShowingPictures ? "scenes.no_pictures" : "scenes.empty"));
        _noteAfter = null;
        Draw();
    }

    private SceneSlots.Entry? EntryAt(int row)
    {
        var i = _pageIndex * RowsPerPage + row;
        return row >= 0 && i < _entries.Count ? _entries[i] : null;
    }

    private void Draw()
    {
        for (var r = 0; r < _rows.Count; r++)
        {
            var row = _rows[r];
            var entry = EntryAt(r);
            row.Root?.SetActive(entry is not null);
            if (entry is null)
                continue;
            if (row.Name is not null)
                row.Name.text = entry.Kind switch
                {
                    SceneSlots.Kind.QuickSave => Translations.Get("scenes.quicksave", Language),
                    SceneSlots.Kind.AutoSave => Translations.Get("scenes.autosave", Language),
                    _ => entry.Name,
                };
            if (row.Detail is not null)
            {
                var names = Translations.Names("scenes.objects");
                for (var l = 0; l < names.Length; l++)
                    names[l] = Detail(entry, l);
                row.Detail.names = names;
                row.Detail.OnSelectionLanguage(Language, null);
            }
            row.Load?.SetActive(entry.CanLoad);
            row.Rename?.SetActive(entry.Kind == SceneSlots.Kind.Slot && !ShowingPictures);
            // the player's screenshots are theirs: the panel only reads them
            row.Delete?.SetActive(entry.Kind != SceneSlots.Kind.Picture);
            if (row.Thumbnail is not null)
                row.Thumbnail.texture = Thumbnail(r, entry);
        }
        if (_page is not null)
            _page.text = $"{_pageIndex + 1} / {Pages}";
    }

    private static string Detail(SceneSlots.Entry entry, int language)
    {
        var when = entry.WrittenUtc == DateTime.MinValue ? "" : entry.WrittenUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "  ·  ";
        var what = entry.Damaged ? Translations.Get("scenes.damaged", language)
            : entry.Newer ? Translations.Get("scenes.newer", language)
            : string.Format(CultureInfo.InvariantCulture, Translations.Get("scenes.objects", language), entry.Objects);
        return when + what;
    }

    // each row keeps one texture, written over for every entry it shows, so paging makes no new ones
    private Texture2D Thumbnail(int row, SceneSlots.Entry entry)
    {
        while (_textures.Count <= row)
            _textures.Add(new Texture2D(SceneSlots.ThumbnailWidth, SceneSlots.ThumbnailHeight));
        var target = _textures[row];
        var blank = entry.Damaged ? new Color(0.35f, 0.12f, 0.12f) : new Color(0.16f, 0.2f, 0.3f);
        target.Fill(blank);
        if (entry.Thumbnail is { } source)
        {
            // a picture of another shape sits in the middle at its own proportions
            var scale = MathF.Min((float)target.width / source.width, (float)target.height / source.height);
            var w = (int)(source.width * scale);
            var h = (int)(source.height * scale);
            var x0 = (target.width - w) / 2;
            var y0 = (target.height - h) / 2;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    target.SetPixel(x0 + x, y0 + y, source.GetPixel(Math.Min(source.width - 1, (int)(x / scale)), Math.Min(source.height - 1, (int)(y / scale))));
        }
        target.Apply();
        return target;
    }

    // ------------------------------------------------------------------ the buttons of a row

    public void LoadRow(int row)
    {
        if (EntryAt(row) is not { CanLoad: true } entry || Files is not { } files)
            return;
        if (!files.LoadEntry(entry))
        {
            Note("scenes.refused");
            return;
        }
        Close();
        (_menu ?? FindObjectOfType<StartMenu>())?.StartGame();
    }

    public void RenameRow(int row)
    {
        if (EntryAt(row) is not { Kind: SceneSlots.Kind.Slot } entry)
            return;
        _renaming = entry;
        AskName("scenes.rename.title", entry.Name);
    }

    public void DeleteRow(int row)
    {
        if (EntryAt(row) is not { } entry || entry.Kind == SceneSlots.Kind.Picture)
            return;
        _deleting = entry;
        if (_deleteQuestion is not null)
        {
            var names = Translations.Names("scenes.delete.ask");
            var shown = entry.Kind switch
            {
                SceneSlots.Kind.QuickSave => "scenes.quicksave",
                SceneSlots.Kind.AutoSave => "scenes.autosave",
                _ => null,
            };
            for (var l = 0; l < names.Length; l++)
                names[l] = string.Format(CultureInfo.InvariantCulture, names[l], shown is null ? entry.Name : Translations.Get(shown, l));
            _deleteQuestion.names = names;
            _deleteQuestion.OnSelectionLanguage(Language, null);
        }
        _deleteDialog?.SetActive(true);
    }

    public void ConfirmDelete()
    {
        if (_deleting is not { } entry)
            return;
        CloseDialogs();
        var gone = SceneSlots.Delete(entry.Path);
        Refresh(gone ? "scenes.deleted" : "scenes.failed");
    }

    // ------------------------------------------------------------------ naming

    /// <summary>Save as new: the name field, with a name made of the date and time proposed.</summary>
    public void AskNewName()
    {
        if (Files is not { } files)
            return;
        _renaming = null;
        var now = Knockabout.Engine.Diagnostics.WallClock.UtcNow.ToLocalTime();
        var proposed = $"{Translations.Get("scenes.default", Language)} {now.ToString("yyyy-MM-dd HH.mm", CultureInfo.InvariantCulture)}";
        AskName("scenes.save.title", SceneSlots.FreeName(files.Folder, proposed));
    }

    private void AskName(string title, string proposed)
    {
        SetText(_nameTitle, title);
        SetText(_nameNote, "scenes.name.hint");
        _nameDialog?.SetActive(true);
        _nameField?.Begin(proposed);
    }

    /// <summary>The name dialog's OK (and Enter in the field).</summary>
    public void SubmitName()
    {
        if (_nameField is null || Files is not { } files)
            return;
        var name = _nameField.Value;
        SceneSlots.Problem problem;
        if (_renaming is { } entry)
        {
            (_, problem) = SceneSlots.Rename(files.Folder, entry.Path, name);
            if (problem == SceneSlots.Problem.None)
            {
                CloseDialogs();
                Refresh("scenes.renamed");
            }
        }
        else
        {
            // the thumbnail shows the scene as the player last saw it, not the menu's own circling view
            problem = files.SaveSlot(name, (_menu ?? FindObjectOfType<StartMenu>())?._freeCamera?.transform);
            if (problem == SceneSlots.Problem.None)
            {
                CloseDialogs();
                Note("scenes.saving");
                StartCoroutine(RefreshWhenSaved(files));
            }
        }
        if (problem != SceneSlots.Problem.None)
            SetText(_nameNote, problem switch
            {
                SceneSlots.Problem.Empty => "scenes.name.empty",
                SceneSlots.Problem.Taken => "scenes.name.taken",
                _ => "scenes.failed",
            });
    }

    private IEnumerator RefreshWhenSaved(SceneFiles files)
    {
        while (files.SlotPending)
            yield return null;
        Refresh(files.WaitForSave() ? "scenes.saved" : "scenes.failed");
    }

    /// <summary>Cancel on either question, or Escape in the field.</summary>
    public void CancelDialog() => CloseDialogs();

    private void CloseDialogs()
    {
        if (IsNaming || IsAskingToDelete)
            _closedFrame = Time.frameCount;
        _nameDialog?.SetActive(false);
        _deleteDialog?.SetActive(false);
        _renaming = null;
        _deleting = null;
    }

    private void Note(string? id)
    {
        LastNote = id;
        if (_note is null)
            return;
        _note.gameObject.SetActive(id is not null);
        if (id is not null)
            SetText(_note, id);
    }

    private static void SetText(LanguageText? text, string id)
    {
        if (text is null)
            return;
        text.names = Translations.Names(id);
        text.OnSelectionLanguage(Language, null);
    }
}
