/*
 * Queues destroy requests and carries them out when EndOfFrame calls ProcessDestroys, so objects
 * stay usable for the rest of the frame. Delayed requests wait in _delayedDestroys until due, then
 * go through the same queue. DestroyNow switches a tree off, runs OnDestroy through RunOnDestroy
 * and then unlinks it from its parent or scene. UnloadScene skips the queue and tears down the
 * roots at once, except those kept by DontDestroyOnLoad.
 */
namespace Knockabout.Engine.Core;

// Destruction: destroys at the end of the frame, delayed destroys, objects kept across loads, unloading.
public sealed partial class Runtime
{
    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        // IsDestroying drops repeated requests, so an object is queued once.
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
        // The whole tree moves, even when the target is a child deep inside it.
        var root = target.transform.root.gameObject;
        if (root.scene == _persistent)
            return;
        // Must precede AddRoot, which changes ListedAsRootOf; the old scene would then refuse to
        // remove the root and keep it listed.
        root.scene?.RemoveRoot(root);
        root.MoveToScene(_persistent);
        _persistent.AddRoot(root);
        root.KeptAcrossLoads = true;
    }

    private void ProcessDestroys()
    {
        // OnDestroy may queue more destroys, so passes repeat until both lists are empty. After 16
        // passes the rest waits for the next frame, which stops an endless chain from hanging this
        // one.
        for (var guard = 0; guard < 16 && (_pendingDestroys.Count > 0 || _pendingComponentDestroys.Count > 0); guard++)
        {
            if (_pendingComponentDestroys.Count > 0)
            {
                _componentDestroyBatch.AddRange(_pendingComponentDestroys);
                _pendingComponentDestroys.Clear();
                foreach (var c in _componentDestroyBatch)
                    DestroyComponentNow(c);
                _componentDestroyBatch.Clear();
            }
            if (_pendingDestroys.Count > 0)
            {
                // Emptying the pending list first lets callbacks add to it while the batch is
                // enumerated.
                _destroyBatch.AddRange(_pendingDestroys);
                _pendingDestroys.Clear();
                foreach (var go in _destroyBatch)
                    DestroyNow(go);
                _destroyBatch.Clear();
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
        // Gives OnDisable to the active part of the tree before any OnDestroy runs.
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
        // Set after this object's callbacks but before its children's. Marking the whole subtree
        // also makes DestroyNow skip a child that was queued separately.
        go.IsDestroyed = true;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
            RunOnDestroy(children[i].gameObject);
    }

    internal void UnloadScene(Scene scene)
    {
        // Systems hear of the unload while the scene's objects still exist.
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], (sys, _) => sys.SceneUnloading(scene), 0f);
        foreach (var root in scene.RootsSnapshot())
            if (!root.KeptAcrossLoads)
                DestroyNow(root);
        scene.IsLive = false;
        scene.IsLoaded = false;
        // Only entries whose target is gone are dropped; a timed destroy of a kept object still
        // comes due.
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        _pendingDestroys.RemoveAll(d => d.IsDestroyed);
    }
}
