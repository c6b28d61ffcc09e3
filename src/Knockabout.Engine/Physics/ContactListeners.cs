using System.Collections.Concurrent;
using System.Reflection;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Which physics and pointer callbacks a behaviour type overrides, so the others are never called.</summary>
[Flags]
internal enum Listens
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerExit = 16,
    PointerDown = 32,
    PointerDrag = 64,
    PointerUp = 128,
}

internal static class ContactListeners
{
    private static readonly ConcurrentDictionary<Type, Listens> Cache = new();

    public static Listens Of(Behaviour b) => Cache.GetOrAdd(b.GetType(), static t =>
    {
        var l = Listens.None;
        if (Overrides(t, "OnCollisionEnter")) l |= Listens.CollisionEnter;
        if (Overrides(t, "OnCollisionStay")) l |= Listens.CollisionStay;
        if (Overrides(t, "OnCollisionExit")) l |= Listens.CollisionExit;
        if (Overrides(t, "OnTriggerEnter")) l |= Listens.TriggerEnter;
        if (Overrides(t, "OnTriggerExit")) l |= Listens.TriggerExit;
        if (Overrides(t, "OnPointerDown")) l |= Listens.PointerDown;
        if (Overrides(t, "OnPointerDrag")) l |= Listens.PointerDrag;
        if (Overrides(t, "OnPointerUp")) l |= Listens.PointerUp;
        return l;
    });

    private static bool Overrides(Type t, string method)
    {
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }

    /// <summary>
    /// True when some behaviour on the object, enabled or not, overrides one of <paramref name="what"/>: one mask
    /// per object, worked out again only when its components change.
    /// </summary>
    public static bool MayListen(GameObject go, Listens what)
    {
        if (go.CallbackMaskVersion != go.ComponentsVersion)
        {
            var mask = Listens.None;
            // by index: the read-only view boxes its enumerator, and a component added in play (a corpse's fade) asks again
            var comps = go.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b)
                    mask |= Of(b);
            go.CallbackMask = (int)mask;
            go.CallbackMaskVersion = go.ComponentsVersion;
        }
        return (go.CallbackMask & (int)what) != 0;
    }

    /// <summary>True when some enabled behaviour on the object listens for any of <paramref name="what"/>.</summary>
    public static bool Any(GameObject go, Listens what)
    {
        // asked for every touching pair every step: most objects listen for nothing asked, which the mask tells
        if (!MayListen(go, what))
            return false;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { isActiveAndEnabled: true } b && (Of(b) & what) != 0)
                return true;
        return false;
    }
}
