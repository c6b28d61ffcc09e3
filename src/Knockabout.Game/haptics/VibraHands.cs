using Knockabout.Engine.Core;

namespace VibratorUtil;

/// <summary>Plays haptic pulses of a given length, one at a time; a longer pulse is not cut short by a shorter one.</summary>
public sealed class VibraHands : Behaviour
{
    private static VibraHands? instance;

    public VibraHandsConfig? config;

    // the running pulse is a countdown, not a routine: every hit plays one, and a routine each time was garbage
    private bool _pulsing;
    private float _left;
    private int _startedFrame;
    private float _maxTime;

    static VibraHands() => StaticState.Register(static () => instance = null);

    public static VibraHands? Instance => instance is { IsDestroyed: false } live ? live : null;

    public VibraHandsConfig? VibraHandsConfig => config;

    public event Action? OnVibrationEvent;

    public event Action? OffVibrationEvent;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnDisable() => StopCor();

    public void Play(float timeVibration)
    {
        if (config is null || !config.IsVibration)
            return;
        if (_maxTime > timeVibration)
            return;
        _maxTime = timeVibration;
        _pulsing = true;
        _left = timeVibration;
        _startedFrame = Time.frameCount;
        OnVibrationEvent?.Invoke();
        VibraHandsUtil.VibrateAndroid((long)(timeVibration * 1000), 1);
    }

    public void Play(VibraHandsType type)
    {
        if (config is null)
            return;
        switch (type)
        {
            case VibraHandsType.EASY:
                Play(config.EasyVibration);
                break;
            case VibraHandsType.MEDIUM:
                Play(config.MediumVibration);
                break;
            case VibraHandsType.HIGHT:
                Play(config.HighVibration);
                break;
        }
    }

    /// <summary>For scene wiring: 0 easy, 1 medium, 2 high; anything else, or any failure, does nothing.</summary>
    public void Play(int indexVibraHandsType)
    {
        try
        {
            Play((VibraHandsType)indexVibraHandsType);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"A vibration pulse failed: {ex.Message}");
        }
    }

    public void StopCor()
    {
        _pulsing = false;
        _maxTime = 0f;
    }

    protected override void Update()
    {
        // counted from the frame after the one it started in, on the real clock, as a real-time wait would be
        if (!_pulsing || Time.frameCount == _startedFrame)
            return;
        _left -= Time.unscaledDeltaTime;
        if (_left > 1e-6f)
            return;
        _pulsing = false;
        _maxTime = 0f;
        OffVibrationEvent?.Invoke();
    }
}
