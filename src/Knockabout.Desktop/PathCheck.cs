using System.Runtime.InteropServices;

namespace Knockabout.Desktop;

/// <summary>
/// Looks at the paths given on the command line before the window opens, so a file that cannot be
/// written is a wrong flag (exit 2) and not a failure half-way through the run. Nothing is created
/// here except a probe file, deleted at once, in the folder that would be written to.
/// </summary>
internal static partial class PathCheck
{
    // the system's own files: writing there fails at best and changes the machine at worst
    // (/proc/sys as root, or a settings file moved aside from under /dev/null)
    private static readonly string[] SystemFolders = ["/proc", "/sys", "/dev"];

    // a memory-backed folder that is the user's to write in
    private const string SharedMemory = "/dev/shm";

    /// <summary>Why <paramref name="path"/> cannot be the file <paramref name="flag"/> writes, or null.</summary>
    public static string? FileProblem(string flag, string path)
    {
        if (Common(flag, path, "file", out var full, out var existing) is { } problem)
            return problem;
        if (Directory.Exists(full))
            return $"{flag} expects a file, but '{path}' is a folder.";
        if (Path.GetFileName(full).Length == 0)
            return $"{flag} expects a file, not the folder '{path}'.";
        // the folder is written even when the file exists: a settings save goes through a file beside it
        var folder = existing == full ? Path.GetDirectoryName(full)! : existing;
        if (!Directory.Exists(folder))
            return $"{flag} cannot write '{path}': '{folder}' is a file, not a folder.";
        return CanWriteIn(folder) ? null : $"{flag} cannot write '{path}': the folder '{folder}' cannot be written to.";
    }

    /// <summary>Why <paramref name="path"/> cannot be the folder <paramref name="flag"/> writes into, or null.</summary>
    public static string? FolderProblem(string flag, string path)
    {
        if (Common(flag, path, "folder", out var full, out var existing) is { } problem)
            return problem;
        if (!Directory.Exists(existing))
            return existing == full
                ? $"{flag} expects a folder, but '{path}' is a file."
                : $"{flag} cannot write into '{path}': '{existing}' is a file, not a folder.";
        if (CanWriteIn(existing))
            return null;
        return existing == full
            ? $"{flag} cannot write into '{path}': the folder cannot be written to."
            : $"{flag} cannot write into '{path}': the folder '{existing}' cannot be written to.";
    }

    private static string? Common(string flag, string path, string what, out string full, out string existing)
    {
        full = existing = "";
        if (string.IsNullOrWhiteSpace(path))
            return $"{flag} needs a {what} path, not an empty one.";
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} cannot use '{path}': {ex.Message}";
        }
        existing = full;
        while (!Path.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
            existing = parent;
        // through links, so a link that leads into /proc is seen for what it is
        var real = RealPath(existing) ?? existing;
        var rest = Path.GetRelativePath(existing, full);
        var target = rest == "." ? real : Path.Combine(real, rest);
        foreach (var system in SystemFolders)
            if (Under(target, system) && !Under(target, SharedMemory))
                return $"{flag} cannot use '{path}': it is inside {system}, which holds the system's own files.";
        return null;
    }

    private static bool Under(string path, string folder) =>
        path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal);

    private static bool CanWriteIn(string folder)
    {
        // trying is the only sure answer: permissions, read-only mounts, root's exemptions and ACLs all agree with it
        var probe = Path.Combine(folder, $".knockabout-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows())
            return null;
        nint resolved;
        try
        {
            resolved = realpath(path, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // the written path is checked as it stands
            return null;
        }
        if (resolved == 0)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint realpath(string path, nint resolved);

    [LibraryImport("libc")]
    private static partial void free(nint pointer);
}
