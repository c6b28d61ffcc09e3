using Knockabout.Engine.UI;
using Knockabout.Engine.Video;

namespace Knockabout.Game.Services;

/// <summary>
/// The rewarded video, served locally: a short clip shipped with the game plays full-screen with a
/// countdown, and the reward event comes only when it has played to its end. Closing it early (the
/// close button or Escape) grants nothing. Nothing is fetched from anywhere. If the clip cannot be
/// played here (no decoder, a missing file), the countdown runs on its own over a still card instead.
/// </summary>
public sealed class RewardedVideoAd : Behaviour
{
    public CanvasGroup? _screen;
    public RawImage? _image;
    public Text? _countdown;
    public Button? _closeButton;
    public VideoPlayer? _player;

    /// <summary>The clip's path inside the game's data folder.</summary>
    public string _clip = "";

    /// <summary>The clip's length in seconds, for the countdown.</summary>
    public float _length = 8f;

    /// <summary>The player watched to the end.</summary>
    public event Action? OnUserEarnedReward;

    public event Action? Closed;

    public bool IsShowing { get; private set; }

    private float _elapsed;
    private bool _fallback;
    private Action<VideoPlayer>? _onEnd;

    protected override void Awake()
    {
        _onEnd = _ => Finish();
        Hide(_screen);
    }

    protected override void Start() => _closeButton?.onClick.AddListener(Close);

    /// <summary>Presents the video; a second call while it shows does nothing.</summary>
    public void Show()
    {
        if (IsShowing)
            return;
        IsShowing = true;
        _elapsed = 0f;
        _fallback = false;
        if (_screen is not null)
        {
            _screen.alpha = 1f;
            _screen.interactable = true;
            _screen.blocksRaycasts = true;
        }
        if (_player is not null)
        {
            _player.isLooping = false;
            _player.loopPointReached -= _onEnd;
            _player.loopPointReached += _onEnd;
            _player.url = Path.Combine(Runtime.Application.dataPath, _clip);
            _player.Play();
        }
        else
            _fallback = true;
        UpdateCountdown();
    }

    /// <summary>Closes it before the end: no reward.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        Log.Info("The rewarded video was closed before its end; no reward.");
        End();
    }

    protected override void Update()
    {
        if (!IsShowing)
            return;
        if (_player is { error: { } error } && !_fallback)
        {
            _fallback = true;
            Log.Warning("The rewarded video cannot play (" + error + "); counting down without it.");
        }
        if (_player is not null && _image is not null && _player.texture is { } t && _image.texture != t)
            _image.texture = t;
        // the count follows the clip's own frames; without a clip, the clock
        if (_fallback)
            _elapsed += Time.unscaledDeltaTime;
        else if (_player is { isPrepared: true, frameRate: > 0f })
            _elapsed = _player.frame / _player.frameRate;
        UpdateCountdown();
        if (_fallback && _elapsed >= _length)
            Finish();
    }

    private void UpdateCountdown()
    {
        if (_countdown is not null)
            _countdown.text = ((int)MathF.Ceiling(MathF.Max(0f, _length - _elapsed))).ToString();
    }

    private void Finish()
    {
        if (!IsShowing)
            return;
        End();
        OnUserEarnedReward?.Invoke();
    }

    private void End()
    {
        IsShowing = false;
        if (_player is not null)
        {
            _player.loopPointReached -= _onEnd;
            _player.Stop();
        }
        Hide(_screen);
        Closed?.Invoke();
    }

    private static void Hide(CanvasGroup? screen)
    {
        if (screen is null)
            return;
        screen.alpha = 0f;
        screen.interactable = false;
        screen.blocksRaycasts = false;
    }
}
