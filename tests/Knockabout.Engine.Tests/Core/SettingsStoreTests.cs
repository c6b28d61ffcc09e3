using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Settings;

namespace Knockabout.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-settings-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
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
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new SettingsStore(FilePath, log);
        Assert.Equal(1, again.GetInt("LANGUAGE_CURRENT_INDEX"));
        Assert.Equal(-7, again.GetInt("isSkipMenu"));
        Assert.False(again.HasKey("gone"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Unsaved_changes_stay_in_memory()
    {
        var store = new SettingsStore(FilePath, new EngineLog());
        store.SetInt("PrivacePolicy", 1);
        Assert.Equal(0, new SettingsStore(FilePath, new EngineLog()).GetInt("PrivacePolicy"));
    }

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
        Assert.Equal(content, File.ReadAllText(aside[0]));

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
        Assert.Equal(2, log.Entries.Count);
    }
}
