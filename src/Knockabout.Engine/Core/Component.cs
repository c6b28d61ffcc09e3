using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Settings;

namespace Knockabout.Engine.Core;

/// <summary>Something attached to one scene object. The runtime's services are reached from here.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject!;

    public Transform transform => _gameObject!.transform;

    public string name => _gameObject?.name ?? GetType().Name;

    /// <summary>Awake has run.</summary>
    internal bool IsAwake { get; set; }

    /// <summary>Removed with <see cref="Runtime.Destroy(Component)"/>; lookups skip it.</summary>
    internal bool IsRemoved { get; set; }

    /// <summary>The component is gone, or its object is.</summary>
    public bool IsDestroyed => IsRemoved || _gameObject is null || _gameObject.IsDestroyed;

    /// <summary>The runtime of the object's scene; throws for templates, which have none.</summary>
    public Runtime Runtime => _gameObject?.runtime ?? throw new InvalidOperationException($"{GetType().Name} on a template has no runtime.");

    public Time Time => Runtime.Time;

    public RandomSource Random => Runtime.Random;

    public EngineLog Log => Runtime.Log;

    /// <summary>The store of saved whole-number settings (not the game's settings panel).</summary>
    public SettingsStore SettingsStore => Runtime.Settings;

    public InputState Input => Runtime.Input;

    public SceneManager SceneManager => Runtime.SceneManager;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void CallOnCopied() => OnCopied();

    /// <summary>A fresh copy made by Instantiate forgets the original's place in the frame.</summary>
    internal virtual void ResetEngineState()
    {
        _gameObject = null;
        IsAwake = false;
        IsRemoved = false;
    }

    /// <summary>Called on the copy after <c>Instantiate</c> copied its fields, before it wakes up.</summary>
    protected virtual void OnCopied()
    {
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();

    public T[] FindObjectsOfType<T>() where T : class => Runtime.FindObjectsOfType<T>();

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Runtime.Instantiate(templateComponent, position, rotation, parent);

    public void Destroy(GameObject target) => Runtime.Destroy(target);

    public void Destroy(GameObject target, float delaySeconds) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target) => Runtime.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => Runtime.DontDestroyOnLoad(target);

    public override string ToString() => $"{name} ({GetType().Name})";
}
