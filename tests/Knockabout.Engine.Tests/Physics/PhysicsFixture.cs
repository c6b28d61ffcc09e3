/*
 * Sets up the world that the physics tests share in form but not in state: each fixture owns a
 * host of its own and ends it in Dispose. Box and Sphere put objects straight into the running
 * scene, and the caller steps time through Host. Whether an object can move depends on the mass
 * argument alone.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>A headless host with a floor, and helpers to add boxes, spheres and bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(bool floor = true)
    {
        Host = new GameHost();
        // The order matters: Box works through Host, so the host and its empty scene must exist
        // before the floor is added.
        Host.BuildScene(_ => { });
        World = Host.Runtime.GetSystem<PhysicsWorld>();
        // Half of the height of 1 lies below y = -0.5, so the floor's top is at y = 0. It reaches
        // 20 m out on each side.
        if (floor)
            Floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
    }

    public GameHost Host { get; }

    public PhysicsWorld World { get; }

    public GameObject? Floor { get; }

    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, float? mass = null,
        Quaternion? rotation = null)
    {
        var go = Host.Runtime.CreateObject(name);
        go.layer = layer;
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>(c =>
        {
            c.size = size;
            c.isTrigger = trigger;
        });
        // Without a mass no Rigidbody is added and the object stays fixed scenery, as the floor
        // does.
        if (mass is { } m)
            go.AddComponent<Rigidbody>(r => r.mass = m);
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, float? mass = null, int layer = 0)
    {
        var go = Host.Runtime.CreateObject(name);
        go.layer = layer;
        go.transform.position = position;
        go.AddComponent<SphereCollider>(c => c.radius = radius);
        if (mass is { } m)
            go.AddComponent<Rigidbody>(r => r.mass = m);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
