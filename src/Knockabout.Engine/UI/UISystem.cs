using System.Numerics;
using System.Reflection;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// Draw order and pointer routing for the canvases. In the pointer phase every touch that begins
/// on a widget goes to that widget (drag and up follow it there); a touch that begins over a widget
/// of a touch-blocking group is kept from the colliders. Runs before the physics layer's pointer phase.
/// </summary>
public sealed class UISystem : RuntimeSystem
{
    private static readonly Dictionary<System.Type, bool> HandlerCache = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Dictionary<int, Capture> _captures = new();
    private readonly HashSet<int> _blockedFingers = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<Graphic> _graphicsScratch = new();
    private readonly List<Graphic> _overlay = new();

    public override int Order => -100;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The player's interface size on top of every canvas's own scaling (1 = as designed).</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>
    /// How wide a line of text is at a font size, in the same units: the renderer sets the bundled
    /// font's own measure; without one, an average glyph is 0.55 of the size.
    /// </summary>
    public Func<string, float, float> TextWidth { get; set; } = static (text, size) => text.Length * size * 0.55f;

    internal void Add(Canvas c) => _canvases.Add(c);

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Graphics in drawing order, back to front (canvases by sorting order, then hierarchy). An open
    /// drop-down comes last in its canvas: its list covers its neighbours and takes the pointer first.
    /// </summary>
    public IReadOnlyList<Graphic> DrawList()
    {
        _drawList.Clear();
        // by sorting order, ties in the order the canvases came: an insertion sort into a kept list, so drawing
        // every frame makes no garbage
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled)
                continue;
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].sortingOrder > c.sortingOrder)
                at--;
            _sorted.Insert(at, c);
        }
        foreach (var c in _sorted)
        {
            _overlay.Clear();
            Collect(c.transform, _drawList);
            _drawList.AddRange(_overlay);
        }
        return _drawList;
    }

    private void Collect(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeInHierarchy)
            return;
        if (into == _drawList && t.gameObject.GetComponent<Dropdown>() is { isExpanded: true, isActiveAndEnabled: true })
            into = _overlay;
        _graphicsScratch.Clear();
        t.gameObject.GetComponents(_graphicsScratch);
        foreach (var g in _graphicsScratch)
            if (g.isActiveAndEnabled)
                into.Add(g);
        for (var i = 0; i < t.childCount; i++)
            Collect(t.GetChild(i), into);
    }

    /// <summary>The front-most widget under the point that catches pointers, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.raycastTarget || !CanvasGroup.Effective(g.gameObject).BlocksRaycasts)
                continue;
            if (g.HitTest(screen))
                return g;
        }
        return null;
    }

    /// <summary>True when a widget is under the point: pointers there do not reach the scene.</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>True while this finger went down on a widget; the colliders must not hear it.</summary>
    public bool IsFingerBlocked(int fingerId) => _blockedFingers.Contains(fingerId);

    protected internal override void SceneUnloading(Scene scene)
    {
        _captures.Clear();
        _blockedFingers.Clear();
    }

    protected internal override void PointerPhase()
    {
        ConnectPhysics();
        var input = Runtime.Input;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Began(touch);
                    break;
                case TouchPhase.Moved:
                    if (_captures.TryGetValue(touch.fingerId, out var moved))
                        Send(moved, touch, static (b, e) => b.CallOnPointerDrag(e));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_captures.Remove(touch.fingerId, out var up))
                        Send(up, touch, static (b, e) => b.CallOnPointerUp(e));
                    _blockedFingers.Remove(touch.fingerId);
                    break;
            }
        }
    }

    // colliders hear pointers through the physics world: widgets shield them, the main camera aims them
    private void ConnectPhysics()
    {
        if (Runtime.FindSystem<PhysicsWorld>() is not { } physics)
            return;
        physics.PointerBlocked ??= IsPointerOverUI;
        physics.PointerRayProvider ??= screen => Camera.MainOf(Runtime)?.ScreenPointToRay(screen);
    }

    private void Began(Touch touch)
    {
        var hit = Raycast(touch.position);
        foreach (var c in _canvases)
            foreach (var d in c.gameObject.GetComponentsInChildren<Dropdown>())
                if (d.isExpanded && d != hit)
                    d.PointerElsewhere();
        if (hit is null)
        {
            _blockedFingers.Remove(touch.fingerId);
            return;
        }
        _blockedFingers.Add(touch.fingerId);
        var target = HandlerOf(hit.gameObject);
        if (target is null)
            return;
        var data = new PointerEventData { pointerId = touch.fingerId, position = touch.position, pressPosition = touch.position, pointerPress = target };
        var capture = new Capture(target, data);
        _captures[touch.fingerId] = capture;
        Send(capture, touch, static (b, e) => b.CallOnPointerDown(e));
    }

    private void Send(Capture capture, Touch touch, Action<Behaviour, PointerEventData> call)
    {
        if (capture.Target.IsDestroyed)
            return;
        capture.Data.position = touch.position;
        capture.Data.delta = touch.deltaPosition;
        _scratch.Clear();
        capture.Target.GetComponents(_scratch);
        foreach (var b in _scratch)
            if (b.isActiveAndEnabled && HandlesPointers(b.GetType()))
                Runtime.SafeCall(b, "pointer", call, capture.Data);
    }

    // the hit widget, or the nearest parent, with a behaviour that listens to pointers
    private static GameObject? HandlerOf(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is Behaviour b && HandlesPointers(b.GetType()))
                    return t.gameObject;
        return null;
    }

    private static bool HandlesPointers(System.Type type)
    {
        lock (HandlerCache)
        {
            if (HandlerCache.TryGetValue(type, out var yes))
                return yes;
            yes = Overrides(type, "OnPointerDown") || Overrides(type, "OnPointerDrag") || Overrides(type, "OnPointerUp");
            HandlerCache[type] = yes;
            return yes;
        }
    }

    private static bool Overrides(System.Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(PointerEventData)])!
            .DeclaringType != typeof(Behaviour);

    private sealed record Capture(GameObject Target, PointerEventData Data);
}
