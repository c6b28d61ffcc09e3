using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Core;

/// <summary>
/// The sandbox's undo and redo: spawning, removing with the bin, dragging or holding and throwing (back to the
/// pose before the grab) and clearing the scene, the last <see cref="Depth"/> steps. Things come back through
/// the normal spawn path (their template, the limits, the registry). A step whose object has since gone (blown
/// up, fallen out of the world) or that would change nothing is skipped, and the next one applies instead.
/// Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes; the letters are the player's "Undo" and "Redo" controls.
/// </summary>
public sealed class SceneHistory : Behaviour
{
    /// <summary>How many steps are kept; older ones drop off.</summary>
    public const int Depth = 64;

    public ObjectContainer? _container;
    public GameMode? _gameMode;
    public TapSpawner? _spawner;
    public CharacterHotkeys? _hotkeys;
    public ObjectDestroyer? _destroyer;
    public ObjectMover? _mover;
    public SelectObjectMover? _holder;

    private readonly List<Step> _undo = new();
    private readonly List<Step> _redo = new();
    // one entry per live object the history knows, so every step about it follows it through undo and redo
    private readonly Dictionary<GameObject, Thing> _things = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rigidbody> _bodies = new();

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>After every change of either list (the buttons light up or fade).</summary>
    public event Action? Changed;

    protected override void OnEnable()
    {
        if (_spawner is not null)
            _spawner.Spawned += OnSpawned;
        if (_hotkeys is not null)
            _hotkeys.Spawned += OnSpawned;
        if (_destroyer is not null)
            _destroyer.Removing += OnRemoving;
        if (_mover is not null)
            _mover.Grabbed += OnGrabbed;
        if (_holder is not null)
            _holder.Grabbed += OnGrabbed;
    }

    protected override void OnDisable()
    {
        if (_spawner is not null)
            _spawner.Spawned -= OnSpawned;
        if (_hotkeys is not null)
            _hotkeys.Spawned -= OnSpawned;
        if (_destroyer is not null)
            _destroyer.Removing -= OnRemoving;
        if (_mover is not null)
            _mover.Grabbed -= OnGrabbed;
        if (_holder is not null)
            _holder.Grabbed -= OnGrabbed;
    }

    protected override void Update()
    {
        if (!CanChange || !(Held(Key.LeftControl) || Held(Key.RightControl)))
            return;
        var controls = Runtime.GetSystem<PlayerControls>();
        var undo = controls.Action("Global", "Undo").WasPressedThisFrame();
        var redo = controls.Action("Global", "Redo").WasPressedThisFrame();
        // a key being bound on the Controls page is not also a command (looked up only on a press: it is rare)
        if (!(undo || redo) || Runtime.FindObjectOfType<ControlsPanel>() is { IsCapturing: true })
            return;
        if (undo && !(Held(Key.LeftShift) || Held(Key.RightShift)))
            Undo();
        else
            Redo();
    }

    private bool Held(Key key) => Input.GetKey(key);

    // in the menu or in direct control the scene is not the player's to rearrange
    private bool CanChange => _gameMode is not { StateGame: GameMode.State.MainScreen or GameMode.State.CharacterMovement };

    // ------------------------------------------------------------ recording

    private void OnSpawned(GameObject go)
    {
        if (go.template is null)
            return;
        var thing = ThingOf(go);
        Record(new Step(Kind.Appear, [(thing, PoseOf(go))]));
    }

    private void OnRemoving(GameObject go)
    {
        // only a whole spawned object can come back; a part of one stays gone
        if (go.template is null || go.GetComponent<CreatbleObject>() is null)
            return;
        var thing = ThingOf(go);
        Record(new Step(Kind.Vanish, [(thing, PoseOf(go))]));
    }

    private void OnGrabbed(Rigidbody body)
    {
        var owner = body.GetComponentInParent<CreatbleObject>()?.gameObject ?? body.gameObject;
        Record(new Step(Kind.Move, [(ThingOf(owner), PoseOf(owner))]));
    }

    private Thing ThingOf(GameObject go)
    {
        if (!_things.TryGetValue(go, out var thing))
            _things[go] = thing = new Thing { Live = go, Template = go.template };
        return thing;
    }

    private void Record(Step step)
    {
        _undo.Add(step);
        if (_undo.Count > Depth)
            _undo.RemoveAt(0);
        _redo.Clear();
        Forget();
        Changed?.Invoke();
    }

    // objects that went by other means and that no step names any more
    private void Forget()
    {
        if (_things.Count < Depth * 4)
            return;
        var named = new HashSet<Thing>(_undo.Concat(_redo).SelectMany(s => s.Items.Select(i => i.Thing)));
        foreach (var key in _things.Keys.ToList())
            if (!named.Contains(_things[key]) || key.IsDestroyed)
                _things.Remove(key);
    }

    // ------------------------------------------------------------ undo and redo

    /// <summary>Undoes the last step that can still apply; false when none could.</summary>
    public bool Undo() => Apply(_undo, _redo, undo: true);

    /// <summary>Redoes the last undone step that can still apply; false when none could.</summary>
    public bool Redo() => Apply(_redo, _undo, undo: false);

    private bool Apply(List<Step> from, List<Step> to, bool undo)
    {
        var applied = false;
        while (from.Count > 0 && !applied)
        {
            var step = from[^1];
            from.RemoveAt(from.Count - 1);
            applied = step.Kind switch
            {
                Kind.Move => Move(step),
                Kind.Appear => undo ? Vanish(step) : Appear(step),
                _ => undo ? Appear(step) : Vanish(step),
            };
            if (applied)
                to.Add(step);
            else
                Runtime.Log.Info($"Undo history: a {step.Kind} step no longer applies; skipped.");
        }
        Changed?.Invoke();
        return applied;
    }

    /// <summary>Removes everything spawned, as one step that undo brings back.</summary>
    public bool ClearScene()
    {
        var items = new List<(Thing, Pose)>();
        foreach (var c in Runtime.FindObjectsOfType<CreatbleObject>())
        {
            var go = c.gameObject;
            if (SceneSnapshot.IsPlaced(go))
                items.Add((ThingOf(go), PoseOf(go)));
        }
        if (items.Count == 0)
            return false;
        var step = new Step(Kind.Vanish, items);
        Vanish(step);
        Record(step);
        return true;
    }

    /// <summary>Objects that came in together (a loaded scene) as one step that undo takes away.</summary>
    public void RecordAppeared(IReadOnlyList<GameObject> objects)
    {
        var items = objects.Where(go => go.template is not null && go.IsAlive).Select(go => (ThingOf(go), PoseOf(go))).ToList();
        if (items.Count > 0)
            Record(new Step(Kind.Appear, items));
    }

    // swaps the object's pose with the kept one, so redo finds the pose undo left
    private bool Move(Step step)
    {
        var (thing, pose) = step.Items[0];
        if (thing.Live is not { IsAlive: true } live)
            return false;
        var now = PoseOf(live);
        if (now.SameAs(pose))
            return false;
        SetPose(live, pose);
        step.Items[0] = (thing, now);
        return true;
    }

    private bool Vanish(Step step)
    {
        var any = false;
        for (var i = 0; i < step.Items.Count; i++)
        {
            var (thing, _) = step.Items[i];
            if (thing.Live is not { IsAlive: true } live)
                continue;
            // it comes back where it was when it went
            step.Items[i] = (thing, PoseOf(live));
            _things.Remove(live);
            thing.Live = null;
            Destroy(live);
            any = true;
        }
        return any;
    }

    private bool Appear(Step step)
    {
        var any = false;
        foreach (var (thing, pose) in step.Items)
        {
            if (thing.Live is { IsAlive: true } || thing.Template?.GetComponent<CreatbleObject>() is not { } kind)
                continue;
            // the normal way in: the limit first, then counted and registered like any spawn
            if (_container is not null && !_container.CheckCountObjects(kind))
                continue;
            var copy = Instantiate(thing.Template, pose.Position, pose.Rotation);
            SetPose(copy, pose);
            _container?.Add(copy.GetComponent<CreatbleObject>()!);
            thing.Live = copy;
            _things[copy] = thing;
            any = true;
        }
        return any;
    }

    // ------------------------------------------------------------ poses

    private Pose PoseOf(GameObject go)
    {
        go.GetComponentsInChildren(_bodies);
        var pose = new Pose(go.transform.position, go.transform.rotation,
            _bodies.Select(b => b.position).ToArray(), _bodies.Select(b => b.rotation).ToArray());
        _bodies.Clear();
        return pose;
    }

    // the root, then every body of it (a ragdoll's limbs) as it was, at rest
    private void SetPose(GameObject go, Pose pose)
    {
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        go.GetComponentsInChildren(_bodies);
        if (_bodies.Count == pose.Bodies.Length)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                b.position = pose.Bodies[i];
                b.rotation = pose.BodyRotations[i];
                if (!b.isKinematic)
                {
                    b.velocity = Vector3.Zero;
                    b.angularVelocity = Vector3.Zero;
                }
            }
        }
        _bodies.Clear();
    }

    private enum Kind
    {
        Appear,
        Vanish,
        Move,
    }

    private sealed class Thing
    {
        public GameObject? Live;
        public GameObject? Template;
    }

    private sealed record Step(Kind Kind, List<(Thing Thing, Pose Pose)> Items);

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3[] Bodies, Quaternion[] BodyRotations)
    {
        // a grab that moved nothing (a tap to hold, let go at once) is no step to undo
        public bool SameAs(Pose other)
        {
            if (Vector3.Distance(Position, other.Position) > 1e-3f || Bodies.Length != other.Bodies.Length)
                return false;
            for (var i = 0; i < Bodies.Length; i++)
                if (Vector3.Distance(Bodies[i], other.Bodies[i]) > 1e-3f || MathF.Abs(Quaternion.Dot(BodyRotations[i], other.BodyRotations[i])) < 0.99999f)
                    return false;
            return MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) >= 0.99999f;
        }
    }
}
