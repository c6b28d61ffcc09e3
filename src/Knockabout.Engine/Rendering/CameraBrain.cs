using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// After every LateUpdate, picks the live virtual camera (highest priority, ties to the latest
/// enabled) and puts the main camera there, blending for <see cref="BlendTime"/> seconds after a change.
/// </summary>
public sealed class CameraBrain : RuntimeSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _stamp;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blend = 1f;

    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>Seconds a cut between cameras takes; 0 cuts at once.</summary>
    public float BlendTime { get; set; } = 0.5f;

    public bool IsBlending => _blend < 1f;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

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
    }
}
