/*
 * Composes every path from environment variables and the system's known folders, and creates none
 * of them, so callers must make the directory before writing. Nothing is cached: each read looks
 * the folders up again.
 */
namespace Knockabout.Engine.Services;

/// <summary>Where the game keeps the player's files, following the XDG folders on every system.</summary>
public static class UserPaths
{
    private const string AppFolder = "knockabout";

    public static string ConfigDirectory => Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string DataDirectory => Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    /// <summary>Things the game can rebuild (rendered sounds and music): $XDG_CACHE_HOME, else ~/.cache.</summary>
    public static string CacheDirectory => Path.Combine(XdgOr("XDG_CACHE_HOME", ".cache"), AppFolder);

    public static string SettingsFile => Path.Combine(ConfigDirectory, "settings.json");

    public static string AnalyticsFile => Path.Combine(DataDirectory, "analytics.jsonl");

    public static string LogFile => Path.Combine(DataDirectory, "knockabout.log");

    public static string PicturesDirectory => FolderOr(Environment.SpecialFolder.MyPictures, "Pictures");

    public static string VideosDirectory => FolderOr(Environment.SpecialFolder.MyVideos, "Videos");

    /// <summary>
    /// An empty profile path would turn the fallbacks into paths relative to the working directory;
    /// the temp folder keeps them rooted.
    /// </summary>
    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h
        ? h
        : Path.GetTempPath();

    /// <summary>
    /// The caller appends the app folder: XDG_DATA_HOME=/data gives /data/knockabout, while unset,
    /// blank or relative values give .local/share/knockabout under the home folder.
    /// </summary>
    private static string XdgOr(string variable, string relativeToHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // the XDG rules ignore relative paths
        return !string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home, relativeToHome);
    }

    private static string FolderOr(Environment.SpecialFolder folder, string fallback)
    {
        var p = Environment.GetFolderPath(folder);
        // GetFolderPath returns an empty string, not null, for a folder that does not exist.
        return string.IsNullOrEmpty(p) ? Path.Combine(Home, fallback) : p;
    }
}
