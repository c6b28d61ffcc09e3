using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A place the main camera can be put. The enabled one with the highest priority is live (ties go to
/// the one enabled last); the brain blends the camera over to it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private CameraBrain? _brain;
    private int _priority = 10;

    internal long EnabledStamp;

    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>Vertical field of view the camera takes while this one is live.</summary>
    public float fieldOfView { get; set; } = 60f;

    public bool IsLive => _brain?.LiveCamera == this;

    protected override void OnCopied() => _brain = null;

    protected override void OnEnable()
    {
        _brain = Runtime.GetSystem<CameraBrain>();
        _brain.Add(this);
    }

    protected override void OnDisable() => _brain?.Remove(this);
}
