/*
 * Keeps a tree of poses in which the local position, rotation and scale are the source of truth
 * and world values are derived on demand. A write to a local field ends in MarkDirty, which stamps
 * the transform and marks its subtree stale; a world getter then calls UpdateWorld, which brings
 * the parents up to date first. World setters convert through the parent into local values and
 * take the same path. SetParent keeps the parent link, the child lists and the scene's root list
 * in step. Stamps come from one static counter, so they can be compared between transforms.
 */
using System.Numerics;

namespace Knockabout.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are cached and
/// recomputed when this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// True while the four world fields below are stale; it starts true so that the first read
    /// computes them.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent => _parent;

    public Transform root => _parent is null ? this : _parent.root;

    public int childCount => _children.Count;

    /// <summary>
    /// The live list, not a copy: re-parenting a child while a foreach runs over it makes the loop
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Raised whenever this transform or a parent moves; cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    // Change stamps come from one counter shared by every transform, so the newest stamp on the way up to
    // the root tells whether anything on that way changed; it only ever grows, and says nothing across hosts.
    private static long s_lastStamp;
    private long _stamp;

    /// <summary>The stamp of the last re-parenting anywhere (or a body made or removed): caches of "what carries this" compare it.</summary>
    internal static long HierarchyStamp { get; private set; }

    internal static void MarkHierarchyChanged() => HierarchyStamp = Interlocked.Increment(ref s_lastStamp);

    /// <summary>
    /// Grows whenever the world pose may have changed (this transform or a parent moved, or it was
    /// re-parented), so caches can tell whether they are stale.
    /// </summary>
    public long Version
    {
        get
        {
            // Takes the newest stamp from here up to the root: own stamp 5 under a parent stamped
            // 9 gives 9. Re-parenting stamps this transform anew, so the result grows even when
            // the new parents carry older stamps.
            var v = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
                if (p._stamp > v)
                    v = p._stamp;
            return v;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string childName)
    {
        // Direct children come first and the first match wins, so a child whose own name contains
        // a slash is found before the name is read as a path.
        foreach (var c in _children)
            if (c.gameObject.name == childName)
                return c;
        // a path "a/b" walks down the hierarchy
        var slash = childName.IndexOf('/', StringComparison.Ordinal);
        // "a/b/c" finds "a" here and asks it for "b/c". A name that starts with a slash is not
        // split and ends as null.
        if (slash > 0)
            return Find(childName[..slash])?.Find(childName[(slash + 1)..]);
        return null;
    }

    /// <summary>
    /// A root has no parent list, so its index comes from the scene, or is 0 without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene?.RootIndexOf(gameObject) ?? 0;

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent relies
        // on that to refuse a transform as its own parent.
        for (var t = this; t is not null; t = t._parent)
            if (t == other)
                return true;
        return false;
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length so that rounding in repeated products, as in Rotate, does not
            // build up.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => localRotation = Euler.ToQuaternion(value);
    }

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        // Goes through the localPosition setter, which marks the subtree stale.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        // World rotation is parent * local, so local is the parent's inverse * world.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Euler.FromQuaternion(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>Row-vector matrix: world = local × this.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(VectorMath.Forward, rotation);
        // The old roll is lost: the new rotation is built from the direction and world up alone. A
        // zero vector gives the identity rotation.
        set => rotation = VectorMath.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(VectorMath.Right, rotation);
        set => rotation = VectorMath.FromToRotation(VectorMath.Right, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(VectorMath.Up, rotation);
        set => rotation = VectorMath.FromToRotation(VectorMath.Up, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        // Both conversions need only the parent's pose, so the fields can be written directly and
        // the subtree marked once instead of twice.
        if (_parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = Quaternion.Normalize(worldRotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * worldRotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 local, Quaternion localRot)
    {
        _localPosition = local;
        _localRotation = Quaternion.Normalize(localRot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        // Undoes position, then rotation, then scale, the reverse of how they are applied. At
        // position (10,0,0), unrotated with scale 2, world (14,0,0) gives an offset of 4 and a
        // local X of 2. An axis with zero scale yields 0.
        var d = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDiv(d.X, _lossyScale.X), SafeDiv(d.Y, _lossyScale.Y), SafeDiv(d.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Uses rotation only, so the length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector with rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * lossyScale, rotation);

    /// <summary>
    /// Self moves along the transform's own axes but in world units: (0,0,2) goes 2 units along
    /// forward, even at scale 5.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        // The right factor of a quaternion product acts first, so q on the right turns about the
        // transform's own axes and q on the left about the world's.
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
            localRotation = _localRotation * q;
        else
            rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        // The offset from the point and the orientation turn by the same q, so the same side keeps
        // facing the point. Half a turn about up around the origin takes (1,0,0) to (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorMath.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - position;
        // A target at practically the same place gives no direction, so the rotation is left
        // alone.
        if (d.LengthSquared() > 1e-12f)
            rotation = VectorMath.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
            return;
        // A loop in the tree would make the walks up to the root endless. IsChildOf includes the
        // transform itself, so parenting to itself throws too.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent.name}'.");
        // The world pose and active state must be read before the links change, as afterwards they
        // would be worked out from the new parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        _parent?._children.Remove(this);
        // Only a transform without a parent stands in the scene's root list, so it leaves that
        // list here and enters it below when the new parent is null.
        if (_parent is null)
            gameObject.scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent is null)
            gameObject.scene?.AddRoot(gameObject);
        else
        {
            newParent._children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene);
        }

        // Otherwise the local values stay as they are and the object moves with its new parent. To
        // keep the world scale, it is divided by the parent's: 2 under a parent of 4 becomes 0.5.
        if (worldPositionStays)
        {
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        MarkHierarchyChanged();
        // Comes last, so that the object compares its former active state with the finished new
        // hierarchy.
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform parentTransform
    {
        set => SetParent(value);
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this list; the children keep
        // their world pose.
        for (var i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null);
    }

    /// <summary>
    /// This and ClearParentSilently each undo one side of the link, without stamps, stale marks or
    /// changes to the scene's roots. The caller has to take care of both sides.
    /// </summary>
    internal void RemoveChildSilently(Transform child) => _children.Remove(child);

    internal void ClearParentSilently() => _parent = null;

    // Children cache their world pose too, so a change marks the subtree. A dirty transform's children are
    // dirty already (a clean one always had its parents cleaned first), so the walk stops there: writing a
    // skeleton bone by bone walks it once, not once per bone.
    private void MarkDirty()
    {
        // Stamped even when already stale, so Version tells two writes apart with no read between
        // them.
        _stamp = Interlocked.Increment(ref s_lastStamp);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        hasChanged = true;
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var c in _children)
            c.MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading this property brings the parent up to date, which is why its private fields
            // can be used directly below. Keep it first.
            var pm = _parent.localToWorldMatrix;
            _localToWorld = local * pm;
            _position = _localToWorld.Translation;
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            // A plain product per axis, which cannot express the shear a rotated child gets under
            // an unevenly scaled parent; the matrix does hold it.
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>
    /// A divisor near zero gives 0, so a flattened parent does not put infinity or NaN into the
    /// local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// Copies the local pose only; parent and children stay. The source rotation is already
    /// normalized by whatever wrote it.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}

/// <summary>
/// Chooses the axes for Translate and Rotate: the world's, or the transform's own.
/// </summary>
public enum Space
{
    World,
    Self,
}
