/*
 * Runs the real game with output paths it must refuse or accept and checks how it exits. One set
 * of folders is built on disk and shared by the cases of the test class. The test data names them
 * by placeholders, which are swapped for real paths in both the arguments and the expected
 * message. Cases about the read-only folder switch to another user when the tests run as root.
 */
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>A folder, a file, a folder nobody but root may write into and a link into /proc.</summary>
public sealed class PathFlagFolders : IDisposable
{
    public PathFlagFolders()
    {
        // This creates Root along the way, so it must come before the file and the link.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(AFile, "");
        Directory.CreateDirectory(ReadOnly);
        // The mode is read and execute for owner, group and others (555): entries can be listed
        // but not created. Windows has no such modes, and the call would throw there.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(ReadOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // A path through this link looks as if it were in the temporary folder; only following the
        // link shows that it is under /proc.
        File.CreateSymbolicLink(ProcLink, "/proc/self");
    }

    /// <summary>
    /// Set once per fixture, so the random name stays the same for the paths built from it.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), $"knockabout-paths-{Guid.NewGuid():N}");

    public string Folder => Path.Combine(Root, "folder");

    public string AFile => Path.Combine(Root, "file");

    public string ReadOnly => Path.Combine(Root, "read-only");

    public string ProcLink => Path.Combine(Root, "proc-link");

    /// <summary>
    /// With Root as R, '{file}/shots' becomes 'R/file/shots'; text without a placeholder, such as
    /// '/proc/x', comes back unchanged.
    /// </summary>
    public string Expand(string text) => text.Replace("{folder}", Folder).Replace("{file}", AFile)
        .Replace("{ro}", ReadOnly).Replace("{proc}", ProcLink);

    public void Dispose()
    {
        // Write permission comes back first, because an ordinary user could not delete anything a
        // run had left in the folder.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(ReadOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// A path flag that cannot be written is a wrong flag: said before the window opens, with the usage
/// and exit code 2. No display is given, so a check that lets the path through shows as exit 3.
/// </summary>
public class PathFlagTests(PathFlagFolders folders, ITestOutputHelper output) : IClassFixture<PathFlagFolders>
{
    /// <summary>
    /// A null value makes WindowSmokeTests.Run remove the variable, so the display of the machine
    /// running the tests is not inherited.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Runs the game as the current user, or under the numeric id asUser through setpriv. Root
    /// serves as home, so config, data and cache go beside the tested folders, not into them.
    /// </summary>
    private (int Code, string Out) Run(string? asUser, string[] args)
    {
        string[] game = [WindowSmokeTests.Executable, .. args.Select(folders.Expand), "--frames", "1"];
        // The '--' ends setpriv's own options, so what follows is the command to run.
        var result = asUser is null
            ? WindowSmokeTests.Run("dotnet", game, environment: NoDisplay, home: folders.Root)
            : WindowSmokeTests.Run(WindowSmokeTests.OnPath("setpriv")!, [$"--reuid={asUser}", $"--regid={asUser}", "--clear-groups", "--", "dotnet", .. game],
                environment: NoDisplay, home: folders.Root);
        output.WriteLine(result.Out);
        return result;
    }

    // each of these ended in a stack trace and exit 134 once the game was running
    [Theory]
    [InlineData(new[] { "--settings", "" }, "--settings needs a file path, not an empty one.")]
    [InlineData(new[] { "--record", "" }, "--record needs a file path, not an empty one.")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot needs a file path, not an empty one.")]
    [InlineData(new[] { "--screenshot-every", "2", "" }, "--screenshot-every needs a folder path, not an empty one.")]
    [InlineData(new[] { "--screenshot-every", "2", "/proc/x" }, "--screenshot-every cannot use '/proc/x': it is inside /proc, which holds the system's own files.")]
    [InlineData(new[] { "--screenshot", "/sys/shot.png" }, "--screenshot cannot use '/sys/shot.png': it is inside /sys, which holds the system's own files.")]
    [InlineData(new[] { "--screenshot", "{proc}/shot.png" }, "--screenshot cannot use '{proc}/shot.png': it is inside /proc, which holds the system's own files.")]
    [InlineData(new[] { "--settings", "/dev/null" }, "--settings cannot use '/dev/null': it is inside /dev, which holds the system's own files.")]
    [InlineData(new[] { "--screenshot-every", "2", "{file}" }, "--screenshot-every expects a folder, but '{file}' is a file.")]
    [InlineData(new[] { "--screenshot-every", "2", "{file}/shots" }, "--screenshot-every cannot write into '{file}/shots': '{file}' is a file, not a folder.")]
    [InlineData(new[] { "--record", "{file}/clip.mp4" }, "--record cannot write '{file}/clip.mp4': '{file}' is a file, not a folder.")]
    [InlineData(new[] { "--screenshot", "{folder}" }, "--screenshot expects a file, but '{folder}' is a folder.")]
    [InlineData(new[] { "--settings", "{folder}" }, "--settings expects a file, but '{folder}' is a folder.")]
    [InlineData(new[] { "--record", "{folder}/new/" }, "--record expects a file, not the folder '{folder}/new/'.")]
    public void A_path_that_cannot_be_written_is_a_wrong_flag(string[] args, string message)
    {
        var (code, text) = Run(null, args);
        Assert.Equal(2, code);
        // The message quotes the path as typed, even for {proc}, where the refusal comes from the
        // link's target.
        Assert.Contains($"Knockabout: {folders.Expand(message)}", text);
        Assert.Contains("Usage: Knockabout", text);
    }

    // a read-only folder gave a trace mid-run for screenshots and a "Recording saved" with no file
    [UnprivilegedTheory]
    [InlineData(new[] { "--screenshot-every", "2", "{ro}" }, "--screenshot-every cannot write into '{ro}': the folder cannot be written to.")]
    [InlineData(new[] { "--screenshot-every", "2", "{ro}/shots" }, "--screenshot-every cannot write into '{ro}/shots': the folder '{ro}' cannot be written to.")]
    [InlineData(new[] { "--screenshot", "{ro}/shot.png" }, "--screenshot cannot write '{ro}/shot.png': the folder '{ro}' cannot be written to.")]
    [InlineData(new[] { "--record", "{ro}/clip.mp4" }, "--record cannot write '{ro}/clip.mp4': the folder '{ro}' cannot be written to.")]
    [InlineData(new[] { "--settings", "{ro}/settings.json" }, "--settings cannot write '{ro}/settings.json': the folder '{ro}' cannot be written to.")]
    public void A_folder_that_cannot_be_written_to_is_a_wrong_flag(string[] args, string message)
    {
        // root writes anywhere; the player the check is for does not
        var (code, text) = Run(Environment.IsPrivilegedProcess ? "65534" : null, args);
        Assert.Equal(2, code);
        Assert.Contains($"Knockabout: {folders.Expand(message)}", text);
    }

    [Theory]
    [InlineData("--settings", "{folder}/new/settings.json")]
    [InlineData("--screenshot-every", "{folder}/new")]
    public void A_path_in_a_folder_still_to_be_made_passes_and_nothing_is_left_behind(string flag, string path)
    {
        // The fixture is shared, so the folder is compared with its state before this run instead
        // of being assumed empty.
        var before = Directory.GetFileSystemEntries(folders.Folder);
        // This flag takes a number before its folder, which the test data leaves out.
        string[] args = flag == "--screenshot-every" ? [flag, "2", path] : [flag, path];
        var (code, _) = Run(null, args);
        // Code 3 shows that the path passed the check and the missing display ended the run.
        Assert.Equal(3, code);
        Assert.Equal(before, Directory.GetFileSystemEntries(folders.Folder));
    }
}

/// <summary>Runs as root only where setpriv can drop to an ordinary user; skipped otherwise.</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        // Setting Skip while the attribute is built makes xunit report the cases as skipped. An
        // ordinary user needs no setpriv, since the read-only mode already binds them.
        if (Environment.IsPrivilegedProcess && WindowSmokeTests.OnPath("setpriv") is null)
            Skip = "running as root, for whom every folder is writable, and setpriv is not installed to run as another user.";
    }
}
