using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Video;

/// <summary>
/// Plays a video file into <see cref="texture"/>. <see cref="Prepare"/> probes and starts decoding in the
/// background; <see cref="isPrepared"/> turns true once the first frame is in the texture. Frames are
/// shown as they fall due in real time. Where the file or the decoder is missing the texture stays
/// empty, one log line says why, and the game goes on.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private Task<(IVideoSource Source, VideoInfo Info, byte[]? First)>? _opening;
    private IVideoSource? _source;
    private VideoInfo? _info;
    private bool _playRequested;
    private double _clock;
    private long _shown;

    /// <summary>The file to play (a full path).</summary>
    public string url { get; set; } = "";

    public bool isLooping { get; set; }

    public bool playOnAwake { get; set; }

    public bool isPrepared { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>The current frame; null until prepared.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Frames shown since the last start (loops included).</summary>
    public long frame => _shown;

    public float frameRate => _info?.FrameRate ?? 0f;

    /// <summary>Why the video cannot play, once that is known.</summary>
    public string? error { get; private set; }

    /// <summary>Opens the decoder; the file probing and decoding run in the background. Tests swap it.</summary>
    public Func<string, (IVideoSource Source, VideoInfo Info)> open { get; set; } = path =>
    {
        var info = FfmpegVideoSource.Probe(path);
        return (FfmpegVideoSource.Open(path, info), info);
    };

    /// <summary>The background opening while it runs (tests wait on it instead of on the clock).</summary>
    public Task? Preparing => _opening;

    public event Action<VideoPlayer>? prepareCompleted;

    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    protected override void OnCopied()
    {
        _opening = null;
        _source = null;
        texture = null;
        isPrepared = false;
        isPlaying = false;
    }

    protected override void Start()
    {
        if (playOnAwake)
            Play();
    }

    /// <summary>Starts opening the source; calling it again while opening or prepared does nothing.</summary>
    public void Prepare()
    {
        if (_opening is not null || _source is not null || error is not null)
            return;
        // nothing to open yet: a scene may set the file a moment later
        if (string.IsNullOrEmpty(url))
            return;
        var path = url;
        var opener = open;
        // the first frame is waited for off the main thread too, so the frame loop never stalls
        _opening = Task.Run(() =>
        {
            var (source, info) = opener(path);
            return (source, info, source.TakeFrame(out var first, 10_000) ? first : null);
        });
        Poll();
    }

    public void Play()
    {
        _playRequested = true;
        Prepare();
        if (isPrepared)
            isPlaying = true;
    }

    /// <summary>Stops and forgets the decoder; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _playRequested = false;
        isPlaying = false;
        isPrepared = false;
        CloseSource();
        _clock = 0;
        _shown = 0;
    }

    protected override void OnDisable()
    {
        isPlaying = false;
        CloseSource();
        isPrepared = false;
        _shown = 0;
    }

    protected override void OnEnable()
    {
        if (_playRequested && _source is null)
            Prepare();
    }

    protected override void OnDestroy()
    {
        CloseSource();
        // a decoder still opening is closed as soon as it is there
        _opening?.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
                t.Result.Source.Dispose();
        }, TaskScheduler.Default);
        _opening = null;
    }

    protected override void Update()
    {
        Poll();
        if (!isPlaying || _source is null || _info is null)
            return;
        _clock += Time.unscaledDeltaTime;
        byte[]? latest = null;
        // show the newest frame that is due; skip the ones the frame rate left behind
        while (_clock * _info.FrameRate >= _shown)
        {
            if (_source.TryTakeFrame(out var f))
            {
                if (latest is not null)
                    _source.Recycle(latest);
                latest = f;
                _shown++;
                continue;
            }
            if (!_source.Ended)
                break;
            loopPointReached?.Invoke(this);
            if (!isLooping)
            {
                isPlaying = false;
                break;
            }
            Restart();
            break;
        }
        if (latest is not null)
            Show(latest);
    }

    private void Poll()
    {
        if (_opening is not { IsCompleted: true } task)
            return;
        _opening = null;
        if (!task.IsCompletedSuccessfully)
        {
            var ex = task.Exception?.GetBaseException();
            Fail(ex?.Message ?? "the video could not be opened.", ex is VideoUnavailableException { DecoderMissing: true });
            return;
        }
        var (source, info, first) = task.Result;
        if (!isActiveAndEnabled)
        {
            source.Dispose();
            return;
        }
        (_source, _info) = (source, info);
        texture ??= new Texture2D(info.Width, info.Height);
        // the first frame goes into the texture at once, so a prepared player never shows an empty panel
        if (first is not null)
        {
            Show(first);
            _shown = 1;
        }
        _clock = 0;
        isPrepared = true;
        prepareCompleted?.Invoke(this);
        if (_playRequested)
            isPlaying = true;
    }

    private void Restart()
    {
        CloseSource();
        if (url.Length == 0 || _info is null)
            return;
        try
        {
            _source = open(url).Source;
        }
        catch (Exception ex) when (ex is VideoUnavailableException or IOException)
        {
            Fail(ex.Message, false);
            return;
        }
        _clock = 0;
        _shown = 0;
    }

    private void Show(byte[] frame)
    {
        if (texture is null || _source is null)
            return;
        if (frame.Length == texture.pixels.Length)
        {
            Buffer.BlockCopy(frame, 0, texture.pixels, 0, frame.Length);
            texture.Apply();
        }
        _source.Recycle(frame);
    }

    private void Fail(string why, bool decoderMissing)
    {
        error = why;
        isPlaying = false;
        // a missing decoder would say the same for every panel: once is enough
        if (decoderMissing)
            Log.Once("video-decoder-missing", LogLevel.Warning, $"Video panels stay blank: {why}");
        else
            Log.Warning($"The video '{url}' cannot be played: {why}");
        errorReceived?.Invoke(this, why);
    }

    private void CloseSource()
    {
        _source?.Dispose();
        _source = null;
    }
}
