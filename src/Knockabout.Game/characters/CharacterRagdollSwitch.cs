using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Characters;

/// <summary>A diagnostic probe: logs how many bodies a box sweep at the origin finds, and ground triggers.</summary>
public sealed class CharacterRagdollSwitch : Behaviour
{
    public RagdollController? _ragdoll;
    public int _layerMask = PhysicsWorld.DefaultRaycastLayers;
    public RaycastHit[] _hits = new RaycastHit[8];

    protected override void Update()
    {
        var n = this.Physics().BoxCastNonAlloc(Vector3.Zero, new Vector3(3f), Vector3.UnitZ, _hits, Quaternion.Identity, 3f, _layerMask);
        Log.Info(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == 3)
            Log.Info("GROUND");
    }
}
