namespace Knockabout.Engine.Core;

/// <summary>Scenes by build index; a load asked for during a frame happens at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _builds = new();
    private int? _pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(runtime, "Empty", -1) { IsLive = true };
    }

    public Scene ActiveScene { get; private set; }

    public int sceneCountInBuildSettings => _builds.Count == 0 ? 0 : _builds.Keys.Max() + 1;

    /// <summary>Raised after a scene was built and its objects woke up.</summary>
    public event Action<Scene>? sceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builds[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _builds.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => _builds.TryGetValue(buildIndex, out var b) ? b.Name : null;

    public bool IsLoadPending => _pendingLoad.HasValue;

    /// <summary>Loads the scene at the end of the current frame. An unknown index is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builds.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"There is no scene with build index {buildIndex}.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        foreach (var (index, b) in _builds)
            if (b.Name == name)
            {
                LoadScene(index);
                return;
            }
        _runtime.Log.Error($"There is no scene named '{name}'.");
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is not { } index)
            return;
        _pendingLoad = null;
        LoadNow(index);
    }

    internal void LoadNow(int buildIndex)
    {
        var (name, build) = _builds[buildIndex];
        LoadBuilt(name, buildIndex, build);
    }

    /// <summary>Replaces the active scene with one built by <paramref name="build"/>.</summary>
    internal Scene LoadBuilt(string name, int buildIndex, Action<Scene> build)
    {
        _runtime.UnloadScene(ActiveScene);
        var scene = new Scene(_runtime, name, buildIndex);
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            _runtime.Log.Exception(ex, $"Building scene '{name}' failed");
        }
        _runtime.GoLive(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }
}
