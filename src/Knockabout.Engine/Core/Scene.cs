namespace Knockabout.Engine.Core;

/// <summary>A loaded scene: its root objects. Objects built while the scene loads wake up together afterwards.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        this.runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public Runtime runtime { get; }

    public string name { get; }

    public int buildIndex { get; }

    /// <summary>False while the scene is being built or after it was unloaded: nothing wakes up.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; } = true;

    public int rootCount => _roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;

    public GameObject CreateObject(string objectName = "GameObject", Transform? parent = null) =>
        GameObject.Create(this, objectName, parent);

    // a scene full of loose pieces has a thousand roots: every limb torn off used to search them all
    internal void AddRoot(GameObject go)
    {
        if (go.ListedAsRootOf == this)
            return;
        go.ListedAsRootOf = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.ListedAsRootOf != this)
            return;
        go.ListedAsRootOf = null;
        _roots.Remove(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal List<GameObject> RootsSnapshot() => new(_roots);

    public override string ToString() => $"{name} ({buildIndex})";
}
