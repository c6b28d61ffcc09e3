using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>A structure held frozen until the tutorial lets it fall, with a camera that cuts to it as it goes.</summary>
public sealed class Construction : Behaviour
{
    public List<Rigidbody?> _objects = new();
    public VirtualCamera? Camera;

    // scene data the structure carries but does not use
    public UseObject? DestroyObject;
    public float Delay;
    public ConfigureButton? Button;

    protected override void Start()
    {
        Deactivate();
        if (Camera is not null)
            Camera.Priority = 0;
    }

    public void Activate()
    {
        SetKinematic(false);
        if (Camera is not null)
            Camera.Priority = 1;
    }

    public void Deactivate() => SetKinematic(true);

    public void DisableCamera()
    {
        if (Camera is not null)
            Camera.Priority = 0;
    }

    private void SetKinematic(bool frozen)
    {
        foreach (var body in _objects)
            if (body is { IsDestroyed: false })
                body.isKinematic = frozen;
    }
}
