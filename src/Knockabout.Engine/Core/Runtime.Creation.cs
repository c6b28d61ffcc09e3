using System.Numerics;

namespace Knockabout.Engine.Core;

// Creation: new objects and copies of templates.
public sealed partial class Runtime
{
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

    /// <summary>
    /// Copies a template into the active scene switched off: nothing in it wakes until it is switched on (a pool
    /// filled ahead of play).
    /// </summary>
    public GameObject InstantiateInactive(GameObject original, Vector3 position, Quaternion rotation)
    {
        var copy = CopyTree(original);
        copy.transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(false);
        Place(copy, null, worldPositionStays: true);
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
        // what to build again to bring it back (undo, saved scenes)
        copy.template = original.IsTemplate ? original : original.template;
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
}
