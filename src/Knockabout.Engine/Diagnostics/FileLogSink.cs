namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Writes log lines to a file, new each run; the run before is kept beside it as NAME.previous.EXT
/// (knockabout.previous.log), so its errors can still be read after a restart. A file that cannot be
/// opened just disables this sink.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            KeepPrevious(path);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error = ex.Message;
        }
    }

    public string? Error { get; }

    private static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
            Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path))
            return;
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the new log matters more than the old one: start it over the old file as before
        }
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
