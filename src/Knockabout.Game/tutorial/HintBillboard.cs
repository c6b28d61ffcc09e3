using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// Keeps a hint drawing above the thing it marks, upright and turned to the camera, bobbing gently,
/// however the thing itself rolls or tumbles.
/// </summary>
public sealed class HintBillboard : Behaviour
{
    /// <summary>What the hint hangs over; its parent unless set.</summary>
    public Transform? _anchor;

    public float _height = 1.2f;
    public float _bob = 0.18f;

    protected override void Awake() => _anchor ??= transform.parent;

    protected override void LateUpdate()
    {
        if (_anchor is null || _anchor.gameObject.IsDestroyed)
            return;
        var bob = MathF.Sin(Time.time * 4f) * _bob;
        var position = _anchor.position + new Vector3(0f, _height + bob, 0f);
        var yaw = 0f;
        if (Camera.MainOf(Runtime) is { } camera)
        {
            var to = camera.transform.position - position;
            yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        }
        transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
    }
}
