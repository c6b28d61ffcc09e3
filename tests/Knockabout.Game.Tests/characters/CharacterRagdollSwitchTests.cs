using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

/// <summary>The diagnostic probe: it only writes to the log, and what it writes is all there is to check.</summary>
public class CharacterRagdollSwitchTests
{
    [Fact]
    public void Every_frame_it_logs_how_many_bodies_the_sweep_ahead_of_the_origin_meets_and_a_trigger_on_layer_3_logs_ground()
    {
        const int GroundLayer = 3;
        using var g = new GameFixture((s, _) =>
        {
            GameObject Box(string name, Vector3 at, int layer = 0)
            {
                var go = s.CreateObject(name);
                go.layer = layer;
                go.transform.position = at;
                go.AddComponent<BoxCollider>();
                return go;
            }
            // the sweep: a 6 m box at the origin moved 3 m along +Z
            Box("InReach", new Vector3(0f, 0f, 5f));
            Box("BeyondReach", new Vector3(0f, 0f, 12f));
            Box("IgnoredByRays", new Vector3(1.5f, 0f, 5f), PhysicsWorld.IgnoreRaycastLayer);
            // far to the sides, two probes fall through their floors: only the layer 3 one is ground
            Box("Ground", new Vector3(-20f, 0f, 0f), GroundLayer);
            Box("Crate", new Vector3(20f, 0f, 0f));
            foreach (var x in new[] { -20f, 20f })
            {
                var probe = s.CreateObject("Probe");
                probe.transform.position = new Vector3(x, 3f, 0f);
                probe.AddComponent<SphereCollider>(c => c.isTrigger = true).radius = 0.3f;
                probe.AddComponent<Rigidbody>();
                probe.AddComponent<CharacterRagdollSwitch>();
            }
        });
        var before = g.Host.Log.Entries.Count;
        g.Host.RunFrames(60);
        var lines = g.Host.Log.Entries.Skip(before).Select(e => e.Message).ToArray();
        Assert.Equal(2 * 60, lines.Count(l => l == "1"));
        Assert.Equal(1, lines.Count(l => l == "GROUND"));
    }
}
