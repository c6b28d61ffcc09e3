using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// After every LateUpdate, picks the live virtual camera (highest priority, ties to the latest
/// enabled) and puts the main camera there, blending for <see cref="BlendTime"/> seconds after a change.
/// A shake jolts the main camera about that pose without touching the virtual cameras, so whatever drives
/// them never feels it.
/// </summary>
public sealed class CameraBrain : RuntimeSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _stamp;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blend = 1f;
    private float _shakeStrength;
    private float _shakeLeft;
    private float _shakeLength;
    private float _shakeClock;

    /// <summary>The turn, in degrees, and the offset, in metres, of a shake at full strength.</summary>
    public const float ShakeAngle = 2.5f, ShakeOffset = 0.12f;

    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>The player's "camera shake" setting: off, shakes are ignored.</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>Seconds a cut between cameras takes; 0 cuts at once.</summary>
    public float BlendTime { get; set; } = 0.5f;

    public bool IsBlending => _blend < 1f;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>How strong the shake is now, 0..1.</summary>
    public float ShakeAmount => _shakeLeft <= 0f || _shakeLength <= 0f ? 0f : _shakeStrength * Square(_shakeLeft / _shakeLength);

    /// <summary>
    /// Shakes the main camera for <paramref name="seconds"/> (real time), <paramref name="strength"/> 0..1 dying
    /// away; a shake on top of a running one adds to what is left of it, up to 1.
    /// </summary>
    public void Shake(float strength, float seconds)
    {
        if (!ShakeEnabled || !(strength > 0f) || !(seconds > 0f) || !float.IsFinite(strength) || !float.IsFinite(seconds))
            return;
        _shakeStrength = MathF.Min(1f, ShakeAmount + strength);
        _shakeLeft = _shakeLength = MathF.Max(seconds, _shakeLeft);
    }

    private static float Square(float x) => x * x;

    /// <summary>Raised with the new and the previous live camera.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    internal void Add(VirtualCamera vc)
    {
        vc.EnabledStamp = ++_stamp;
        _cameras.Add(vc);
    }

    internal void Remove(VirtualCamera vc) => _cameras.Remove(vc);

    protected internal override void SceneUnloading(Scene scene)
    {
        LiveCamera = null;
        _blend = 1f;
        _shakeLeft = 0f;
    }

    /// <summary>The camera that would be live now.</summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        foreach (var vc in _cameras)
            if (best is null || vc.Priority > best.Priority || (vc.Priority == best.Priority && vc.EnabledStamp > best.EnabledStamp))
                best = vc;
        return best;
    }

    protected internal override void CameraPhase(float dt)
    {
        var camera = Runtime.FindSystem<RenderWorld>()?.MainCamera;
        var live = ChooseLive();
        if (live != LiveCamera)
        {
            var previous = LiveCamera;
            LiveCamera = live;
            if (camera is not null && previous is not null && BlendTime > 0f)
            {
                _fromPosition = camera.transform.position;
                _fromRotation = camera.transform.rotation;
                _fromFov = camera.fieldOfView;
                _blend = 0f;
            }
            else
                _blend = 1f;
            if (live is not null)
                CameraActivated?.Invoke(live, previous);
        }
        if (camera is null || live is null)
            return;
        var targetPos = live.transform.position;
        var targetRot = live.transform.rotation;
        if (_blend < 1f)
        {
            _blend = MathF.Min(1f, _blend + Runtime.Time.unscaledDeltaTime / BlendTime);
            var t = _blend * _blend * (3f - 2f * _blend);
            camera.transform.SetPositionAndRotation(Vector3.Lerp(_fromPosition, targetPos, t), Quaternion.Slerp(_fromRotation, targetRot, t));
            camera.fieldOfView = _fromFov + (live.fieldOfView - _fromFov) * t;
        }
        else
        {
            camera.transform.SetPositionAndRotation(targetPos, targetRot);
            camera.fieldOfView = live.fieldOfView;
        }
        if (_shakeLeft > 0f)
            ApplyShake(camera.transform, Runtime.Time.unscaledDeltaTime);
    }

    // A few sines of unrelated frequencies: a jolt that never repeats within a shake, and needs no randomness.
    private void ApplyShake(Transform t, float dt)
    {
        var amount = ShakeAmount;
        _shakeLeft -= dt;
        _shakeClock += dt;
        if (amount <= 0f)
            return;
        var c = _shakeClock;
        float Wave(float a, float b) => 0.6f * MathF.Sin(c * a) + 0.4f * MathF.Sin(c * b + 1.3f);
        var turn = Quaternion.CreateFromYawPitchRoll(
            Wave(71f, 113f) * ShakeAngle * amount * Mathf.Deg2Rad,
            Wave(83f, 127f) * ShakeAngle * amount * Mathf.Deg2Rad,
            Wave(59f, 97f) * ShakeAngle * 0.5f * amount * Mathf.Deg2Rad);
        var offset = new Vector3(Wave(67f, 109f), Wave(79f, 131f), Wave(61f, 89f) * 0.5f) * (ShakeOffset * amount);
        var rotation = t.rotation;
        t.SetPositionAndRotation(t.position + Vector3.Transform(offset, rotation), Quaternion.Normalize(rotation * turn));
    }
}
