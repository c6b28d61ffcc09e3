using System.Numerics;
using System.Reflection;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Services;
using Knockabout.Engine.Settings;

namespace Knockabout.Engine.Core;

/// <summary>
/// One running game: its scenes, time, random source, log, settings, input and systems, and the frame
/// that drives every behaviour. The desktop owns one; each test owns one through <c>GameHost</c>.
/// </summary>
public sealed class Runtime : IDisposable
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
    private readonly List<(double Due, GameObject Target)> _delayedDestroys = new();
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
            }
            else
                Log.Warning($"The log file '{options.LogPath}' cannot be written ({file.Error}); logging to memory only.");
        }
        Random = new RandomSource(options.Seed);
        Input = new InputState { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Settings = new SettingsStore(options.SettingsPath ?? UserPaths.SettingsFile, Log);
        Analytics = options.Analytics ?? new AnalyticsService(options.AnalyticsPath ?? UserPaths.AnalyticsFile, Log);
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this);
        Application = new Application();
        Application.UrlOpener = new UrlOpener(Log, () => Application.dataPath);
        _persistent = new Scene(this, "DontDestroyOnLoad", -1) { IsLive = true };
    }

    public RuntimeOptions Options { get; }

    /// <summary>Where rebuildable files go: the options' folder, else the user's cache folder.</summary>
    public string CacheDirectory => Options.CacheDirectory ?? UserPaths.CacheDirectory;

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

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        Input.Latch();
        Time.BeginFrame(unscaledDelta);

        // 2. fixed steps
        RunPendingStarts();
        var fixedDt = Time.fixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            Time.FixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.EnterFixedStep();
            FixedStepCount++;
            RunList<FixedUpdateCaller>(_fixedUpdates);
            for (var si = 0; si < _systems.Count; si++)
                Guard(_systems[si], static (sys, dt) => sys.FixedStep(dt), fixedDt);
            Routines.ResumeFixed(FixedStepCount);
            Time.LeaveFixedStep();
            RunPendingStarts();
        }

        // 3. pointer events
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, _) => sys.PointerPhase(), 0f);

        // 4. Start, then Update
        RunPendingStarts();
        RunList<UpdateCaller>(_updates);

        // 5. routines
        Routines.ResumeAll();

        // 6. animation
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, dt) => sys.AnimationPhase(dt), Time.deltaTime);

        // 7. LateUpdate
        RunList<LateUpdateCaller>(_lateUpdates);

        // 8. cameras, 9. rendering
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, dt) => sys.CameraPhase(dt), Time.deltaTime);
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, _) => sys.RenderPhase(), 0f);

        EndOfFrame();
    }

    private void Guard(RuntimeSystem system, Action<RuntimeSystem, float> call, float dt)
    {
        try
        {
            call(system, dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {system.GetType().Name}");
        }
    }

    // A struct per callback lets the JIT make each loop a direct call, with no switch per behaviour.
    private interface ICaller
    {
        static abstract Callback Kind { get; }

        static abstract void Call(Behaviour b);
    }

    private struct UpdateCaller : ICaller
    {
        public static Callback Kind => Callback.Update;

        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private struct FixedUpdateCaller : ICaller
    {
        public static Callback Kind => Callback.FixedUpdate;

        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private struct LateUpdateCaller : ICaller
    {
        public static Callback Kind => Callback.LateUpdate;

        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    private void RunList<TCaller>(BehaviourList list) where TCaller : struct, ICaller
    {
        var count = list.Count;
        var next = 0;
        while (next < count)
        {
            // the guard sits outside the hot loop so the loop itself stays lean
            try
            {
                next = RunRange<TCaller>(list, next, count);
            }
            catch (Exception ex)
            {
                var failed = list[_runningIndex];
                if (failed is not null)
                    LogCallbackException(ex, failed, TCaller.Kind);
                next = _runningIndex + 1;
            }
        }
        CompactLists();
    }

    private int _runningIndex;

    private int RunRange<TCaller>(BehaviourList list, int start, int count) where TCaller : struct, ICaller
    {
        for (var i = start; i < count; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            _runningIndex = i;
            TCaller.Call(b);
        }
        return count;
    }

    private void CompactLists()
    {
        _updates.Compact(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
        _fixedUpdates.Compact(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);
        _lateUpdates.Compact(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                b.StartPending = false;
                if (b.IsStarted || !b.IsRuntimeEnabled)
                    continue;
                b.IsStarted = true;
                Invoke(b, Callback.Start);
                if (b.IsRuntimeEnabled)
                    RegisterCallbacks(b);
            }
        }
        // a started batch kept here would keep its behaviours alive after they are destroyed
        _startBatch.Clear();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.TimePrecise;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
                if (_delayedDestroys[i].Due <= now + 1e-6)
                {
                    Destroy(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
        }
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
    }

    // ---------------------------------------------------------------- activation

    internal void Activate(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy)
                return;
            ActivateComponent(comps[i]);
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && go.activeInHierarchy)
                Activate(child);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsRemoved)
            return;
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            if (c is Behaviour awakening)
                Invoke(awakening, Callback.Awake);
        }
        if (c is Behaviour b && b.enabled && !b.IsRuntimeEnabled && !b.IsRemoved && b.gameObject.activeInHierarchy)
            EnableBehaviour(b);
    }

    internal void Deactivate(GameObject go)
    {
        Routines.StopAllOn(go);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b)
                DisableBehaviour(b);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf)
                Deactivate(children[i].gameObject);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsRuntimeEnabled)
            return;
        b.IsRuntimeEnabled = true;
        if (b.IsStarted)
            RegisterCallbacks(b);
        else if (!b.StartPending)
        {
            b.StartPending = true;
            _pendingStarts.Add(b);
        }
        Invoke(b, Callback.OnEnable);
    }

    // Only started behaviours are in the per-frame lists, so the loops need no started check.
    private void RegisterCallbacks(Behaviour b)
    {
        var (update, fixedUpdate, late) = OverridesOf(b.GetType());
        if (update && b.UpdateSlot < 0)
            b.UpdateSlot = _updates.Add(b);
        if (fixedUpdate && b.FixedUpdateSlot < 0)
            b.FixedUpdateSlot = _fixedUpdates.Add(b);
        if (late && b.LateUpdateSlot < 0)
            b.LateUpdateSlot = _lateUpdates.Add(b);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsRuntimeEnabled)
            return;
        b.IsRuntimeEnabled = false;
        if (b.UpdateSlot >= 0)
            _updates.RemoveAt(b.UpdateSlot);
        if (b.FixedUpdateSlot >= 0)
            _fixedUpdates.RemoveAt(b.FixedUpdateSlot);
        if (b.LateUpdateSlot >= 0)
            _lateUpdates.RemoveAt(b.LateUpdateSlot);
        b.UpdateSlot = b.FixedUpdateSlot = b.LateUpdateSlot = -1;
        Invoke(b, Callback.OnDisable);
    }

    internal void GoLive(Scene scene)
    {
        scene.IsLive = true;
        foreach (var root in scene.RootsSnapshot())
            if (root.activeInHierarchy)
                Activate(root);
    }

    private static (bool, bool, bool) OverridesOf(Type type)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(type, out var o))
                return o;
            o = (Overrides(type, "Update"), Overrides(type, "FixedUpdate"),
                Overrides(type, "LateUpdate"));
            OverrideCache[type] = o;
            return o;
        }
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!
            .DeclaringType != typeof(Behaviour);

    // ---------------------------------------------------------------- callbacks

    internal enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    private void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.CallAwake(); break;
                case Callback.OnEnable: b.CallOnEnable(); break;
                case Callback.Start: b.CallStart(); break;
                case Callback.OnDisable: b.CallOnDisable(); break;
                case Callback.OnDestroy: b.CallOnDestroy(); break;
                case Callback.FixedUpdate: b.CallFixedUpdate(); break;
                case Callback.Update: b.CallUpdate(); break;
                case Callback.LateUpdate: b.CallLateUpdate(); break;
            }
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, b, callback);
        }
    }

    /// <summary>Runs a game callback (a collision, a pointer event) with the engine's exception guard.</summary>
    public void SafeCall(Behaviour target, string callbackName, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {target.GetType().Name}.{callbackName} on '{target.name}'");
        }
    }

    public void SafeCall<TArg>(Behaviour target, string callbackName, Action<Behaviour, TArg> action, TArg arg)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {target.GetType().Name}.{callbackName} on '{target.name}'");
        }
    }

    private void LogCallbackException(Exception ex, Behaviour b, Callback callback) =>
        Log.Exception(ex, $"Exception in {b.GetType().Name}.{callback} on '{b.name}'");

    // ---------------------------------------------------------------- creation

    public GameObject CreateObject(string name = "GameObject", Transform? parent = null) =>
        GameObject.Create(parent?.gameObject.scene ?? ActiveScene, name, parent);

    /// <summary>Copies a template (or a live object) into the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyTree(original);
        copy.transform.SetPositionAndRotation(position, rotation);
        Place(copy, parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies keeping the original's local pose, relative to <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = CopyTree(original);
        Place(copy, parent, worldPositionStays: false);
        return copy;
    }

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copyRoot = Instantiate(original.gameObject, position, rotation, parent);
        return copyRoot.GetComponent<T>()!;
    }

    private static GameObject CopyTree(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new InvalidOperationException($"'{original.name}' was destroyed and cannot be copied.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component, Component)>();
        var copy = Cloner.CloneTree(original, map, pairs);
        Cloner.FixReferences(pairs, map);
        copy.name = original.name + "(Clone)";
        foreach (var (_, c) in pairs)
            c.CallOnCopied();
        return copy;
    }

    private void Place(GameObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && !parent.gameObject.IsTemplate)
        {
            copy.transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            copy.MoveToScene(ActiveScene);
            ActiveScene.AddRoot(copy);
        }
        if (copy.activeInHierarchy)
            Activate(copy);
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroying)
            return;
        target.IsDestroying = true;
        _pendingDestroys.Add(target);
    }

    public void Destroy(GameObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (delaySeconds <= 0f)
            Destroy(target);
        else
            _delayedDestroys.Add((Time.TimePrecise + delaySeconds, target));
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        _pendingComponentDestroys.Add(target);
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.transform.root.gameObject;
        if (root.scene == _persistent)
            return;
        root.scene?.RemoveRoot(root);
        root.MoveToScene(_persistent);
        _persistent.AddRoot(root);
        root.KeptAcrossLoads = true;
    }

    private void ProcessDestroys()
    {
        for (var guard = 0; guard < 16 && (_pendingDestroys.Count > 0 || _pendingComponentDestroys.Count > 0); guard++)
        {
            if (_pendingComponentDestroys.Count > 0)
            {
                var comps = _pendingComponentDestroys.ToArray();
                _pendingComponentDestroys.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
            }
            if (_pendingDestroys.Count > 0)
            {
                var objs = _pendingDestroys.ToArray();
                _pendingDestroys.Clear();
                foreach (var go in objs)
                    DestroyNow(go);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            Routines.StopAll(b);
            if (b.IsAwake)
                Invoke(b, Callback.OnDestroy);
        }
        c.IsRemoved = true;
        c.gameObject.RemoveComponentInternal(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        if (go.activeInHierarchy)
            Deactivate(go);
        RunOnDestroy(go);
        var parent = go.transform.parent;
        if (parent is not null)
        {
            parent.RemoveChildSilently(go.transform);
            go.transform.ClearParentSilently();
        }
        else
        {
            go.scene?.RemoveRoot(go);
        }
    }

    private void RunOnDestroy(GameObject go)
    {
        go.IsDestroying = true;
        Routines.StopAllOn(go);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { IsAwake: true } b && !b.IsRemoved)
                Invoke(b, Callback.OnDestroy);
        go.IsDestroyed = true;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
            RunOnDestroy(children[i].gameObject);
    }

    internal void UnloadScene(Scene scene)
    {
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], (sys, _) => sys.SceneUnloading(scene), 0f);
        foreach (var root in scene.RootsSnapshot())
            if (!root.KeptAcrossLoads)
                DestroyNow(root);
        scene.IsLive = false;
        scene.IsLoaded = false;
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        _pendingDestroys.RemoveAll(d => d.IsDestroyed);
    }

    // ---------------------------------------------------------------- search

    /// <summary>The first component of type <typeparamref name="T"/> on an active object (kept objects included).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in SearchScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = root.activeInHierarchy ? root.GetComponentInChildren<T>() : null;
                if (found is not null)
                    return found;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchScenes())
            foreach (var root in scene.GetRootGameObjects())
                if (root.activeInHierarchy)
                    root.GetComponentsInChildren(list);
        return list.ToArray();
    }

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var scene in SearchScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                var hit = FindByName(root, name);
                if (hit is not null)
                    return hit;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.activeSelf)
            return null;
        if (go.name == name)
            return go;
        foreach (var c in go.transform.children)
        {
            var hit = FindByName(c.gameObject, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private IEnumerable<Scene> SearchScenes()
    {
        yield return ActiveScene;
        yield return _persistent;
    }
}
