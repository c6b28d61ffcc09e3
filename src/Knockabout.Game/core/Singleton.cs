namespace Knockabout.Game.Core;

/// <summary>
/// Base for a component wanted once per scene. Once its instance was destroyed, or the program began
/// to quit, <see cref="Instance"/> stays empty for the rest of the program's life, so nothing creates a
/// fresh one during teardown.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static bool applicationIsQuitting;
    private static Runtime? _runtime;

    static Singleton() => StaticState.Register(static () =>
    {
        _instance = null;
        applicationIsQuitting = false;
        _runtime = null;
    });

    /// <summary>Which runtime to search when no instance is stored yet.</summary>
    public static void UseRuntime(Runtime runtime) => _runtime = runtime;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
                return null;
            if (_instance is not null)
                return _instance;
            if (_runtime is null)
                return null;
            _instance = _runtime.FindObjectOfType<T>();
            if (_instance is null)
            {
                var holder = _runtime.CreateObject(typeof(T).Name);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    public static T? instance => Instance;

    public static new bool IsDestroyed => _instance is null || ((Component)_instance).IsDestroyed;

    public static bool HasInstance => !IsDestroyed;

    protected override void Awake()
    {
        _runtime ??= Runtime;
        Runtime.Application.quitting += OnApplicationQuit;
    }

    protected override void OnDestroy()
    {
        Runtime.Application.quitting -= OnApplicationQuit;
        if (_instance == this || _instance is null)
            Forget();
    }

    private static void OnApplicationQuit() => Forget();

    private static void Forget()
    {
        _instance = null;
        applicationIsQuitting = true;
    }
}
