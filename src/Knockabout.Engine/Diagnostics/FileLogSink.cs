namespace Knockabout.Engine.Diagnostics;

/// <summary>Appends log lines to a file; a file that cannot be opened just disables this sink.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error = ex.Message;
        }
    }

    public string? Error { get; }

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
