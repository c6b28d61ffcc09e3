/*
 * Checks that SettingsStore keeps whole numbers across a save and a reload, and that a bad file
 * never stops it from starting. Most tests put something at FilePath, open a store on it, and then
 * judge the values, the EngineLog entries and what is left on disk. Opening a second store on the
 * same path is how they tell saved values from those held only in memory. The order matters,
 * because the store reads the path and reports problems as it is constructed.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Settings;
using Knockabout.Engine.Tests.Services;

namespace Knockabout.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each one a folder
    /// of its own and tests cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The "nested" folder does not exist at first, so a test that does not create it relies on
    /// Save to do so.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
        // A test that never saves leaves no folder behind, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_store_and_missing_keys_read_zero()
    {
        var log = new EngineLog();
        var store = new SettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt("LANGUAGE_CURRENT_INDEX"));
        store.SetInt("LANGUAGE_CURRENT_INDEX", 1);
        store.SetInt("isSkipMenu", -7);
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        Assert.True(store.Save());
        // No ".tmp" file may stay next to the settings after a successful save.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new SettingsStore(FilePath, log);
        Assert.Equal(1, again.GetInt("LANGUAGE_CURRENT_INDEX"));
        Assert.Equal(-7, again.GetInt("isSkipMenu"));
        Assert.False(again.HasKey("gone"));
        // Reading a missing key and opening a store with no file yet are both ordinary, so neither
        // may be logged.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Unsaved_changes_stay_in_memory()
    {
        var store = new SettingsStore(FilePath, new EngineLog());
        store.SetInt("PrivacePolicy", 1);
        // The second store knows only what is on disk. Nothing was saved, so the key reads 0 there
        // although the first store holds 1.
        Assert.Equal(0, new SettingsStore(FilePath, new EngineLog()).GetInt("PrivacePolicy"));
    }

    /// <summary>
    /// The cases are JSON that breaks off, valid JSON whose root is an array instead of an object,
    /// and text that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"PrivacePolicy\": 1, ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_reported_once_and_the_store_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new EngineLog();
        var store = new SettingsStore(FilePath, log);

        Assert.Equal(0, store.GetInt("PrivacePolicy"));
        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
        var aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.bad-*");
        Assert.Single(aside);
        // The set-aside copy must hold the same text as before, so a player's damaged settings can
        // still be looked at.
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The damaged file has been moved away, so its name is free and saving works again in the
        // same session.
        store.SetInt("PrivacePolicy", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("PrivacePolicy"));
    }

    [Fact]
    public void A_value_that_is_not_a_whole_number_is_skipped_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"a\": 2, \"b\": \"x\", \"c\": 1.5}");
        var log = new EngineLog();
        var store = new SettingsStore(FilePath, log);
        Assert.Equal(2, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        // "b" is a string and 1.5 is not whole, so each skipped value gives one entry, two in all,
        // while "a" loads normally.
        Assert.Equal(2, log.Entries.Count);
    }

    // a 3 GB file or a link to /dev/zero ended every start with "Out of memory.", a pipe hung it
    [OddFilesTheory]
    [InlineData(OddFiles.Huge)]
    [InlineData(OddFiles.LinkToZero)]
    [InlineData(OddFiles.Pipe)]
    public void Something_that_is_not_a_small_file_is_set_aside_unread_and_the_store_starts_from_defaults(string kind)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        OddFiles.Make(kind, FilePath);
        var log = new EngineLog();
        var store = new SettingsStore(FilePath, log);

        // An empty set of values shows that nothing was taken from the odd file, and the single
        // entry shows that the problem was reported once.
        Assert.Empty(store.Values);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("set aside", line.Message);
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "settings.json.bad-*"));
        // the link itself was moved, not what it points at
        if (kind == OddFiles.LinkToZero)
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);

        store.SetInt("PrivacePolicy", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("PrivacePolicy"));
    }

    // a folder named settings.json failed every save with no word at start, so the consent came back at every start
    [Fact]
    public void A_folder_in_the_files_place_is_reported_once_at_start_and_the_session_keeps_its_settings()
    {
        // A folder takes the very name the store wants for its file, so it can neither read nor
        // write there.
        Directory.CreateDirectory(FilePath);
        var log = new EngineLog();
        var store = new SettingsStore(FilePath, log);
        var line = Assert.Single(log.Entries);
        Assert.Contains("is a folder", line.Message);
        Assert.Contains("kept in memory", line.Message);

        store.SetInt("PrivacePolicy", 1);
        // A save that cannot work returns false instead of throwing. Neither failed save adds a
        // log entry, which is why the count below is still the one from the start.
        Assert.False(store.Save());
        store.SetInt("isSkipMenu", 1);
        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("PrivacePolicy"));
        Assert.Single(log.Entries);
        // nothing was moved or left beside it
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!));
    }

    // values that were not whole numbers were ignored on load and then lost at the next save
    [Fact]
    public void Values_that_are_not_whole_numbers_are_written_back_unchanged()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """
            {"big": 2147483648, "half": 1.5, "flag": "yes", "nested": {"a": [1, 2]}, "n": 2, "replaced": true}
            """);
        // 2147483648 is int.MaxValue + 1, so it counts as unreadable here even though it is whole.
        // Only "n" and "replaced" are set, and the other four must pass through the store
        // untouched.
        var store = new SettingsStore(FilePath, new EngineLog());
        store.SetInt("n", 3);
        store.SetInt("replaced", 7);
        Assert.True(store.Save());

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        // GetRawText returns the text as it stands in the file, so the comparison also covers
        // spacing: the nested object must come back as {"a": [1, 2]}, not merely as an equal
        // value.
        var saved = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        Assert.Equal(new Dictionary<string, string>
        {
            ["big"] = "2147483648",
            ["half"] = "1.5",
            ["flag"] = "\"yes\"",
            ["nested"] = "{\"a\": [1, 2]}",
            ["n"] = "3",
            ["replaced"] = "7",
        }, saved);

        // and a reset does forget them
        store.DeleteAll();
        // DeleteAll has to drop the values carried along unread as well as the numbers, otherwise
        // the saved file would not be an empty object.
        Assert.True(store.Save());
        Assert.Equal("{}", File.ReadAllText(FilePath));
    }
}
