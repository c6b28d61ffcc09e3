using Knockabout.Engine.Services;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Writes log lines to a file, new each run; the run before is kept beside it as NAME.previous.EXT
/// (knockabout.previous.log), so its errors can still be read after a restart. The file stays locked
/// while the game runs: a second copy of the game started meanwhile writes NAME.2.EXT instead, and
/// leaves the first one's log alone. A file that cannot be opened just disables this sink.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Copies of the game running at once that each get a log of their own.</summary>
    public const int MaxCopies = 9;

    // a lock other copies of the game see; on Windows sharing for reading already keeps a second writer out
    private static readonly FileShare Sharing = OperatingSystem.IsWindows() ? FileShare.Read | FileShare.Delete : FileShare.None;

    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            for (var copy = 1; copy <= MaxCopies && _writer is null; copy++)
            {
                var candidate = copy == 1 ? FilePath : Numbered(FilePath, copy);
                try
                {
                    _writer = new StreamWriter(Open(candidate)) { AutoFlush = true };
                    FilePath = candidate;
                }
                catch (IOException ex) when (copy < MaxCopies && ex is not FileNotFoundException and not DirectoryNotFoundException)
                {
                    // held by a running copy of the game (or unusable): the next name
                    InUseReason ??= ex.Message;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error = InUseReason ?? ex.Message;
            InUseReason = null;
        }
    }

    public string? Error { get; }

    /// <summary>The file written: the path asked for, or a numbered one beside it when that was in use.</summary>
    public string FilePath { get; }

    /// <summary>Why the path asked for was not used, when <see cref="FilePath"/> is another one.</summary>
    public string? InUseReason { get; }

    private static string Numbered(string path, int copy) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{copy}{Path.GetExtension(path)}");

    private static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
            Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    /// <summary>Locks the file, then sets the old one aside; a file another copy has locked throws and is left as it is.</summary>
    private static FileStream Open(string path)
    {
        // opening a pipe for writing waits until someone reads it
        var facts = FileFacts.Of(path);
        if (facts.IsSpecial)
            throw new IOException($"'{path}' is {facts.Description}, not a file.");
        // not FileMode.Create: that would empty another copy's log before its lock is seen
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, Sharing);
        if (stream.Length == 0)
            return stream;
        try
        {
            // renamed while this lock is still held, so no other copy can take the old log for its own
            File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the new log matters more than the old one: start it over the old file as before
            stream.SetLength(0);
            return stream;
        }
        stream.Dispose();
        var fresh = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, Sharing);
        fresh.SetLength(0);
        return fresh;
    }

    public void Write(in LogEntry entry)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine($"{entry.Frame,7} {entry.Level,-7} {entry.Message}");
        }
        catch (IOException)
        {
            // a full disk must not stop the game
        }
    }

    public void Dispose() => _writer?.Dispose();
}
