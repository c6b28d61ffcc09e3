/*
 * Wakes and switches off object trees, and keeps enabled behaviours in the lists that the frame
 * loops run. Activate passes components to ActivateComponent and then recurses into active
 * children; ActivateComponent runs Awake once and hands an enabled behaviour to EnableBehaviour. A
 * behaviour that has not started waits in _pendingStarts and gets its list slots from
 * RegisterCallbacks after Start, while DisableBehaviour gives the slots back. GoLive applies the
 * same walk to a newly built scene.
 */
using System.Reflection;

namespace Knockabout.Engine.Core;

// Activation: objects and behaviours waking, enabling and disabling, and their callback lists.
public sealed partial class Runtime
{
    internal void Activate(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tested on each pass because an Awake or OnEnable just run may have switched the
            // object off; the remaining components then stay asleep.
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
            // Set before the call, so an Awake that leads back here, or one that throws, does not
            // run again.
            c.IsAwake = true;
            if (c is Behaviour awakening)
                Invoke(awakening, Callback.Awake);
        }
        // Read after Awake, which may have disabled, removed or already enabled this behaviour.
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
        // StartPending keeps a behaviour that is disabled and enabled again before its Start from
        // being queued twice.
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
        // A slot of -1 means unlisted. A behaviour that disables and re-enables itself inside
        // Start registers there and again when Start returns; this test stops the second entry.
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
        // Woken objects may add or remove roots, so the loop walks a copy.
        foreach (var root in scene.RootsSnapshot())
            if (root.activeInHierarchy)
                Activate(root);
    }

    private static (bool, bool, bool) OverridesOf(Type type)
    {
        // The cache is static, so runtimes on different threads can meet here.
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

    /// <summary>
    /// GetMethod finds the most derived version: a class overriding only LateUpdate yields (false,
    /// false, true) and takes no slot in the other two lists.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!
            .DeclaringType != typeof(Behaviour);
}
