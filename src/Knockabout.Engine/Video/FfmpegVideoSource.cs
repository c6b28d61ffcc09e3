/*
 * Streams a video's frames out of an ffmpeg child process without blocking the caller on decoding.
 * Opening a path first runs ffprobe for size and rate, because the raw output carries no header
 * and frames can only be cut from it by byte count. A background thread then reads whole frames
 * into a bounded queue, from which the consumer takes them. Buffers handed back through Recycle
 * are refilled by that thread, so playback need not allocate for each frame. Disposing kills the
 * process, which also ends the thread.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Knockabout.Engine.Video;

/// <summary>
/// Decodes a video file with the system's ffmpeg program: raw RGBA frames come over a pipe and a
/// reader thread keeps a few of them ready. The path goes over as one argument, never through a shell.
/// </summary>
public sealed class FfmpegVideoSource : IVideoSource
{
    /// <summary>
    /// Bounds memory and paces the decoder: at 1920x1080 a frame is 8,294,400 bytes, so a full
    /// queue holds about 33 MB. When it is full the reader blocks in Add, the pipe fills and ffmpeg
    /// waits.
    /// </summary>
    private const int Queued = 4;

    private readonly Process _process;
    private readonly BlockingCollection<byte[]> _frames = new(Queued);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private readonly Thread _reader;
    private volatile bool _disposed;

    private FfmpegVideoSource(VideoInfo info, Process process)
    {
        Width = info.Width;
        Height = info.Height;
        FrameRate = info.FrameRate;
        _process = process;
        // Started last, since Read uses the size and the process set above.
        _reader = new Thread(Read) { IsBackground = true, Name = "video decode" };
        _reader.Start();
    }

    public int Width { get; }

    public int Height { get; }

    public float FrameRate { get; }

    /// <summary>
    /// True only once the reader has finished and the queued frames have been taken, so the last
    /// frames are not lost.
    /// </summary>
    public bool Ended => _frames.IsCompleted;

    /// <summary>Size and frame rate of a video file, read with ffprobe.</summary>
    public static VideoInfo Probe(string path)
    {
        if (!File.Exists(path))
            throw new VideoUnavailableException($"the video file '{path}' does not exist.");
        var (code, output, error) = RunToEnd("ffprobe", ["-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", Path.GetFullPath(path)]);
        var parts = output.Trim().Split(',');
        if (code != 0 || parts.Length < 3 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
            throw new VideoUnavailableException($"'{path}' is not a video ffprobe can read ({error.Trim()}).");
        return new VideoInfo(w, h, ParseRate(parts[2]));
    }

    /// <summary>Starts decoding <paramref name="path"/>, whose size and rate are <paramref name="info"/>.</summary>
    public static FfmpegVideoSource Open(string path, VideoInfo info)
    {
        var psi = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // vflip: textures keep their rows bottom-up
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", Path.GetFullPath(path), "-an", "-vf", "vflip",
                     "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
            psi.ArgumentList.Add(a);
        var process = Start(psi);
        // Error output is read and dropped; left unread, a full error pipe would stall ffmpeg.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        return new FfmpegVideoSource(info, process);
    }

    /// <summary>Probes and opens in one go.</summary>
    public static FfmpegVideoSource Open(string path) => Open(path, Probe(path));

    internal static float ParseRate(string text)
    {
        // Rates come as fractions: "30000/1001" gives about 29.97. "0/0" fails both parses and
        // falls back to 30, so the result is always positive.
        var t = text.Trim().Split('/');
        if (t.Length == 2 && float.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && float.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && n > 0 && d > 0)
            return n / d;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 30f;
    }

    /// <summary>
    /// Returns at once; false means either that no frame is ready yet or that the stream is over,
    /// which Ended tells apart.
    /// </summary>
    public bool TryTakeFrame(out byte[] frame) => _frames.TryTake(out frame!);

    public bool TakeFrame(out byte[] frame, int timeoutMs)
    {
        try
        {
            return _frames.TryTake(out frame!, timeoutMs);
        }
        catch (ObjectDisposedException)
        {
            frame = null!;
            return false;
        }
    }

    public void Recycle(byte[] frame)
    {
        // Read fills a spare without checking its length, so only buffers of exactly one frame may
        // enter. The caller must stop using the frame here, as it will be overwritten.
        if (frame.Length == Width * Height * 4)
            _spare.Add(frame);
    }

    private void Read()
    {
        var stream = _process.StandardOutput.BaseStream;
        var size = Width * Height * 4;
        try
        {
            while (!_disposed)
            {
                if (!_spare.TryTake(out var buffer))
                    buffer = new byte[size];
                var got = 0;
                // A pipe read may return only part of a frame, so reads repeat until it is full.
                // If the stream ends midway, the partial frame is dropped.
                while (got < size)
                {
                    var n = stream.Read(buffer, got, size - got);
                    if (n <= 0)
                        return;
                    got += n;
                }
                _frames.Add(buffer);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the process went away or we were disposed: the stream simply ends
        }
        finally
        {
            try
            {
                // Runs however the loop ends; without it Ended would stay false and consumers
                // would keep waiting.
                _frames.CompleteAdding();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the queue is emptied, so a reader released from Add sees it and leaves
        // instead of decoding another frame.
        _disposed = true;
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
        {
        }
        // unblock a reader waiting for room in the queue
        while (_frames.TryTake(out _))
        {
        }
        // The reader must be out before the process and queue it uses are disposed; the wait is
        // capped at two seconds.
        _reader.Join(2000);
        _process.Dispose();
        _frames.Dispose();
    }

    private static Process Start(ProcessStartInfo psi)
    {
        try
        {
            // DecoderMissing separates a program that cannot be started from a file that cannot be
            // read.
            return Process.Start(psi) ?? throw new VideoUnavailableException($"{psi.FileName} did not start.") { DecoderMissing = true };
        }
        catch (Win32Exception ex)
        {
            throw new VideoUnavailableException($"the {psi.FileName} program was not found ({ex.Message}); install the ffmpeg package to see the video hints.", ex) { DecoderMissing = true };
        }
    }

    private static (int Code, string Output, string Error) RunToEnd(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Start(psi);
        // Both pipes are drained at the same time; reading one to its end first could deadlock
        // with the child blocked on the other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            throw new VideoUnavailableException($"{program} did not finish.");
        }
        return (p.ExitCode, output, err.Result);
    }
}
