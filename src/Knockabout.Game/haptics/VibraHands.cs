using System.Collections;
using Knockabout.Engine.Core;

namespace VibratorUtil;

/// <summary>Plays haptic pulses of a given length, one at a time; a longer pulse is not cut short by a shorter one.</summary>
public sealed class VibraHands : Behaviour
{
    private static VibraHands? instance;

    public VibraHandsConfig? config;

    private Coroutine? _corVibration;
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
        StopCoroutine(_corVibration);
        _maxTime = timeVibration;
        _corVibration = StartCoroutine(Pulse(timeVibration));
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
        if (_corVibration is not null && gameObject?.runtime is not null)
            StopCoroutine(_corVibration);
        _corVibration = null;
        _maxTime = 0f;
    }

    private IEnumerator Pulse(float timeVibration)
    {
        OnVibrationEvent?.Invoke();
        VibraHandsUtil.VibrateAndroid((long)(timeVibration * 1000), 1);
        yield return new WaitForSecondsRealtime(timeVibration);
        _maxTime = 0f;
        _corVibration = null;
        OffVibrationEvent?.Invoke();
    }
}
