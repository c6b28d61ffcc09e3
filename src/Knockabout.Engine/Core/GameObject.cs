using System.Numerics;

namespace Knockabout.Engine.Core;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and components. An object outside any
/// scene is a template: it never wakes up, but it can be inspected and instantiated.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>The scene whose root list holds this object, so that listing it again costs no search.</summary>
    internal Scene? ListedAsRootOf;

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform(this);
        this.scene = scene;
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? scene { get; private set; }

    public bool IsTemplate => scene is null;

    /// <summary>The template this object was copied from (a copy of a live copy names that one's template); null otherwise.</summary>
    public GameObject? template { get; internal set; }

    public Runtime? runtime => scene?.runtime;

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised for the engine's systems (the physics filter reads layers).</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in a live scene, and not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (scene is null || !scene.IsLive || IsDestroyed)
                return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object is gone: its callbacks ran and it left the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object can still be used (not destroyed, not marked for destruction).</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroying;

    internal bool KeptAcrossLoads { get; set; }

    public IReadOnlyList<Component> components => _components;

    /// <summary>A new empty object in the given scene.</summary>
    public static GameObject Create(Scene scene, string name = "GameObject", Transform? parent = null)
    {
        var go = new GameObject(name, scene);
        if (parent is null)
            scene.AddRoot(go);
        else
            go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new template root or template child, outside every scene.</summary>
    public static GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(name, null);
        if (parent is not null)
        {
            if (!parent.gameObject.IsTemplate)
                throw new InvalidOperationException("A template child must have a template parent.");
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>A child object in the same scene (or template) as this one.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var child = new GameObject(childName, scene);
        child.transform.SetParent(transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (wasActive == now || runtime is null)
            return;
        if (now)
            runtime.Activate(this);
        else
            runtime.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields before it wakes up.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.gameObject.name}'.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        if (activeInHierarchy)
            runtime!.ActivateComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
    }

    /// <summary>Grows whenever a component is added or removed.</summary>
    internal int ComponentsVersion;

    /// <summary>The callbacks some behaviour here overrides, as of <see cref="CallbackMaskVersion"/> (kept by the physics).</summary>
    internal int CallbackMask;

    internal int CallbackMaskVersion = -1;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved)
                results.Add(t);
    }

    /// <summary>This object first, then its children depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // by index: a foreach over the read-only view boxes an enumerator on every call
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.gameObject._activeSelf)
                continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            t.gameObject.GetComponents(list);
        return list.ToArray();
    }

    internal void MoveToScene(Scene? target)
    {
        if (scene == target)
            return;
        scene = target;
        foreach (var c in transform.children)
            c.gameObject.MoveToScene(target);
    }

    internal void DetachFromScene() => scene = null;

    public override string ToString() => name;
}
