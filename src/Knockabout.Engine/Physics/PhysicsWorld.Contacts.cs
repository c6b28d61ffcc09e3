/*
 * Turns Jitter's contact callbacks and the filter's trigger hits into enter, stay and exit calls
 * on behaviours. During a step, begins and ends gather in _begun and _ended; QueueStepContacts
 * then sorts them into _events, and DispatchContacts calls the game, so those two must run in that
 * order after the step. Triggers have no begin or end of their own: DispatchTriggers compares the
 * step's hits with the overlaps it remembers. DropPairsOf ends a shape owner's pairs by hand,
 * through the same queues. Pairs return to their pools once their exit has been sent.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    /// <summary>
    /// Pairs touching now, by the two shape ids of Jitter's arbiter key. A pair leaves as soon as
    /// it ends, while _pairList keeps it until its exit is delivered.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), ContactPair> _pairs = new();
    /// <summary>
    /// Queued pairs in a repeatable order, which is why stay callbacks walk this list and not the
    /// dictionary.
    /// </summary>
    private readonly List<ContactPair> _pairList = new();
    private readonly List<(ContactPair Pair, bool Begin)> _events = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _begun = new();
    private readonly List<ContactPair> _ended = new();
    private readonly Dictionary<(ulong, ulong), TriggerPair> _triggers = new();
    private readonly List<(TriggerPair Pair, bool Enter)> _triggerEvents = new();
    /// <summary>
    /// Scratch list of trigger keys to remove, shared by DropPairsOf and DispatchTriggers; each
    /// clears it before use.
    /// </summary>
    private readonly List<(ulong, ulong)> _triggerGone = new();
    private readonly Stack<TriggerPair> _triggerPool = new();

    /// <summary>Contact pairs touching now (for tools and tests).</summary>
    public int ContactPairCount => _pairs.Count;

    // Jitter raises these inside its step; they only note what happened, the game hears of it after the step.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (_pairs.TryGetValue(key, out var existing) && !existing.Ended)
            return;
        var o1 = OwnerOf(key.Item1);
        var o2 = OwnerOf(key.Item2);
        if (o1 is null || o2 is null)
            return;
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        // The key's order need not be the order of the bodies. A must be the side of Body1,
        // because Fill works out normals, velocities and impulses on that footing.
        if (o1.JBody == arbiter.Body1)
        {
            pair.A = o1;
            pair.B = o2;
        }
        else
        {
            pair.A = o2;
            pair.B = o1;
        }
        pair.Key = key;
        pair.Ended = false;
        pair.ExitSent = false;
        pair.Fresh = true;
        // A pooled pair still holds the answer for its former objects; -1 makes MayWantStay work
        // it out afresh.
        pair.StayCheckedAt = -1;
        Fill(pair, ref data, arbiter.Body1, arbiter.Body2, true);
        _pairs[key] = pair;
        _begun.Add(pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // A pair already ended by DropPairsOf is gone from the dictionary, so Jitter's later end
        // for it finds nothing and no second exit is queued.
        if (!_pairs.Remove(key, out var pair) || pair.Ended)
            return;
        pair.Ended = true;
        _ended.Add(pair);
    }

    // Jitter raises begins and ends in the order of its pair hash set, whose hash is seeded anew in every process:
    // queue a step's events by shape ids (creation order) instead, so one seed plays the same in every process.
    // A step's begins all come before its ends, as Jitter raises them.
    private void QueueStepContacts()
    {
        // A pair that began and ended within one step is in both lists: it gets its enter, then
        // its exit, and no stay.
        _begun.Sort(ByKey);
        foreach (var p in _begun)
        {
            _pairList.Add(p);
            _events.Add((p, true));
        }
        _begun.Clear();
        _ended.Sort(ByKey);
        foreach (var p in _ended)
            _events.Add((p, false));
        _ended.Clear();
        Filter.TriggerHits.Sort(ByShapeIds);
    }

    /// <summary>
    /// Compares the first id, then the second: (3, 9) comes before (4, 1).
    /// </summary>
    private static readonly Comparison<ContactPair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private static readonly Comparison<(ShapeOwner Trigger, ShapeOwner Other)> ByShapeIds = static (a, b) =>
    {
        var c = a.Trigger.Shape.ShapeId.CompareTo(b.Trigger.Shape.ShapeId);
        return c != 0 ? c : a.Other.Shape.ShapeId.CompareTo(b.Other.Shape.ShapeId);
    };

    /// <summary>
    /// Rewrites both sides' Collision objects in place, so a behaviour that keeps one will see it
    /// change at a later stay or when the pair is reused. Each side's collider is the other one.
    /// </summary>
    private static void Fill(ContactPair pair, ref ContactData data, RigidBody body1, RigidBody body2, bool begin)
    {
        var a = pair.ForA;
        var b = pair.ForB;
        a.collider = pair.B.Collider;
        b.collider = pair.A.Collider;
        a.Points.Clear();
        b.Points.Clear();
        var impulse = System.Numerics.Vector3.Zero;
        var first = true;
        // One bit per contact slot in use: a mask of 5 (binary 0101) reads slots 0 and 2.
        var mask = data.UsageMask;
        for (var k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0)
                continue;
            ref var c = ref ContactAt(ref data, k);
            var p1 = body1.Position.V() + c.RelativePosition1.V();
            var p2 = body2.Position.V() + c.RelativePosition2.V();
            // Jitter's normal points from body 1 toward body 2; each side gets it pointing at itself
            var n = -c.Normal.V();
            // Negative when the shapes overlap. With body 1 on top, n is (0, 1, 0); if its point
            // lies at height 0.98 and body 2's at 1.00, the separation is -0.02.
            var sep = System.Numerics.Vector3.Dot(p1 - p2, n);
            var point = (p1 + p2) * 0.5f;
            a.Points.Add(new ContactPoint(point, n, sep) { thisCollider = pair.A.Collider, otherCollider = pair.B.Collider });
            b.Points.Add(new ContactPoint(point, -n, sep) { thisCollider = pair.B.Collider, otherCollider = pair.A.Collider });
            // Sums the normal impulses alone, and leaves an enter with zero. Points of 3 and 5 on
            // an upward n give A (0, 8, 0) and B (0, -8, 0).
            if (!begin)
                impulse += n * c.Impulse;
            // Relative velocity is taken at the first used point, spin included, as the other side
            // moves seen from this one. If body 1 falls at (0, -5, 0) onto a resting body, A reads
            // (0, 5, 0) and B (0, -5, 0).
            if (first)
            {
                first = false;
                var r1 = c.RelativePosition1.V();
                var r2 = c.RelativePosition2.V();
                var v1 = body1.Velocity.V() + System.Numerics.Vector3.Cross(body1.AngularVelocity.V(), r1);
                var v2 = body2.Velocity.V() + System.Numerics.Vector3.Cross(body2.AngularVelocity.V(), r2);
                a.relativeVelocity = v2 - v1;
                b.relativeVelocity = v1 - v2;
            }
        }
        a.impulse = impulse;
        b.impulse = -impulse;
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so no contact is copied. The caller keeps k
    /// within 0 to 3; anything but 0, 1 or 2 gives the last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        if (k == 0)
            return ref data.Contact0;
        if (k == 1)
            return ref data.Contact1;
        if (k == 2)
            return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>
    /// Ends the queued contacts and the overlaps of one owner without waiting for Jitter. The pairs
    /// keep both sides until the next dispatch, so the exit callbacks can still name the colliders.
    /// </summary>
    private void DropPairsOf(ShapeOwner o)
    {
        for (var i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Ended || (p.A != o && p.B != o))
                continue;
            p.Ended = true;
            _pairs.Remove(p.Key);
            _events.Add((p, false));
        }
        _triggerGone.Clear();
        foreach (var (key, t) in _triggers)
            if (t.Trigger == o || t.Other == o)
                _triggerGone.Add(key);
        foreach (var key in _triggerGone)
        {
            _triggers.Remove(key, out var t);
            _triggerEvents.Add((t!, false));
        }
    }

    private void DispatchContacts()
    {
        // By index, with the count read again each time: a callback that leads to DropPairsOf
        // appends exits here, and they go out in this same pass.
        for (var i = 0; i < _events.Count; i++)
        {
            var (pair, begin) = _events[i];
            if (begin)
            {
                Send(pair.A, Listens.CollisionEnter, pair.ForA);
                Send(pair.B, Listens.CollisionEnter, pair.ForB);
            }
            else if (!pair.ExitSent)
            {
                pair.ExitSent = true;
                Send(pair.A, Listens.CollisionExit, pair.ForA);
                Send(pair.B, Listens.CollisionExit, pair.ForB);
            }
        }
        _events.Clear();

        for (var i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Ended)
                continue;
            // The enter has just been sent; stays start with the next dispatch.
            if (p.Fresh)
            {
                p.Fresh = false;
                continue;
            }
            // Cheapest question first: the cached masks, then enabled behaviours, and the arbiter
            // lookup and refill just for pairs somebody listens to.
            if (!MayWantStay(p))
                continue;
            var wantA = Wants(p.A, Listens.CollisionStay);
            var wantB = Wants(p.B, Listens.CollisionStay);
            if (!wantA && !wantB)
                continue;
            if (!World.GetArbiter(p.Key.Item1, p.Key.Item2, out var arbiter))
                continue;
            Fill(p, ref arbiter.Handle.Data, arbiter.Body1, arbiter.Body2, false);
            if (wantA)
                Send(p.A, Listens.CollisionStay, p.ForA);
            if (wantB)
                Send(p.B, Listens.CollisionStay, p.ForB);
        }

        // forget pairs whose exit was delivered
        var w = 0;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            // A pair ended by a stay callback above has its exit still queued in _events, so it
            // stays listed until the next dispatch sends it.
            if (p.Ended && p.ExitSent)
            {
                // a pooled pair that still pointed at its colliders would keep their objects, destroyed or
                // from an unloaded scene, and everything they reach alive for as long as it waits
                p.Forget();
                _pairPool.Push(p);
                continue;
            }
            _pairList[w++] = p;
        }
        // The kept pairs were moved forward in order: of three with the middle one finished, w is
        // 2 and the last slot is cut.
        _pairList.RemoveRange(w, _pairList.Count - w);
    }

    private void DispatchTriggers()
    {
        foreach (var t in _triggers.Values)
            t.Seen = false;
        var hits = Filter.TriggerHits;
        for (var i = 0; i < hits.Count; i++)
        {
            var (trigger, other) = hits[i];
            // The collider has been given another shape owner, or none, since the hit was noted.
            if (trigger.Collider.Owner != trigger || other.Collider.Owner != other)
                continue;
            var key = (trigger.Shape.ShapeId, other.Shape.ShapeId);
            // A known overlap, or a hit noted twice in a step, is marked as seen and raises no
            // second enter.
            if (_triggers.TryGetValue(key, out var existing))
            {
                existing.Seen = true;
                continue;
            }
            var pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
            pair.Trigger = trigger;
            pair.Other = other;
            pair.Key = key;
            pair.Seen = true;
            _triggers[key] = pair;
            _triggerEvents.Add((pair, true));
        }
        hits.Clear();

        _triggerGone.Clear();
        foreach (var (key, t) in _triggers)
        {
            // Jitter does not test two sleeping or static bodies: an overlap that was not seen still holds
            if (!t.Seen && (t.Trigger.JBody.IsActive || t.Other.JBody.IsActive))
                _triggerGone.Add(key);
        }
        foreach (var key in _triggerGone)
        {
            _triggers.Remove(key, out var t);
            _triggerEvents.Add((t!, false));
        }

        // The scratch list is no longer in use here, so a callback may lead to DropPairsOf; the
        // exits it appends are sent in this pass.
        for (var i = 0; i < _triggerEvents.Count; i++)
        {
            var (pair, enter) = _triggerEvents[i];
            var what = enter ? Listens.TriggerEnter : Listens.TriggerExit;
            SendTrigger(pair.Trigger, what, pair.Other.Collider);
            SendTrigger(pair.Other, what, pair.Trigger.Collider);
            // A pair's enter is queued ahead of its exit, so nothing later in the list needs it
            // once the exit is sent.
            if (!enter)
            {
                pair.Forget();
                _triggerPool.Push(pair);
            }
        }
        _triggerEvents.Clear();
    }

    // A resting pile holds hundreds of pairs nobody listens to: ask the objects' callback masks once per change of
    // their components (versions only grow, so their sum changes whenever one does), not every pair every step.
    private static bool MayWantStay(ContactPair p)
    {
        var a = p.A.Collider.gameObject;
        var b = p.B.Collider.gameObject;
        var ab = p.A.Body?.gameObject ?? a;
        var bb = p.B.Body?.gameObject ?? b;
        // Covers both colliders' objects and both bodies' objects; a side without a separate body
        // object counts its own twice. Versions 3 and 5, with 3 and 7 for the bodies, give 18.
        var version = (long)a.ComponentsVersion + b.ComponentsVersion + ab.ComponentsVersion + bb.ComponentsVersion;
        if (version != p.StayCheckedAt)
        {
            p.StayCheckedAt = version;
            p.MayWantStay = ContactListeners.MayListen(a, Listens.CollisionStay) || ContactListeners.MayListen(b, Listens.CollisionStay)
                || ContactListeners.MayListen(ab, Listens.CollisionStay) || ContactListeners.MayListen(bb, Listens.CollisionStay);
        }
        return p.MayWantStay;
    }

    /// <summary>
    /// Asks the same objects Send would call, the collider's and then its body's, counting enabled
    /// behaviours.
    /// </summary>
    private static bool Wants(ShapeOwner o, Listens what)
    {
        var go = o.Collider.gameObject;
        if (ContactListeners.Any(go, what))
            return true;
        return o.Body is { } rb && rb.gameObject != go && ContactListeners.Any(rb.gameObject, what);
    }

    private void Send(ShapeOwner self, Listens what, Collision collision)
    {
        if (self.IsTrigger)
            return;
        var go = self.Collider.gameObject;
        SendTo(go, what, collision, null);
        // A collider on a child object also reports to the object holding its body; the comparison
        // keeps a shared object from being told twice.
        if (self.Body is { } rb && rb.gameObject != go)
            SendTo(rb.gameObject, what, collision, null);
    }

    private void SendTrigger(ShapeOwner self, Listens what, Collider other)
    {
        var go = self.Collider.gameObject;
        SendTo(go, what, null, other);
        if (self.Body is { } rb && rb.gameObject != go)
            SendTo(rb.gameObject, what, null, other);
    }

    /// <summary>Calls one contact, trigger or pointer callback on every enabled behaviour of <paramref name="go"/> that has it.</summary>
    private void SendTo(GameObject go, Listens what, Collision? collision, Collider? other, PointerEventData? pointer = null)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { isActiveAndEnabled: true } b || (ContactListeners.Of(b) & what) == 0)
                continue;
            // Caught per behaviour, so one that throws is logged and the rest still get their
            // call.
            try
            {
                // Expects exactly one flag, since a combination matches no case and calls nothing.
                // The caller must pass the argument that goes with it: collision, other or
                // pointer.
                switch (what)
                {
                    case Listens.CollisionEnter: b.CallOnCollisionEnter(collision!); break;
                    case Listens.CollisionStay: b.CallOnCollisionStay(collision!); break;
                    case Listens.CollisionExit: b.CallOnCollisionExit(collision!); break;
                    case Listens.TriggerEnter: b.CallOnTriggerEnter(other!); break;
                    case Listens.TriggerExit: b.CallOnTriggerExit(other!); break;
                    case Listens.PointerDown: b.CallOnPointerDown(pointer!); break;
                    case Listens.PointerDrag: b.CallOnPointerDrag(pointer!); break;
                    case Listens.PointerUp: b.CallOnPointerUp(pointer!); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.Log.Exception(ex, $"Exception in {b.GetType().Name}.On{what} on '{b.name}'");
            }
            // the callback may have removed components
            if (i >= comps.Count)
                break;
        }
    }

}
