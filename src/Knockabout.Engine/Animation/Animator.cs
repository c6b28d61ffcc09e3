using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below this object. The animation phase of every
/// frame advances the state machines, evaluates the pose into <see cref="pose"/>, hands the root motion to an
/// <see cref="IAnimatorMoveHandler"/> on this object (or moves the transform when <see cref="applyRootMotion"/>
/// is on and nobody handles it), writes the bones and then fires the clips' events to the
/// <see cref="IAnimationEventReceiver"/>s of this object. Bad names and NaNs are logged once and ignored.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private const float EventEpsilon = 1e-5f;

    private AnimatorController? _controller;
    private float _speed = 1f;

    /// <summary>Move the transform by the root motion when no move handler takes it.</summary>
    public bool applyRootMotion;

    /// <summary>Write the evaluated pose to the bone transforms (off when something else, a ragdoll, places them).</summary>
    public bool writeToBones = true;

    // Per-instance playback; cleared on copy and rebuilt on first use.
    private AnimatorController? _bound;
    private float[] _values = [];
    private float[] _velocities = [];
    private Transform?[] _bones = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private LayerRuntime[] _layers = [];
    private AnimatedPose? _final;
    private AnimatedPose? _lastGood;
    private AnimatedPose? _scratch;
    private List<AnimationEvent> _pendingEvents = new(8);
    private List<IAnimationEventReceiver> _receivers = new(4);
    private IAnimatorMoveHandler? _moveHandler;
    private int _scannedComponents = -1;
    private HashSet<string> _reported = new(StringComparer.Ordinal);

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _bound = null;
        }
    }

    /// <summary>Playback speed of every layer (root motion scales with it).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Report("speed", $"Animator on '{ObjectName}': speed {value} ignored.");
                return;
            }
            _speed = value;
        }
    }

    /// <summary>Root displacement of the last evaluation, in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation, about world up.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root velocity of the last evaluation, world space, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The evaluated pose (bone order of the controller), or null before the first evaluation.</summary>
    public AnimatedPose? pose => _final;

    public bool hasBoundController => _bound is not null;

    public int layerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>The bone transforms in the controller's order (null where the object has no such child).</summary>
    public IReadOnlyList<Transform?> bones
    {
        get
        {
            EnsureBound();
            return _bones;
        }
    }

    /// <summary>The animated local rotation of a bone (rest rotation applied), whether or not it was written to the bone.</summary>
    public Quaternion GetBoneLocalRotation(int boneIndex) =>
        EnsureBound() && _final is not null && (uint)boneIndex < (uint)_bones.Length
            ? _restRotations[boneIndex] * _final.LocalRotations[boneIndex]
            : Quaternion.Identity;

    public Vector3 GetBoneLocalPosition(int boneIndex) =>
        EnsureBound() && _final is not null && (uint)boneIndex < (uint)_bones.Length
            ? _restPositions[boneIndex] + _final.LocalPositions[boneIndex]
            : Vector3.Zero;

    internal AnimatedPose SampleScratch => _scratch!;

    private string ObjectName => gameObject?.name ?? "(detached)";

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCopied()
    {
        _bound = null;
        _values = [];
        _velocities = [];
        _bones = [];
        _restPositions = [];
        _restRotations = [];
        _layers = [];
        _final = _lastGood = _scratch = null;
        _pendingEvents = new List<AnimationEvent>(8);
        _receivers = new List<IAnimationEventReceiver>(4);
        _moveHandler = null;
        _scannedComponents = -1;
        _reported = new HashSet<string>(StringComparer.Ordinal);
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => Runtime.GetSystem<AnimatorSystem>().Register(this);

    protected override void OnDisable() => Runtime.GetSystem<AnimatorSystem>().Unregister(this);

    /// <summary>Finds the bones again and restarts every layer in its default state (parameters reset too).</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller))
            return true;
        var c = _controller;
        if (c is null || gameObject is null)
            return false;
        _bound = c;

        var n = c.parameters.Count;
        _values = new float[n];
        _velocities = new float[n];
        for (var i = 0; i < n; i++)
            _values[i] = c.parameters[i].defaultValue;

        var boneCount = c.boneNames.Count;
        _bones = new Transform?[boneCount];
        _restPositions = new Vector3[boneCount];
        _restRotations = new Quaternion[boneCount];
        for (var i = 0; i < boneCount; i++)
        {
            var bone = FindDescendant(transform, c.boneNames[i]);
            _bones[i] = bone;
            _restPositions[i] = bone?.localPosition ?? Vector3.Zero;
            _restRotations[i] = bone?.localRotation ?? Quaternion.Identity;
            if (bone is null)
                Report("bone:" + c.boneNames[i], $"Animator on '{ObjectName}': no bone '{c.boneNames[i]}' for controller '{c.name}'.");
        }

        _layers = new LayerRuntime[c.layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = c.layers[i];
            var lr = new LayerRuntime(layer, boneCount);
            lr.Current = Enter(layer.defaultState, 0f);
            _layers[i] = lr;
        }
        _final = new AnimatedPose(boneCount);
        _lastGood = new AnimatedPose(boneCount);
        _scratch = new AnimatedPose(boneCount);
        return true;
    }

    private static Transform? FindDescendant(Transform parent, string boneName)
    {
        var children = parent.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == boneName)
                return children[i];
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindDescendant(children[i], boneName);
            if (found is not null)
                return found;
        }
        return null;
    }
}
