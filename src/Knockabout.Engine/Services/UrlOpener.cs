using System.Diagnostics;
using System.ComponentModel;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Opens web pages and the game's own files with the desktop's opener (xdg-open, open, explorer).
/// The address goes over as one argument, never through a shell, and only http, https or a file
/// inside the game's folder (where it really is, links followed) is let through; everything else is
/// refused with a log line.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    private readonly EngineLog _log;
    private readonly Func<string> _gameFolder;

    public UrlOpener(EngineLog log, Func<string> gameFolder, Func<string, string, bool>? start = null)
    {
        _log = log;
        _gameFolder = gameFolder;
        Start = start ?? StartProcess;
    }

    /// <summary>Runs the opener program with one argument; replaced in tests.</summary>
    public Func<string, string, bool> Start { get; }

    /// <summary>The opener program of this system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string address)
    {
        var (target, refusal) = Check(address, _gameFolder());
        if (target is null)
        {
            _log.Warning($"The address '{Printable(address)}' was not opened: {refusal}");
            return false;
        }
        return Start(OpenerProgram, target);
    }

    /// <summary>
    /// What to hand to the opener for <paramref name="address"/>, or why not: http(s) addresses as they
    /// are, files (plain paths or file: addresses) as full paths that exist inside <paramref name="gameFolder"/>.
    /// </summary>
    public static (string? Target, string? Refusal) Check(string? address, string gameFolder)
    {
        if (string.IsNullOrWhiteSpace(address))
            return (null, "the address is empty.");
        if (address.Any(char.IsControl))
            return (null, "the address holds control characters.");
        // an argument starting with a dash would be read as an option by the opener
        if (address.StartsWith('-'))
            return (null, "an address may not start with '-'.");
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !(uri.IsFile && !address.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(address)))
        {
            if (uri.Scheme is "http" or "https")
                return string.IsNullOrEmpty(uri.Host) ? (null, "a web address needs a host.") : (uri.AbsoluteUri, null);
            if (!uri.IsFile)
                return (null, $"only http, https and the game's own files are opened, not '{uri.Scheme}:'.");
            if (!string.IsNullOrEmpty(uri.Host))
                return (null, "files on other computers are not opened.");
            return InsideFolder(uri.LocalPath, gameFolder);
        }
        if (!Path.IsPathRooted(address))
            return (null, "only http, https and the game's own files are opened.");
        return InsideFolder(address, gameFolder);
    }

    private static (string?, string?) InsideFolder(string path, string gameFolder)
    {
        // a link inside the folder may lead anywhere: where the path really ends up is what counts,
        // and that real path is what the opener gets
        var full = RealPath(Path.GetFullPath(path));
        var realFolder = RealPath(Path.GetFullPath(gameFolder));
        if (full is null || realFolder is null)
            return (null, "the path holds a link that leads round in circles.");
        var root = Path.TrimEndingDirectorySeparator(realFolder) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(root, comparison))
            return (null, "only files inside the game's folder are opened.");
        if (!File.Exists(full))
            return (null, "the file does not exist.");
        return (full, null);
    }

    /// <summary>The full path with every link along it followed; null for links in a loop.</summary>
    private static string? RealPath(string fullPath, int depth = 0)
    {
        const int MaxLinks = 40;
        if (depth > MaxLinks)
            return null;
        var current = Path.GetPathRoot(fullPath)!;
        foreach (var part in fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo? target;
            try
            {
                target = File.ResolveLinkTarget(next, returnFinalTarget: false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // missing or unreadable: nothing further to follow, and the existence check refuses it
                target = null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            // the target is whole and absolute, but may itself run through links
            if (RealPath(target.FullName, depth + 1) is not { } real)
                return null;
            current = real;
        }
        return current;
    }

    internal static string Printable(string? s) =>
        s is null ? "" : new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());

    private bool StartProcess(string program, string argument)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(argument);
            using var process = Process.Start(psi);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"The address '{Printable(argument)}' could not be opened with {program}: {ex.Message}");
            return false;
        }
    }
}
