/*
 * Turns the frame's touches into pointer down, drag and up messages for objects with colliders. A
 * touch that begins is cast into the scene as a ray, and the listening object it finds is stored
 * under the finger's id. Later moves and the end of that touch look the object up by id and cast
 * no new ray, so it keeps the drag even when the finger slides off it. One data object serves the
 * whole press, then returns to a pool.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by finger id. An entry lasts from an accepted press to its release, so a touch that
    /// was blocked or hit nothing has none, and its later moves and end send nothing.
    /// </summary>
    private readonly Dictionary<int, (GameObject Target, PointerEventData Data)> _pressed = new();
    private readonly Stack<PointerEventData> _pointerPool = new();
    private readonly List<int> _released = new();

    /// <summary>The live camera's ray through a screen point (pixels, bottom-left origin); set by the camera code.</summary>
    public Func<Vector2, Ray?>? PointerRayProvider { get; set; }

    /// <summary>Set by the UI: true when a widget at that screen point takes the pointer, so colliders do not get it.</summary>
    public Func<Vector2, bool>? PointerBlocked { get; set; }

    /// <summary>Layers pointer rays hit.</summary>
    public int pointerLayerMask { get; set; } = DefaultRaycastLayers;

    protected internal override void PointerPhase()
    {
        var touches = Runtime.Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    PointerBegan(touch);
                    break;
                case TouchPhase.Moved:
                    if (_pressed.TryGetValue(touch.fingerId, out var held))
                    {
                        held.Data.position = touch.position;
                        held.Data.delta = touch.deltaPosition;
                        SendPointer(held.Target, Listens.PointerDrag, held.Data);
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // The entry goes before the message is sent, so the finger no longer counts as
                    // held while PointerUp is handled.
                    if (_pressed.Remove(touch.fingerId, out var up))
                    {
                        up.Data.position = touch.position;
                        up.Data.delta = touch.deltaPosition;
                        SendPointer(up.Target, Listens.PointerUp, up.Data);
                        // Pooled only after the send. A later press may refill this same object,
                        // so a listener that keeps the reference would see its values change.
                        _pointerPool.Push(up.Data);
                    }
                    break;
            }
        }
        // a finger that vanished without an end (input reset) lets go as well
        if (_pressed.Count > 0 && touches.Count == 0)
        {
            // The ids are copied first because the loop removes entries from the dictionary they
            // come from. These releases carry the last position and delta stored, as there is no
            // touch left to read.
            _released.Clear();
            _released.AddRange(_pressed.Keys);
            foreach (var id in _released)
            {
                _pressed.Remove(id, out var gone);
                SendPointer(gone.Target, Listens.PointerUp, gone.Data);
                _pointerPool.Push(gone.Data);
            }
        }
    }

    private void PointerBegan(Touch touch)
    {
        if (_pressed.ContainsKey(touch.fingerId) || PointerRayProvider is null)
            return;
        if (PointerBlocked?.Invoke(touch.position) == true)
            return;
        if (PointerRayProvider(touch.position) is not { } ray || !Raycast(ray, out var hit, float.PositiveInfinity, pointerLayerMask))
            return;
        // the hit collider's object, or the nearest parent that listens
        GameObject? target = null;
        for (var t = hit.collider.transform; t is not null; t = t.parent)
            if (ContactListeners.Any(t.gameObject, Listens.PointerDown | Listens.PointerDrag | Listens.PointerUp))
            {
                target = t.gameObject;
                break;
            }
        if (target is null)
            return;
        // A pooled object still holds the previous press's values, so each field set below must be
        // written again; pressPosition then stays fixed while position follows the finger.
        var data = _pointerPool.Count > 0 ? _pointerPool.Pop() : new PointerEventData();
        data.pointerId = touch.fingerId;
        data.position = touch.position;
        data.pressPosition = touch.position;
        data.delta = Vector2.Zero;
        data.pointerPress = target;
        data.used = false;
        _pressed[touch.fingerId] = (target, data);
        SendPointer(target, Listens.PointerDown, data);
    }

    private void SendPointer(GameObject go, Listens what, PointerEventData data)
    {
        // A target can be destroyed while held. Its messages are then skipped, but the entry stays
        // until the finger lifts.
        if (!go.IsDestroyed)
            SendTo(go, what, null, null, data);
    }
}
