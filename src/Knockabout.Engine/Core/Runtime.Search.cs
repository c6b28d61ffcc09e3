/*
 * Searches the active scene and then the persistent one, walking down from their root objects. The
 * searches share SearchScenes, so a match in the active scene comes before one among kept objects.
 * Nothing is indexed: each call walks the trees again, at a cost that grows with the number of
 * objects.
 */
namespace Knockabout.Engine.Core;

// Search: finding objects by type and by name across the loaded scenes.
public sealed partial class Runtime
{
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

    /// <summary>
    /// Returns a new array in scene and root order, empty when nothing matches.
    /// </summary>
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
        // The walk starts at a root and stops at the first inactive object, so testing activeSelf
        // at each level also rules out everything beneath a switched-off parent.
        if (!go.activeSelf)
            return null;
        if (go.name == name)
            return go;
        // Depth first: a match deep under the first child wins over the second child itself.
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
