using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Services;
using Knockabout.Engine.Settings;

namespace Knockabout.Engine.Core;

/// <summary>
/// One running game: its scenes, time, random source, log, settings, input and systems, and the frame
/// that drives every behaviour. The desktop owns one; each test owns one through <c>GameHost</c>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<IDisposable> _disposables = new();
    private static readonly Dictionary<Type, (bool Update, bool Fixed, bool Late)> OverrideCache = new();

    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<GameObject> _pendingDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    // what one pass of the end of frame destroys, taken out of the pending lists (kept, not copied anew each frame)
    private readonly List<GameObject> _destroyBatch = new();
    private readonly List<Component> _componentDestroyBatch = new();
    // room for the pieces of a few broken props going at once, so they do not grow it in play
    private readonly List<(double Due, GameObject Target)> _delayedDestroys = new(64);
    private readonly List<RuntimeSystem> _systems = new();
    private readonly Dictionary<Type, RuntimeSystem> _systemsByType = new();
    private readonly Scene _persistent;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Time = new Time { fixedDeltaTime = options.FixedDeltaTime };
        Log = new EngineLog { FrameSource = () => Time.frameCount };
        if (options.LogToConsole)
            Log.AddSink(new ConsoleLogSink());
        if (options.LogPath is not null)
        {
            var file = new FileLogSink(options.LogPath);
            if (file.Error is null)
            {
                Log.AddSink(file);
                _disposables.Add(file);
                if (file.InUseReason is { } reason)
                    Log.Warning($"The log file '{options.LogPath}' is in use ({reason}); this copy of the game logs to '{file.FilePath}'.");
            }
            else
                Log.Warning($"The log file '{options.LogPath}' cannot be written ({file.Error}); logging to memory only.");
        }
        Random = new RandomSource(options.Seed);
        Input = new InputState { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Settings = new SettingsStore(options.SettingsPath ?? UserPaths.SettingsFile, Log);
        if (options.Analytics is null)
        {
            var analytics = new AnalyticsService(options.AnalyticsPath ?? UserPaths.AnalyticsFile, Log);
            // before the log file closes, so a last write that fails is still reported there
            _disposables.Insert(0, analytics);
            Analytics = analytics;
        }
        else
            Analytics = options.Analytics;
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this);
        Application = new Application();
        Application.UrlOpener = new UrlOpener(Log, () => Application.dataPath);
        Application.PageReader = new PageReader(Log, () => Application.dataPath);
        _persistent = new Scene(this, "DontDestroyOnLoad", -1) { IsLive = true };
    }

    public RuntimeOptions Options { get; }

    /// <summary>Where rebuildable files go: the options' folder, else the user's cache folder.</summary>
    public string CacheDirectory => Options.CacheDirectory ?? UserPaths.CacheDirectory;

    public string ScenesDirectory => Options.ScenesDirectory ?? Path.Combine(UserPaths.DataDirectory, "scenes");

    public Time Time { get; }

    public RandomSource Random { get; }

    public EngineLog Log { get; }

    public InputState Input { get; }

    public SettingsStore Settings { get; }

    public IAnalyticsService Analytics { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager SceneManager { get; }

    public Application Application { get; }

    public Scene ActiveScene => SceneManager.ActiveScene;

    /// <summary>Where objects kept across scene loads live.</summary>
    public Scene PersistentScene => _persistent;

    /// <summary>Fixed steps run so far.</summary>
    public int FixedStepCount { get; private set; }

    /// <summary>At most this many fixed steps per frame; a slow frame slows the game down instead.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public IReadOnlyList<RuntimeSystem> Systems => _systems;

    /// <summary>Closes the log file and whatever systems hold (audio, windows).</summary>
    public void Dispose()
    {
        for (var si = 0; si < _systems.Count; si++)
            if (_systems[si] is IDisposable d)
                d.Dispose();
        foreach (var d in _disposables)
            d.Dispose();
        _disposables.Clear();
    }

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s))
            return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : RuntimeSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(RuntimeSystem system)
    {
        if (!_systemsByType.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this runtime.");
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        system.Attach(this);
    }
}
