using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;

namespace Knockabout.Desktop.Recording;

/// <summary>
/// Records the window into a video file through the ffmpeg program: each captured frame is scaled to
/// fit 640×360 and piped in as raw RGBA. The file path goes over as one argument, never through a shell.
/// </summary>
internal sealed class WindowRecorder : IDisposable
{
    public const int FramesPerSecond = 30;

    private readonly EngineLog _log;
    private Process? _ffmpeg;
    private Stream? _pipe;
    private int _width;
    private int _height;
    private double _nextCapture;
    private byte[] _buffer = [];

    public WindowRecorder(EngineLog log) => _log = log;

    public bool IsRecording => _ffmpeg is not null;

    public string? Path { get; private set; }

    public int FramesWritten { get; private set; }

    /// <summary>Why the last recording left no video, or null while it is going or when it was saved.</summary>
    public string? Failure { get; private set; }

    public bool Start(string path, int windowWidth, int windowHeight)
    {
        if (IsRecording)
            return false;
        Failure = null;
        // fit 640×360, even sizes (the encoder needs them)
        var k = Math.Min(1.0, Math.Min(640.0 / windowWidth, 360.0 / windowHeight));
        _width = Math.Max(2, (int)(windowWidth * k) & ~1);
        _height = Math.Max(2, (int)(windowHeight * k) & ~1);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba",
                         "-s", $"{_width}x{_height}", "-r", FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "-",
                         "-an", "-c:v", "libx264", "-preset", "veryfast", "-crf", "30", "-pix_fmt", "yuv420p",
                         "-movflags", "+faststart", System.IO.Path.GetFullPath(path) })
                psi.ArgumentList.Add(a);
            _ffmpeg = Process.Start(psi);
        }
        catch (Exception ex) when (ex is Win32Exception or IOException or UnauthorizedAccessException)
        {
            Failure = $"Recording needs the ffmpeg program ({ex.Message}); install the ffmpeg package.";
            _log.Warning(Failure);
            _ffmpeg = null;
            return false;
        }
        if (_ffmpeg is null)
        {
            Failure = "ffmpeg could not be started.";
            return false;
        }
        _ffmpeg.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
                _log.Warning($"ffmpeg: {e.Data}");
        };
        _ffmpeg.BeginErrorReadLine();
        _pipe = _ffmpeg.StandardInput.BaseStream;
        Path = path;
        FramesWritten = 0;
        _nextCapture = 0;
        _log.Info($"Recording the window to {path} ({_width}x{_height}); F9 stops.");
        return true;
    }

    /// <summary>Called with the screen drawn but not yet shown; keeps to the video's frame rate.</summary>
    public unsafe void Capture(double now, bool everyFrame)
    {
        if (_pipe is null)
            return;
        if (!everyFrame)
        {
            if (now < _nextCapture)
                return;
            _nextCapture = Math.Max(_nextCapture + 1.0 / FramesPerSecond, now - 0.2);
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageResize(ref image, _width, _height);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var size = _width * _height * 4;
        if (_buffer.Length != size)
            _buffer = new byte[size];
        new ReadOnlySpan<byte>(image.Data, size).CopyTo(_buffer);
        Raylib.UnloadImage(image);
        try
        {
            _pipe.Write(_buffer, 0, size);
            FramesWritten++;
        }
        catch (IOException ex)
        {
            _log.Warning($"Recording stopped: {ex.Message}");
            Stop();
        }
    }

    /// <summary>Ends the video; it counts as saved only when ffmpeg ended well and left a file with something in it.</summary>
    public void Stop()
    {
        if (_ffmpeg is null)
            return;
        try
        {
            ClosePipe();
            if (!_ffmpeg.WaitForExit(20_000))
            {
                _ffmpeg.Kill();
                Failure = "ffmpeg did not finish and was stopped";
            }
            // again without a limit: the last lines of ffmpeg's errors arrive after it has ended
            _ffmpeg.WaitForExit();
            if (Failure is null && _ffmpeg.ExitCode != 0)
                Failure = $"ffmpeg ended with code {_ffmpeg.ExitCode}";
            else if (Failure is null && new FileInfo(Path!) is not { Exists: true, Length: > 0 })
                Failure = "ffmpeg left no video";
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or Win32Exception)
        {
            Failure = ex.Message.TrimEnd('.');
        }
        if (Failure is null)
            _log.Info($"Recording saved to {Path} ({FramesWritten} frames).");
        else
            _log.Error($"Recording failed: {Failure}; no video was saved to {Path}.");
        _ffmpeg.Dispose();
        _ffmpeg = null;
        _pipe = null;
    }

    private void ClosePipe()
    {
        try
        {
            _pipe?.Close();
        }
        catch (IOException)
        {
            // ffmpeg has gone already; how it ended says why
        }
    }

    public void Dispose() => Stop();
}
