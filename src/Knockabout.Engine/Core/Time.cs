namespace Knockabout.Engine.Core;

/// <summary>
/// Game and real time of one runtime. Lower-case members keep the names game code is written against.
/// Inside <c>FixedUpdate</c>, <see cref="deltaTime"/> is the fixed step.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _playbackRate = 1f;
    private bool _stepRequested;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;

    /// <summary>Seconds of game time this frame (scaled), or the fixed step during fixed steps.</summary>
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float smoothDeltaTime { get; private set; }

    public float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest game-time frame; a hitch beyond it is slowed down instead of piling up fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float time => (float)_time;

    public float unscaledTime => (float)_unscaledTime;

    public float fixedTime => (float)_fixedTime;

    /// <summary>Real seconds since the runtime started (the host's steps count as real time).</summary>
    public float realtimeSinceStartup => (float)_unscaledTime;

    public int frameCount { get; private set; }

    public bool inFixedTimeStep { get; private set; }

    /// <summary>The game's own scale (an effect's slow time); the player's pause and slow motion multiply it.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The player's pause: game time stands still, real time and the frame go on.</summary>
    public bool paused { get; set; }

    /// <summary>The player's slow motion, a factor on top of <see cref="timeScale"/>; 1 is real speed.</summary>
    public float playbackRate
    {
        get => _playbackRate;
        set => _playbackRate = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Game seconds per real second as things stand: 0 while paused.</summary>
    public float gameRate => paused ? 0f : _timeScale * _playbackRate;

    /// <summary>While paused, the next frame advances game time by exactly one fixed step.</summary>
    public void StepOneFrame()
    {
        if (paused)
            _stepRequested = true;
    }

    internal double TimePrecise => _time;

    internal double UnscaledTimePrecise => _unscaledTime;

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// How far game time has run past the last physics step, in steps (0..1): what is drawn between two steps
    /// sits this far from the one before the last to the last.
    /// </summary>
    public float fixedStepFraction => fixedDeltaTime > 0f ? (float)Math.Clamp(FixedAccumulator / fixedDeltaTime, 0.0, 1.0) : 0f;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        var scaled = Math.Min(unscaledDelta, maximumDeltaTime) * _timeScale * _playbackRate;
        if (paused)
        {
            // a single step is one whole fixed step of game time, however long the real frame
            scaled = _stepRequested ? fixedDeltaTime : 0f;
            _stepRequested = false;
        }
        deltaTime = scaled;
        smoothDeltaTime = smoothDeltaTime <= 0f ? scaled : smoothDeltaTime + (scaled - smoothDeltaTime) * 0.2f;
        _time += scaled;
        FixedAccumulator += scaled;
    }

    internal float FrameDelta { get; private set; }

    internal void EnterFixedStep()
    {
        FrameDelta = deltaTime;
        inFixedTimeStep = true;
        _fixedTime += fixedDeltaTime;
        deltaTime = fixedDeltaTime;
    }

    internal void LeaveFixedStep()
    {
        inFixedTimeStep = false;
        deltaTime = FrameDelta;
    }
}
