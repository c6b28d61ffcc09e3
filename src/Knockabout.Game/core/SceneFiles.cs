using System.Collections;
using Brindleworks;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Characters;
using Knockabout.Game.Monsters;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Core;

/// <summary>
/// Ctrl+S saves the sandbox as it stands to the quick-save file in the scenes folder, Ctrl+O brings it back:
/// what is there goes (one undo step), then every saved object is spawned again from its catalogue template
/// through the limits and the registry (a second undo step). A file that is missing, damaged, or from a newer
/// version of the game is refused with a note on screen and a line in the log, and nothing changes.
/// </summary>
public sealed class SceneFiles : Behaviour
{
    public const string QuickSave = "quicksave.json.gz";

    /// <summary>Written when the game quits; the next start offers it back.</summary>
    public const string AutoSave = "autosave.json.gz";

    /// <summary>Seconds of real time a note stays up.</summary>
    public const float NoteSeconds = 3.5f;

    /// <summary>Where the scenes go: the runtime's scenes folder unless set.</summary>
    public string _folder = "";

    /// <summary>Where F12 puts its pictures, which the Scenes panel lists: the player's pictures folder unless set.</summary>
    public string _picturesFolder = "";

    public string Folder => _folder;

    public string PicturesFolder => _picturesFolder;

    public ObjectContainer? _container;
    public SceneHistory? _history;
    public GameMode? _gameMode;

    /// <summary>Every template a scene may hold: the catalogue's.</summary>
    public List<CreatbleObject> _templates = new();

    public LanguageText? _note;

    private float _noteLeft;

    // the note's text sits on a pill that comes and goes with it
    private GameObject? NoteRoot => _note?.transform.parent?.gameObject ?? _note?.gameObject;

    public string QuickSavePath => Path.Combine(_folder, QuickSave);

    public string AutoSavePath => Path.Combine(_folder, AutoSave);

    /// <summary>The panel that offers the autosave back at start: its text, and the Restore button hidden for a damaged file.</summary>
    public GameObject? _restorePanel;
    public LanguageText? _restoreText;
    public GameObject? _restoreButton;
    public StartMenu? _menu;

    public enum Offer { None, Restore, Damaged }

    /// <summary>What the start offered: nothing, the autosave back, or only the word that it is damaged.</summary>
    public Offer Offered { get; private set; }

    private SceneSnapshot? _autosaved;

    protected override void Awake()
    {
        if (_folder.Length == 0)
            _folder = Runtime.ScenesDirectory;
        if (_picturesFolder.Length == 0)
            _picturesFolder = Knockabout.Engine.Services.UserPaths.PicturesDirectory;
    }

    protected override void Start()
    {
        if (_demo)
            return;
        Runtime.Application.quitting += Autosave;
        OfferAutosave();
    }

    private bool _demo;

    /// <summary>
    /// A scripted or demo run neither offers the player's autosave nor writes its own staged scene over it on quit.
    /// </summary>
    public void ForDemo()
    {
        _demo = true;
        Runtime.Application.quitting -= Autosave;
        StartFresh();
    }

    protected override void OnDestroy() => Runtime.Application.quitting -= Autosave;

    /// <summary>
    /// Saves the scene to the autosave and waits for it: the program ends right after. An empty sandbox writes
    /// nothing, so an earlier autosave is not lost to a start that was only a look at the menu.
    /// </summary>
    public void Autosave()
    {
        if (!Runtime.FindObjectsOfType<CreatbleObject>().Any(c => SceneSnapshot.IsPlaced(c.gameObject)))
            return;
        WaitForSave();
        if (SaveTo(AutoSavePath))
            WaitForSave();
    }

    /// <summary>
    /// Reads the autosave, if there is one, and puts the question to the player; nothing is built until they choose
    /// Restore. A damaged file is named as such, left on disk, and only Start fresh is offered.
    /// </summary>
    public Offer OfferAutosave()
    {
        _autosaved = null;
        Offered = Offer.None;
        if (File.Exists(AutoSavePath))
        {
            try
            {
                var snapshot = SceneSnapshot.FromBytes(File.ReadAllBytes(AutoSavePath));
                Check(snapshot);
                if (snapshot.Things.Count > 0)
                {
                    _autosaved = snapshot;
                    Offered = Offer.Restore;
                }
            }
            catch (SceneSnapshot.Refused refused)
            {
                Runtime.Log.Warning($"The autosave in {AutoSavePath} was not offered: {refused.Message}. It was left where it is.");
                Offered = Offer.Damaged;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Warning($"The autosave in {AutoSavePath} could not be read: {ex.Message}. It was left where it is.");
                Offered = Offer.Damaged;
            }
        }
        if (_restorePanel is not null)
        {
            _restorePanel.SetActive(Offered != Offer.None);
            _restoreButton?.SetActive(Offered == Offer.Restore);
            if (_restoreText is not null)
            {
                _restoreText.names = Translations.Names(Offered == Offer.Damaged ? "scene.autosave.damaged" : "scene.autosave.ask");
                _restoreText.OnSelectionLanguage(LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0, null);
            }
        }
        return Offered;
    }

    /// <summary>The player chose Restore: into the sandbox, with the autosaved scene built again (one undo step).</summary>
    public void RestoreAutosave()
    {
        _restorePanel?.SetActive(false);
        if (_autosaved is not { } snapshot)
            return;
        _autosaved = null;
        Offered = Offer.None;
        (_menu ?? Runtime.FindObjectOfType<StartMenu>())?.StartGame();
        StartCoroutine(Rebuild(snapshot, AutoSavePath));
    }

    /// <summary>The player chose Start fresh: the autosave stays on disk until the next quit writes over it.</summary>
    public void StartFresh()
    {
        _restorePanel?.SetActive(false);
        _autosaved = null;
        Offered = Offer.None;
    }

    /// <summary>The last note's text id, for tests and the log.</summary>
    public string? LastNote { get; private set; }

    protected override void Update()
    {
        if (_noteLeft > 0f)
        {
            _noteLeft -= Time.unscaledDeltaTime;
            if (_noteLeft <= 0f)
                NoteRoot?.SetActive(false);
        }
        Finish();
        if (_gameMode is { StateGame: GameMode.State.MainScreen or GameMode.State.CharacterMovement })
            return;
        if (!(Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
            return;
        if (Input.GetKeyDown(Key.S))
            Save();
        else if (Input.GetKeyDown(Key.O))
            Load();
    }

    /// <summary>Starts saving the scene as it stands to the quick save; <see cref="WaitForSave"/> waits for the file.</summary>
    public bool Save() => SaveTo(QuickSavePath);

    /// <summary>
    /// Copies the scene now, then formats, compresses and writes it on a worker thread, so a save never stutters
    /// the frame; its note and log line come on the frame after it is done. False when a save is still going.
    /// </summary>
    public bool SaveTo(string path) => SaveTo(path, SceneSnapshot.Take(Runtime), null, "scene.saved");

    private bool SaveTo(string path, SceneSnapshot snapshot, Func<byte[], byte[]>? wrap, string note)
    {
        if (_saving is { IsCompleted: false })
            return false;
        Finish();
        var folder = _folder;
        _saving = Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                var bytes = snapshot.ToBytes();
                if (wrap is not null)
                    bytes = wrap(bytes);
                // written beside, then moved over: a crash half way leaves the old save whole
                var temp = path + ".part";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
                return new Saved(path, bytes.Length, null, note);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return new Saved(path, 0, ex.Message, note);
            }
        });
        return true;
    }

    private sealed record Saved(string Path, int Bytes, string? Error, string Note);

    private Task<Saved>? _saving;

    /// <summary>Waits for the save under way (quitting, tests); true when the last save reached the disk.</summary>
    public bool WaitForSave()
    {
        if (_saving is null)
            return _lastSaved;
        _saving.Wait();
        Finish();
        return _lastSaved;
    }

    private bool _lastSaved;

    // the log and the note are the main thread's: a finished save reports from here
    private void Finish()
    {
        if (_saving is not { IsCompleted: true } done)
            return;
        _saving = null;
        var saved = done.Result;
        _lastSaved = saved.Error is null;
        if (_lastSaved)
        {
            Runtime.Log.Info($"Scene saved to {saved.Path} ({saved.Bytes} bytes).");
            Note(saved.Note);
        }
        else
        {
            Runtime.Log.Warning($"The scene could not be saved to {saved.Path}: {saved.Error}");
            Note("scene.unsaved");
        }
    }

    /// <summary>
    /// Saves the scene as it stands as a new named slot: a thumbnail-sized PNG of the game view with the scene
    /// inside, seen from <paramref name="view"/> (the player's camera) or the main camera. The view is drawn this
    /// frame and the file written on a worker after it; without a window the thumbnail is a plain tile. Refused
    /// for a name that cleans to nothing or is taken.
    /// </summary>
    public SceneSlots.Problem SaveSlot(string name, Transform? view = null)
    {
        if (SceneSlots.PathFor(_folder, name) is not { } path)
            return SceneSlots.Problem.Empty;
        if (File.Exists(path))
            return SceneSlots.Problem.Taken;
        var snapshot = SceneSnapshot.Take(Runtime);
        var thumbnail = new Texture2D(SceneSlots.ThumbnailWidth, SceneSlots.ThumbnailHeight);
        var capture = Runtime.GetSystem<ViewCapture>();
        capture.Request(thumbnail, view is null ? null : (view.position, view.rotation));
        SlotPending = true;
        StartCoroutine(WriteSlot(path, snapshot, thumbnail, capture));
        return SceneSlots.Problem.None;
    }

    /// <summary>A slot asked for is waiting for its thumbnail; its file is written after.</summary>
    public bool SlotPending { get; private set; }

    private IEnumerator WriteSlot(string path, SceneSnapshot snapshot, Texture2D thumbnail, ViewCapture capture)
    {
        // the view is read back while this frame is drawn
        yield return null;
        if (capture.LastFilled != thumbnail)
        {
            capture.Cancel(thumbnail);
            thumbnail.Fill(new Color(0.55f, 0.7f, 0.5f, 1f));
        }
        // a save still going is waited for: the slot must not be lost to it
        WaitForSave();
        SaveTo(path, snapshot, scene => ScenePng.Embed(PngImage.Encode(thumbnail), scene), "scenes.saved");
        SlotPending = false;
    }

    /// <summary>Starts bringing back a listed scene (a slot, the quick save, the autosave or a picture); false when it is refused.</summary>
    public bool LoadEntry(SceneSlots.Entry entry) =>
        LoadFile(entry.Path, picture: entry.Kind is SceneSlots.Kind.Slot or SceneSlots.Kind.Picture);

    /// <summary>Starts bringing the quick save back; false (and nothing changed) when it is refused.</summary>
    public bool Load() => LoadFile(QuickSavePath, picture: false);

    /// <summary>Starts bringing back the scene inside a screenshot (a PNG dropped on the window); any other file is refused.</summary>
    public bool LoadPicture(string path) => LoadFile(path, picture: true);

    private bool LoadFile(string path, bool picture)
    {
        // a save under way finishes first, so the load reads what was just saved
        WaitForSave();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Warning($"No scene to load at {path}: {ex.Message}");
            Note("scene.none");
            return false;
        }
        SceneSnapshot snapshot;
        try
        {
            snapshot = SceneSnapshot.FromBytes(picture ? ScenePng.Extract(bytes) : bytes);
            // every template is checked before anything goes
            Check(snapshot);
        }
        catch (SceneSnapshot.Refused refused)
        {
            Runtime.Log.Warning($"The scene in {path} was not loaded: {refused.Message}. Nothing was changed.");
            Note(refused.Newer ? "scene.newer" : picture ? "scene.picture" : "scene.damaged");
            return false;
        }
        StartCoroutine(Rebuild(snapshot, path));
        return true;
    }

    private CreatbleObject Resolve(Type kind, string template) =>
        _templates.FirstOrDefault(t => t.TypeObject == kind && t.gameObject.name == template)
        ?? throw new SceneSnapshot.Refused($"it is damaged: it names '{template}', which is no {kind} of this game");

    private CreatbleObject Resolve(SceneSnapshot.Thing thing) => Resolve(thing.Kind, thing.Template);

    // every template is looked up before anything goes
    private void Check(SceneSnapshot snapshot)
    {
        foreach (var thing in snapshot.Things)
            Resolve(thing);
        foreach (var loose in snapshot.Looses)
            Resolve(loose.Kind, loose.Template);
    }

    private IEnumerator Rebuild(SceneSnapshot snapshot, string path)
    {
        _history?.ClearScene();
        // limbs and pieces lying about go too: the file brings its own
        foreach (var go in Runtime.ActiveScene.GetRootGameObjects().Where(SceneSnapshot.IsLoose).ToList())
            Destroy(go);
        // the counts go down at the end of the frame: the limits see the cleared scene from the next one
        yield return null;
        var spawned = Build(snapshot, out var refused);
        _history?.RecordAppeared(spawned);
        Runtime.Log.Info($"Scene loaded from {path}: {spawned.Count} object{(spawned.Count == 1 ? "" : "s")}" + (refused > 0 ? $", {refused} over their limits left out." : "."));
        Note("scene.loaded");
    }

    /// <summary>
    /// Spawns the snapshot's objects into the scene as it is, each within its kind's limit, and puts back what they
    /// carry on with; throws <see cref="SceneSnapshot.Refused"/> for a template this game lacks. What a template's own
    /// start would set (health, a torn limb, a weapon in the hand) is put back as the object starts, before its first step.
    /// </summary>
    public List<GameObject> Build(SceneSnapshot snapshot, out int refused)
    {
        Check(snapshot);
        var built = new GameObject?[snapshot.Things.Count];
        var spawned = new List<GameObject>();
        var bodies = new List<Rigidbody>();
        refused = 0;
        for (var i = 0; i < snapshot.Things.Count; i++)
        {
            var thing = snapshot.Things[i];
            var template = Resolve(thing);
            if (_container is not null && !_container.CheckCountObjects(template))
            {
                refused++;
                continue;
            }
            var go = Instantiate(template.gameObject, thing.Position, thing.Rotation);
            PlaceAll(go, thing.Bodies, bodies);
            _container?.Add(go.GetComponent<CreatbleObject>()!);
            RestoreNow(go, thing);
            built[i] = go;
            spawned.Add(go);
        }
        for (var i = 0; i < built.Length; i++)
            if (built[i] is { } go && SceneSnapshot.IsCharacter(snapshot.Things[i].Kind))
            {
                var thing = snapshot.Things[i];
                var limbs = snapshot.Looses.Where(l => l.What == SceneSnapshot.LooseKind.Limb && l.Owner == i).ToList();
                var weapon = thing.Holds >= 0 ? built[thing.Holds]?.GetComponent<HandWeapon>() : null;
                var held = thing.Holds >= 0 ? snapshot.Things[thing.Holds].Bodies : [];
                go.AddComponent<SceneRestore>()._apply = () => RestoreCharacter(go, thing, limbs, weapon, held);
            }
        // limbs of characters that are gone come off a body built for them and let go at once, and so do broken pieces
        foreach (var group in snapshot.Looses.Where(l => l.What == SceneSnapshot.LooseKind.Limb && l.Owner < 0).GroupBy(l => l.Owner))
        {
            var first = group.First();
            var donor = Instantiate(Resolve(first.Kind, first.Template).gameObject, At(first), Quaternion.Identity);
            if (donor.GetComponent<Character>() is { _ragdoll: { } ragdoll } character)
            {
                // the parts know whose they were, as the character's start would have told them
                foreach (var part in character._partsDestroyble)
                    part?.Initialize(character);
                Tear(ragdoll, group.ToList());
            }
            Destroy(donor);
        }
        // pieces of one kind share the props they come out of: one prop gives each of its pieces once
        foreach (var kind in snapshot.Looses.Where(l => l.What == SceneSnapshot.LooseKind.Piece).GroupBy(l => (l.Kind, l.Template)))
        {
            var donors = new List<GameObject>();
            var taken = new Dictionary<int, int>();
            foreach (var piece in kind)
            {
                var k = taken[piece.Index] = taken.GetValueOrDefault(piece.Index) + 1;
                if (donors.Count < k)
                    donors.Add(Instantiate(Resolve(piece.Kind, piece.Template).gameObject, At(piece), Quaternion.Identity));
                var donor = donors[k - 1];
                if (donor.GetComponent<Cube>() is not { } cube || piece.Index >= cube._parts.Count || cube._parts[piece.Index] is not { } part || piece.Bodies.Count != 1)
                    continue;
                part.gameObject.SetActive(true);
                part.isKinematic = false;
                part.transform.SetParent(null, true);
                Place(part, piece.Bodies[0]);
                if (part.GetComponent<CubePart>() is { } p)
                {
                    p._brokenFrom = donor.template;
                    p._piece = piece.Index;
                    p._restTime = piece.Rest;
                }
            }
            foreach (var donor in donors)
                Destroy(donor);
        }
        // once everything has started: a monster's first state calls for peace as it comes in
        var mode = snapshot.Mode;
        gameObject.AddComponent<SceneRestore>()._apply = () => RestoreMode(mode);
        return spawned;
    }

    private static Vector3 At(SceneSnapshot.Loose loose) => loose.Bodies.Count > 0 ? loose.Bodies[0].Position : Vector3.Zero;

    // bodies in the order the object lists them; a different number of them is not this object as saved, left where the template put them
    private static void PlaceAll(GameObject go, IReadOnlyList<SceneSnapshot.Body> saved, List<Rigidbody> bodies)
    {
        go.GetComponentsInChildren(bodies);
        if (bodies.Count == saved.Count)
            for (var b = 0; b < bodies.Count; b++)
                Place(bodies[b], saved[b]);
        bodies.Clear();
    }

    private static void Place(Rigidbody body, SceneSnapshot.Body saved)
    {
        body.position = saved.Position;
        body.rotation = saved.Rotation;
        if (float.IsFinite(saved.Strength) && body.GetComponent<CharacterPart>() is { } part)
            part._strength = saved.Strength;
        if (body.isKinematic)
            return;
        body.velocity = saved.Velocity;
        body.angularVelocity = saved.AngularVelocity;
        if (saved.Asleep)
            body.Sleep();
    }

    // what nothing's start sets: a lit fuse keeps its time, a prop its last peak, a car its wheels
    private static void RestoreNow(GameObject go, SceneSnapshot.Thing thing)
    {
        if (go.GetComponent<UseObject>() is { } prop)
            prop._maxVelocity = thing.Peak;
        if (thing.Fuse is { } fuse && go.GetComponent<Granata>() is { } explosive)
            explosive.StartExplode(fuse);
        if (thing.Wheels is { } wheels && go.GetComponentInChildren<CarController>() is { } car)
            car.RestoreWheels(wheels);
        // once its states have started: a dead one goes into its dying state
        if (thing.Health is { } health && go.GetComponent<MonsterHealth>() is { } monster)
            go.AddComponent<SceneRestore>()._apply = () => monster.Restore(health, thing.DeadFor is not null);
    }

    private static void RestoreCharacter(GameObject go, SceneSnapshot.Thing thing, List<SceneSnapshot.Loose> limbs, HandWeapon? weapon,
        IReadOnlyList<SceneSnapshot.Body> held)
    {
        if (go.GetComponent<Character>() is not { } character)
            return;
        if (character._ragdoll is { } ragdoll && limbs.Count > 0)
        {
            Tear(ragdoll, limbs);
            var bodies = new List<Rigidbody>();
            PlaceAll(go, thing.Bodies, bodies);
        }
        if (thing.Health is { } health)
            character._health?.Restore(health, thing.DeadFor);
        if (thing.Ragdoll is { } muscles)
        {
            character.RestoreMuscles(muscles.State, muscles.Mode, muscles.Active);
            if (muscles.Unbalanced)
                character._ragdoll?.balance?.Unbalance();
        }
        // taken into the hand as a pick-up would, then where it sat in the hand: the weld gives a little
        if (weapon is { IsDestroyed: false } && !character.IsDead && character._weapon?.Hold(weapon) == true)
            PlaceAll(weapon.gameObject, held, new List<Rigidbody>());
    }

    // cut where they were cut, the deepest first: a hand torn before its arm came off on its own
    private static void Tear(RagdollController ragdoll, List<SceneSnapshot.Loose> limbs)
    {
        var muscles = ragdoll.muscles;
        foreach (var limb in limbs.OrderByDescending(l => l.Index))
            ragdoll.DisconnectMuscleRecursive(limb.Index, MuscleDisconnectMode.Sever, false);
        foreach (var limb in limbs)
        {
            if (limb.Index >= muscles.Count)
                continue;
            var group = muscles[limb.Index].rigidbody.collisionGroup;
            var loose = muscles.Skip(limb.Index).Where(m => !m.isConnected && m.rigidbody.collisionGroup == group).ToList();
            if (loose.Count == limb.Bodies.Count)
                for (var k = 0; k < loose.Count; k++)
                    Place(loose[k].rigidbody, limb.Bodies[k]);
        }
    }

    // the characters go back to what they were doing, as the buttons would have them; the monster's hunt sets its own mode
    private void RestoreMode(GameMode.StateCharacters? mode)
    {
        if (mode is not { } wanted || _gameMode is null || wanted == GameMode.StateCharacters.Monster || _gameMode.StateGameCharacters == wanted)
            return;
        var fight = FindObjectOfType<FightButton>();
        var dance = FindObjectOfType<DanceButton>();
        switch (wanted)
        {
            case GameMode.StateCharacters.Fight when fight is not null:
                if (fight._isFight)
                    fight.StopFight();
                fight.FightPlay();
                break;
            case GameMode.StateCharacters.Dance when dance is not null:
                if (dance._isDance)
                    dance.StopDance();
                dance.DancePlay();
                break;
            default:
                _gameMode.SetState(wanted);
                fight?.StopFight();
                dance?.StopDance();
                break;
        }
    }

    private void Note(string id)
    {
        LastNote = id;
        if (_note is null)
            return;
        NoteRoot!.SetActive(true);
        _note.names = Translations.Names(id);
        _note.OnSelectionLanguage(LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0, null);
        _noteLeft = NoteSeconds;
    }
}
