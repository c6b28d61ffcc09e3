/*
 * Checks saved scenes from the typed name to the file on disk and back: how names are cleaned, how
 * the scenes panel saves, renames, deletes and loads slots, and how damaged files are listed. The
 * panel tests share OnTheMenu, which points SceneFiles at a folder of the test's own before the
 * panel is opened, and then work by keyboard or by pad alone. Saving and listing finish later than
 * the press that starts them, so the tests wait on the pending flag, the list or the save before
 * looking at results. The last test needs no panel and writes its slot files directly.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Tests.Input;
using Knockabout.Game.UI;
using Pad = Knockabout.Engine.Input.GamepadButton;

namespace Knockabout.Game.Tests.Core;

public class SceneSlotsTests
{
    /// <summary>
    /// Each row pairs typed text with the name that is kept, or null where nothing usable remains.
    /// Characters that cannot stand in a file name turn into spaces, runs of spaces shrink to one,
    /// and dots and spaces at the ends go: "..\..\etc\passwd" ends as "etc passwd". Letters of
    /// other scripts and combining accents pass unchanged.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Castle siege", "Castle siege" },
        { "../x", "x" },
        { "..\\..\\etc\\passwd", "etc passwd" },
        { "/tmp/evil", "tmp evil" },
        { "a/b:c*d?e\"f<g>h|i", "a b c d e f g h i" },
        { "", null },
        { "   ", null },
        { "..", null },
        { "///", null },
        { ".hidden", "hidden" },
        { "trailing dots...", "trailing dots" },
        { "tab\there\nand line", "tab here and line" },
        { "  Замок   дракона ", "Замок дракона" },
        { "日本語のシーン", "日本語のシーン" },
        { "Cafe\u0301 au lait", "Cafe\u0301 au lait" },
        { new string('a', 300), new string('a', SceneSlots.MaxNameLength) },
        // four bytes a letter: the byte limit cuts first, and never through a letter
        { string.Concat(Enumerable.Repeat("\U0001F3F0", 100)), string.Concat(Enumerable.Repeat("\U0001F3F0", 50)) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_name_becomes_a_file_name_directly_inside_the_scenes_folder_or_is_refused(string typed, string? kept)
    {
        Assert.Equal(kept, SceneSlots.CleanName(typed));
        var folder = Path.Combine(Path.GetTempPath(), "scenes-naming");
        var path = SceneSlots.PathFor(folder, typed);
        if (kept is null)
            Assert.Null(path);
        else
        {
            // Comparing the parent with the full folder path shows that no typed name climbs out
            // of the folder or makes a subfolder in it.
            Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(path));
            Assert.Equal(kept + SceneSlots.Extension, Path.GetFileName(path));
        }
    }

    // as a keyboard types: the key goes down with its character
    private static void TypeText(GameHost host, string text)
    {
        foreach (var c in text)
        {
            // Digits are handled first because Enum.TryParse would read "1" as the number of an
            // enum value, not as the key 1. So '1' becomes Alpha0 + 1 and 'f' becomes Key.F, while
            // '/', '.' and a space match no key and arrive as characters only.
            Key? key = char.IsAsciiDigit(c) ? Key.Alpha0 + (c - '0') : Enum.TryParse<Key>(char.ToUpperInvariant(c).ToString(), out var k) ? k : null;
            host.Input.AddChar(c);
            if (key is { } down)
                host.KeyDown(down);
            host.RunFrame();
            if (key is { } up)
                host.KeyUp(up);
        }
        // One more frame lets the last key's release register before the caller presses Enter.
        host.RunFrame();
    }

    // the sandbox behind the start menu, its scenes in a folder of the test's own
    private static (SceneFiles Files, string Folder, MenuParts Menus) OnTheMenu(SandboxFixture f)
    {
        // The folder must be replaced before the panel is opened, so that listing and saving both
        // use the test's own files.
        var files = f.Host.Runtime.FindObjectOfType<SceneFiles>()!;
        var folder = files._folder = Path.Combine(f.Host.Folder, "slots");
        var menus = MenuParts.Of(f.Host.Runtime)!;
        menus.StartMenu.ShowMenu();
        return (files, folder, menus);
    }

    // Fault guarded too: the name field let the keys through, and a "1" typed in a name spawned a character.
    [Fact]
    public void Slots_are_saved_under_typed_names_with_a_thumbnail_renamed_deleted_after_a_question_and_loaded()
    {
        using var f = new SandboxFixture();
        var (files, folder, menus) = OnTheMenu(f);
        f.Host.RunFrames(2);
        menus.Buttons["menu.scenes"].Press();
        var panel = f.Host.Runtime.FindObjectOfType<ScenesPanel>()!;
        panel.WaitForList();
        Assert.Equal("scenes.empty", panel.LastNote);
        // Counted before any typing and compared after both saves; the "1" in "Fort 1" is what
        // would raise it.
        var characters = f.Container.CurrentCount(Type.Gopnik);

        foreach (var name in new[] { "Fort 1", "Tower" })
        {
            menus.Buttons["scenes.save"].Press();
            Assert.True(panel.IsNaming);
            TypeText(f.Host, name);
            f.Host.PressKey(Key.Enter);
            // The save has to finish before the list is awaited, or the list could be read without
            // the new slot.
            f.Host.RunUntil(() => !files.SlotPending);
            f.Host.RunFrames(2);
            panel.WaitForList();
        }
        Assert.Equal(characters, f.Container.CurrentCount(Type.Gopnik));
        // Sorted here so that the check does not depend on the order in which the panel shows its
        // rows.
        Assert.Equal(["Tower", "Fort 1"], panel.Entries.Select(e => e.Name).OrderByDescending(n => n));
        // The slot file is still an ordinary picture: it decodes to the thumbnail's size even with
        // the scene embedded in it.
        var thumbnail = PngImage.Decode(File.ReadAllBytes(Path.Combine(folder, "Tower.png")));
        Assert.Equal((SceneSlots.ThumbnailWidth, SceneSlots.ThumbnailHeight), (thumbnail.width, thumbnail.height));

        // a path typed as the new name: the separator is not even taken, and the file stays in the folder
        panel.RenameRow(panel.Entries.ToList().FindIndex(e => e.Name == "Tower"));
        TypeText(f.Host, "../Keep");
        f.Host.PressKey(Key.Enter);
        panel.WaitForList();
        Assert.Equal("scenes.renamed", panel.LastNote);
        Assert.Equal(["Fort 1.png", "Keep.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // Host.Folder is the parent of the slots folder, just where "../Keep" would have landed.
        Assert.False(File.Exists(Path.Combine(f.Host.Folder, "Keep.png")));

        // a taken name is refused and the dialog stays
        panel.RenameRow(panel.Entries.ToList().FindIndex(e => e.Name == "Keep"));
        TypeText(f.Host, "Fort 1");
        f.Host.PressKey(Key.Enter);
        Assert.True(panel.IsNaming);
        // Escape closes only the naming dialog; the panel under it stays open.
        f.Host.PressKey(Key.Escape);
        Assert.False(panel.IsNaming);
        Assert.True(panel.IsOpen);

        panel.DeleteRow(panel.Entries.ToList().FindIndex(e => e.Name == "Fort 1"));
        Assert.True(panel.IsAskingToDelete);
        // Choosing delete only raises the question, so the file must still exist until yes is
        // pressed.
        Assert.True(File.Exists(Path.Combine(folder, "Fort 1.png")));
        menus.Buttons["scenes.delete.yes"].Press();
        panel.WaitForList();
        Assert.Equal(["Keep"], panel.Entries.Select(e => e.Name));

        // Keep is the only slot left, so it is row 0. Loading closes the panel at once, and the
        // note is read after two more frames.
        panel.LoadRow(0);
        Assert.False(panel.IsOpen);
        f.Host.RunFrames(2);
        Assert.Equal("scene.loaded", files.LastNote);
    }

    [Fact]
    public void A_pad_alone_opens_the_panel_saves_under_the_proposed_name_and_backs_out_one_layer_at_a_time()
    {
        using var f = new SandboxFixture();
        var (files, folder, menus) = OnTheMenu(f);
        f.Host.PadConnect();
        f.Host.RunSeconds(0.5f);
        var cursor = menus.PadCursor!;
        PadPlayTests.FocusOn(f.Host, cursor, menus.Buttons["menu.scenes"]);
        PadPlayTests.Tap(f.Host, Pad.South);
        var panel = f.Host.Runtime.FindObjectOfType<ScenesPanel>()!;
        Assert.True(panel.IsOpen);
        PadPlayTests.FocusOn(f.Host, cursor, menus.Buttons["scenes.save"]);
        PadPlayTests.Tap(f.Host, Pad.South);
        Assert.True(panel.IsNaming);
        PadPlayTests.FocusOn(f.Host, cursor, menus.Buttons["scenes.ok"]);
        PadPlayTests.Tap(f.Host, Pad.South);
        // Once the slot is no longer pending, the save itself is waited for, so the file is on
        // disk before the folder is counted. Nothing was typed, so only the extension is checked,
        // not the name.
        f.Host.RunUntil(() => !files.SlotPending);
        files.WaitForSave();
        Assert.Single(Directory.GetFiles(folder, "*" + SceneSlots.Extension));

        PadPlayTests.FocusOn(f.Host, cursor, menus.Buttons["scenes.save"]);
        PadPlayTests.Tap(f.Host, Pad.South);
        // The first East closes the naming dialog and the second the panel, which leaves the
        // player on the main screen.
        PadPlayTests.Tap(f.Host, Pad.East);
        Assert.False(panel.IsNaming);
        Assert.True(panel.IsOpen);
        PadPlayTests.Tap(f.Host, Pad.East);
        Assert.False(panel.IsOpen);
        Assert.Equal(GameMode.State.MainScreen, f.Parts.GameMode.StateGame);
    }

    [Fact]
    public void A_damaged_slot_is_listed_as_damaged_and_left_alone_and_only_pictures_with_a_scene_are_listed()
    {
        using var host = new GameHost();
        host.BuildScene(_ => { });
        var folder = Path.Combine(host.Folder, "scenes");
        Directory.CreateDirectory(folder);
        var scene = SceneSnapshot.Take(host.Runtime).ToBytes();
        var good = ScenePng.Embed(PngImage.Encode(new Texture2D(SceneSlots.ThumbnailWidth, SceneSlots.ThumbnailHeight)), scene);
        // One file for each way to fail: cut inside the scene chunk, a changed byte in it, a
        // picture without a scene, bytes that are no picture, and a quick save holding half its
        // scene. Only Good.png is whole.
        var files = new Dictionary<string, byte[]>
        {
            ["Good.png"] = good,
            ["Cut.png"] = ScenePngTests.Broken("cut"),
            ["Bad chunk.png"] = ScenePngTests.Broken("damaged chunk"),
            ["Plain.png"] = ScenePngTests.Picture,
            ["Junk.png"] = [1, 2, 3],
            [SceneFiles.QuickSave] = scene[..(scene.Length / 2)],
        };
        foreach (var (name, bytes) in files)
            File.WriteAllBytes(Path.Combine(folder, name), bytes);

        // Entries are keyed by file name again to match the dictionary above. The quick save is
        // told by its kind, since its file name is not its entry name plus ".png".
        var listed = SceneSlots.List(folder).ToDictionary(e => e.Kind == SceneSlots.Kind.QuickSave ? SceneFiles.QuickSave : e.Name + ".png");
        Assert.Equal(files.Keys.Order(), listed.Keys.Order());
        Assert.All(listed.Where(e => e.Key != "Good.png"), e => Assert.True(e.Value is { Damaged: true, CanLoad: false }, e.Key));
        Assert.True(listed["Good.png"] is { Damaged: false, CanLoad: true, Thumbnail: not null });
        // Listing must only read: every file, damaged or not, still has the bytes that were
        // written.
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(folder, f.Key))));

        // a pictures folder: the plain picture and the junk are not scenes at all, the bad chunk is a damaged one
        var pictures = SceneSlots.Pictures(folder).Select(e => (e.Name, e.Damaged)).Order();
        Assert.Equal([("Bad chunk", true), ("Cut", true), ("Good", false)], pictures);
    }
}
