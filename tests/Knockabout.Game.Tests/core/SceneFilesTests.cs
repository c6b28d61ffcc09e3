/*
 * Checks saving and loading of sandbox scenes through quick save, autosave and pictures that carry
 * a scene. World wraps a sandbox and gives the tests a sorted view of the scene and the registry
 * counts, which they compare before and after. A quick save finishes in the background, so
 * WaitForSave must come before its file is read. Loads that fail are expected to leave the scene,
 * the undo steps and the file as they were, and to set LastNote to a reason.
 */
using System.IO.Compression;
using System.Text;
using Brindleworks;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Core;

public class SceneFilesTests
{
    internal sealed class World : IDisposable
    {
        public World()
        {
            // Points the saves into the host's own folder. F is set by its initialiser, which runs
            // before this body, so the host already exists here.
            Files._folder = Path.Combine(F.Host.Folder, "scenes");
        }

        public SandboxFixture F { get; } = new();

        public SceneFiles Files => F.Host.Runtime.FindObjectOfType<SceneFiles>()!;

        public SceneHistory History => F.Host.Runtime.FindObjectOfType<SceneHistory>()!;

        /// <summary>
        /// Takes the first catalogue entry for the kind and throws if there is none. It does not
        /// ask the registry for room, so a test must itself stay within the limits.
        /// </summary>
        public GameObject Spawn(Type kind, Vector3 at)
        {
            var template = F.Shop._panels.Where(p => p.Spawner is not null).SelectMany(p => p.Spawner!._buttonConfigs)
                .First(c => c.TypeObject == kind).CreatableObjects[0].gameObject;
            var go = F.Host.Runtime.Instantiate(template, at, Quaternion.Identity);
            F.Container.Add(go.GetComponent<CreatbleObject>()!);
            return go;
        }

        /// <summary>
        /// Keeps living root objects that were made from a template, which leaves out child parts
        /// and objects that are not spawned copies. Sorting by kind and then by x gives two
        /// readings of the same scene the same order, so they can be compared index by index.
        /// </summary>
        public (Type Kind, Vector3 At)[] Scene() => F.Host.Runtime.FindObjectsOfType<CreatbleObject>()
            .Where(c => c.gameObject.IsAlive && c.gameObject.template is not null && c.transform.parent is null)
            .Select(c => (c.TypeObject, c.transform.position)).OrderBy(t => t.TypeObject).ThenBy(t => t.position.X).ToArray();

        /// <summary>
        /// One count per kind in enum order, so a single comparison covers the whole registry.
        /// </summary>
        public int[] Counts => Enum.GetValues<Type>().Select(F.Container.CurrentCount).ToArray();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_saved_scene_comes_back_as_it_was_through_the_normal_spawn_path_and_undo_takes_the_load_back()
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.Spawn(Type.Brick, new Vector3(0f, 0.3f, 6f));
        w.Spawn(Type.Granata, new Vector3(2f, 0.3f, 6f));
        w.Spawn(Type.Gopnik, new Vector3(4f, 0.1f, 8f));
        w.Spawn(Type.Dog, new Vector3(-4f, 0.3f, 8f));
        w.Spawn(Type.Taxi, new Vector3(0f, 0.6f, 14f));
        w.F.Host.RunSeconds(1f);
        // Read in the same frame as the save, with no step in between, so these positions are the
        // ones the file should hold.
        var saved = w.Scene();
        var counts = w.Counts;
        Assert.True(w.Files.Save());
        // Save returning true does not yet mean the file is on disk; this waits for the write to
        // end.
        Assert.True(w.Files.WaitForSave());
        Assert.True(File.Exists(w.Files.QuickSavePath));

        // the scene changes: everything goes, two ladders come
        w.History.ClearScene();
        w.F.Host.RunFrame();
        w.Spawn(Type.Ladder, new Vector3(0f, 1f, 10f));
        w.Spawn(Type.Ladder, new Vector3(2f, 1f, 10f));
        w.F.Host.RunFrame();
        Assert.True(w.Files.Load());
        w.F.Host.RunFrame();

        var loaded = w.Scene();
        Assert.Equal(saved.Select(s => s.Kind), loaded.Select(s => s.Kind));
        for (var i = 0; i < saved.Length; i++)
            Assert.True(Vector3.Distance(saved[i].At, loaded[i].At) < 1e-3f, $"{saved[i].Kind} was at {saved[i].At}, came back at {loaded[i].At}");
        // Equal counts also show that the two ladders were counted out when the load replaced
        // them.
        Assert.Equal(counts, w.Counts);
        Assert.Equal("scene.loaded", w.Files.LastNote);
        // registered like any spawn: the character joins the registry's lists
        Assert.Single(w.F.Container.Players);

        // undo: the loaded scene goes, then the two ladders come back
        Assert.True(w.History.Undo());
        w.F.Host.RunFrame();
        Assert.Empty(w.Scene());
        Assert.True(w.History.Undo());
        w.F.Host.RunFrame();
        Assert.Equal([Type.Ladder, Type.Ladder], w.Scene().Select(s => s.Kind));
    }

    /// <summary>
    /// Packs text the way the scene files are packed, so a bad case gets past unpacking and is
    /// refused for its content. The inner using must close before ToArray, because GZipStream
    /// writes its last bytes on disposal and the result would otherwise be cut short.
    /// </summary>
    internal static byte[] Zip(string json)
    {
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Fastest))
            zip.Write(Encoding.UTF8.GetBytes(json));
        return output.ToArray();
    }

    /// <summary>
    /// Pairs a case name with the note expected for it. The name picks the file's bytes in the test
    /// below, so a new row needs an arm there too; "missing" has none, falls to null and has the
    /// file deleted.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "garbage", "scene.damaged" },
        { "cut", "scene.damaged" },
        { "newer", "scene.newer" },
        { "other json", "scene.damaged" },
        { "unknown template", "scene.damaged" },
        { "bad number", "scene.damaged" },
        { "holds what is not there", "scene.damaged" },
        { "unknown mode", "scene.damaged" },
        { "limb of nobody there", "scene.damaged" },
        { "missing", "scene.none" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_newer_or_missing_scene_is_refused_with_a_note_and_changes_nothing(string what, string note)
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.F.Host.RunSeconds(0.5f);
        Assert.True(w.Files.Save());
        Assert.True(w.Files.WaitForSave());
        // A real saved file, needed for the "cut" case, which keeps the first half of it.
        var good = File.ReadAllBytes(w.Files.QuickSavePath);
        // One sound object that several cases spoil in a single place, so the refusal can be
        // traced to that change. For example, replacing Crate with Spaceship leaves the rest as it
        // was but names a template that does not exist.
        const string thing = """{"kind":"Box","template":"Crate","position":[0,1,5],"rotation":[0,0,0,1],"bodies":[]}""";
        // The "newer" case adds one to the current version, so it stays newer when the format
        // moves on. The "holds" value 4 and the limb's owner 3 both point past a list that has one
        // object.
        byte[]? file = what switch
        {
            "garbage" => Encoding.UTF8.GetBytes("not a scene at all"),
            "cut" => good[..(good.Length / 2)],
            "newer" => Zip($$"""{"format":"knockabout-scene","version":{{SceneSnapshot.Version + 1}},"objects":[]}"""),
            "other json" => Zip("""{"volume":3}"""),
            "unknown template" => Zip("""{"format":"knockabout-scene","version":1,"objects":[""" + thing.Replace("Crate", "Spaceship") + "]}"),
            "bad number" => Zip("""{"format":"knockabout-scene","version":1,"objects":[""" + thing.Replace("[0,1,5]", "[0,\"x\",5]") + "]}"),
            "holds what is not there" => Zip("""{"format":"knockabout-scene","version":2,"objects":[""" + thing.Replace("\"bodies\"", "\"holds\":4,\"bodies\"") + "]}"),
            "unknown mode" => Zip("""{"format":"knockabout-scene","version":2,"mode":"Party","objects":[""" + thing + "]}"),
            "limb of nobody there" => Zip("""{"format":"knockabout-scene","version":2,"objects":[""" + thing + """],"loose":[{"limb":"Gopnik","template":"Gopnik","index":4,"owner":3,"bodies":[]}]}"""),
            _ => null,
        };
        if (file is null)
            File.Delete(w.Files.QuickSavePath);
        else
            File.WriteAllBytes(w.Files.QuickSavePath, file);
        // Taken after the bad file is in place and right before the load, so any difference later
        // comes from the load.
        var before = w.Scene();
        var counts = w.Counts;
        var steps = w.History.UndoCount;

        Assert.False(w.Files.Load());
        // Gives a delayed spawn or destruction time to show. The comparison below is exact, so the
        // box must already lie still after the half second at the start.
        w.F.Host.RunFrames(3);
        Assert.Equal(before, w.Scene());
        Assert.Equal(counts, w.Counts);
        Assert.Equal(steps, w.History.UndoCount);
        Assert.Equal(note, w.Files.LastNote);
        // Two wordings are accepted because a missing file is reported differently from one that
        // was read and refused.
        Assert.Contains(w.F.Host.Log.Entries, e => e.Message.Contains("nothing was changed", StringComparison.OrdinalIgnoreCase) || e.Message.StartsWith("No scene to load"));
        // A refused file must stay byte for byte the same, so the player still has it.
        if (file is not null)
            Assert.Equal(file, File.ReadAllBytes(w.Files.QuickSavePath));
    }

    // Guards against the worker thread reading the live scene: the file must hold the scene as it stood at the key.
    [Fact]
    public void A_save_holds_the_scene_of_the_frame_it_was_started_on_whatever_happens_while_it_is_written()
    {
        using var w = new World();
        var box = w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.F.Host.RunSeconds(0.5f);
        var saved = w.Scene();
        // The scene is changed below without waiting, while the write may still be going on; the
        // file must not pick up those changes.
        Assert.True(w.Files.Save());
        // moved and a second object spawned before the file is on disk
        box.transform.position += new Vector3(5f, 0f, 0f);
        w.Spawn(Type.Brick, new Vector3(0f, 0.3f, 6f));
        Assert.True(w.Files.WaitForSave());
        Assert.Equal("scene.saved", w.Files.LastNote);

        // The file is decoded directly and not loaded, so the check sees what was stored without
        // the spawn path in between. A late reading would show a Brick as well, or the box 5
        // further along x.
        var snapshot = SceneSnapshot.FromBytes(File.ReadAllBytes(w.Files.QuickSavePath));
        Assert.Equal([Type.Box], snapshot.Things.Select(t => t.Kind));
        Assert.True(Vector3.Distance(saved[0].At, snapshot.Things[0].Position) < 1e-3f);
    }

    [Fact]
    public void Quitting_autosaves_the_scene_and_the_next_start_offers_it_back_only_when_the_player_chooses_restore()
    {
        // Carried in memory from the first world to the later ones, because a later world works
        // with its own files.
        byte[] autosave;
        (Type Kind, Vector3 At)[] saved;
        using (var first = new World())
        {
            first.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
            first.Spawn(Type.Gopnik, new Vector3(4f, 0.1f, 8f));
            first.F.Host.RunSeconds(0.5f);
            saved = first.Scene();
            first.F.Host.Runtime.Application.Quit();
            // Read straight after Quit with no wait, so the autosave has to be complete by the
            // time Quit returns.
            autosave = File.ReadAllBytes(first.Files.AutoSavePath);
        }

        // the next start: offered, nothing built until Restore; Start fresh builds nothing and keeps the file
        foreach (var restore in new[] { false, true })
        {
            using var next = new World();
            // Nothing has been saved in this world yet, so the folder is created here before the
            // file is written into it.
            Directory.CreateDirectory(next.Files._folder);
            File.WriteAllBytes(next.Files.AutoSavePath, autosave);
            Assert.Equal(SceneFiles.Offer.Restore, next.Files.OfferAutosave());
            Assert.True(next.Files._restorePanel!.activeSelf);
            Assert.True(next.Files._restoreButton!.activeSelf);
            next.F.Host.RunFrames(3);
            // Still empty after three frames: the offer opens the panel but must not build
            // anything before the player answers.
            Assert.Empty(next.Scene());
            // tapped like a player: the buttons are wired to the choice
            var button = next.F.Host.Runtime.Find(restore ? "RestoreYes" : "RestoreNo")!.GetComponent<Button>()!;
            next.F.Tap(SandboxFixture.Centre(button));
            next.F.Host.RunFrames(2);
            Assert.False(next.Files._restorePanel.activeSelf);
            var loaded = next.Scene();
            if (!restore)
            {
                Assert.Empty(loaded);
                // Declining must not delete or rewrite the autosave.
                Assert.Equal(autosave, File.ReadAllBytes(next.Files.AutoSavePath));
                continue;
            }
            Assert.Equal(saved.Select(t => t.Kind), loaded.Select(t => t.Kind));
            for (var i = 0; i < saved.Length; i++)
                Assert.True(Vector3.Distance(saved[i].At, loaded[i].At) < 1e-3f);
            // The restored Gopnik must be registered as a player, not just be visible in the
            // scene.
            Assert.Single(next.F.Container.Players);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    public void A_damaged_autosave_is_named_as_such_and_left_on_disk_and_nothing_is_restored(string what)
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.F.Host.RunSeconds(0.5f);
        // Unlike Save, this call is followed directly by reading the file, so it must have
        // finished writing when it returns.
        w.Files.Autosave();
        var good = File.ReadAllBytes(w.Files.AutoSavePath);
        var file = what == "garbage" ? Encoding.UTF8.GetBytes("not a scene at all") : good[..(good.Length / 2)];
        File.WriteAllBytes(w.Files.AutoSavePath, file);
        // Emptied so that anything found in the scene at the end could only have come from the
        // damaged file.
        w.History.ClearScene();
        w.F.Host.RunFrame();

        Assert.Equal(SceneFiles.Offer.Damaged, w.Files.OfferAutosave());
        Assert.True(w.Files._restorePanel!.activeSelf);
        // The panel still opens to tell the player, but without the button, since there is nothing
        // that could be restored.
        Assert.False(w.Files._restoreButton!.activeSelf);
        Assert.Equal(Translations.Names("scene.autosave.damaged"), w.Files._restoreText!.names);
        Assert.Contains(w.F.Host.Log.Entries, e => e.Message.StartsWith("The autosave in") && e.Message.Contains("left where it is"));
        // Called directly although its button is hidden, to show that the method itself also
        // builds nothing from a damaged file.
        w.Files.RestoreAutosave();
        w.F.Host.RunFrames(2);
        Assert.Empty(w.Scene());
        Assert.Equal(file, File.ReadAllBytes(w.Files.AutoSavePath));
    }

    // Guards against a look at the menu writing an empty autosave over the scene the player left last time.
    [Fact]
    public void Quitting_an_empty_sandbox_leaves_the_earlier_autosave_alone()
    {
        using var w = new World();
        Directory.CreateDirectory(w.Files._folder);
        // These bytes are no scene at all, which does not matter here: the test just needs to see
        // whether they are overwritten.
        var earlier = new byte[] { 1, 2, 3 };
        File.WriteAllBytes(w.Files.AutoSavePath, earlier);
        w.F.Host.Runtime.Application.Quit();
        Assert.Equal(earlier, File.ReadAllBytes(w.Files.AutoSavePath));
    }

    // Fault: a scripted demo asked the player about their autosave over its own staged scene, and on quit wrote that
    // staged scene over the player's autosave.
    [Fact]
    public void A_demo_run_neither_offers_the_autosave_nor_writes_its_scene_over_it()
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.F.Host.RunSeconds(0.5f);
        w.Files.Autosave();
        var players = File.ReadAllBytes(w.Files.AutoSavePath);
        // Opens the panel first, so the check after ForDemo shows that an offer already on screen
        // is closed.
        Assert.Equal(SceneFiles.Offer.Restore, w.Files.OfferAutosave());

        w.Files.ForDemo();
        Assert.False(w.Files._restorePanel!.activeSelf);
        // Makes the scene differ from the autosaved one, so a write on quit would change the bytes
        // compared below.
        w.Spawn(Type.Gopnik, new Vector3(4f, 0.1f, 8f));
        w.F.Host.RunSeconds(0.5f);
        w.F.Host.Runtime.Application.Quit();
        Assert.Equal(players, File.ReadAllBytes(w.Files.AutoSavePath));
    }

    [Fact]
    public void A_screenshot_with_the_scene_inside_brings_the_scene_back()
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.Spawn(Type.Gopnik, new Vector3(4f, 0.1f, 8f));
        w.F.Host.RunSeconds(0.5f);
        var saved = w.Scene();
        var path = Path.Combine(w.F.Host.Folder, "shot.png");
        // The snapshot is taken and embedded in one step, from the same frame as the positions
        // above. The picture lies outside the scenes folder, so the load has to use the path it is
        // given.
        File.WriteAllBytes(path, ScenePng.Embed(ScenePngTests.Picture, SceneSnapshot.Take(w.F.Host.Runtime).ToBytes()));
        w.History.ClearScene();
        w.F.Host.RunFrame();

        Assert.True(w.Files.LoadPicture(path));
        w.F.Host.RunFrame();
        var loaded = w.Scene();
        Assert.Equal(saved.Select(t => t.Kind), loaded.Select(t => t.Kind));
        for (var i = 0; i < saved.Length; i++)
            Assert.True(Vector3.Distance(saved[i].At, loaded[i].At) < 1e-3f);
        Assert.Equal("scene.loaded", w.Files.LastNote);
    }

    [Theory]
    [MemberData(nameof(ScenePngTests.Refusals), MemberType = typeof(ScenePngTests))]
    public void A_dropped_picture_without_a_whole_scene_is_refused_with_a_note_and_changes_nothing(string what)
    {
        using var w = new World();
        w.Spawn(Type.Box, new Vector3(-2f, 0.5f, 6f));
        w.F.Host.RunSeconds(0.5f);
        var path = Path.Combine(w.F.Host.Folder, "shot.png");
        // The shared list of cases names the fault and Broken turns that name into the file's
        // bytes, so a case added there is tested here as well.
        var file = ScenePngTests.Broken(what);
        File.WriteAllBytes(path, file);
        var before = w.Scene();
        var steps = w.History.UndoCount;

        Assert.False(w.Files.LoadPicture(path));
        w.F.Host.RunFrames(3);
        Assert.Equal(before, w.Scene());
        Assert.Equal(steps, w.History.UndoCount);
        // The cases share one note whatever is wrong with the picture, unlike a quick save, where
        // damaged, newer and missing files are told apart.
        Assert.Equal("scene.picture", w.Files.LastNote);
        Assert.Equal(file, File.ReadAllBytes(path));
    }
}
