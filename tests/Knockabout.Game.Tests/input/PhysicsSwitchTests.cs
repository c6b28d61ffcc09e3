/*
 * Covers PhysicsSwitch with and without a Rigidbody: the missing one must be logged at start, and
 * CheckVelocity must halt a moving body and run for three seconds.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

public class PhysicsSwitchTests
{
    [Fact]
    public void Without_a_body_it_fails_at_start_with_its_message_and_with_one_its_routine_stops_the_body_and_ends_3_s_later()
    {
        PhysicsSwitch brake = null!;
        Rigidbody body = null!;
        using var g = new GameFixture((s, _) =>
        {
            s.CreateObject("Sign").AddComponent<PhysicsSwitch>();
            var crate = s.CreateObject("Crate");
            crate.transform.position = new Vector3(0f, 5f, 0f);
            crate.AddComponent<BoxCollider>();
            body = crate.AddComponent<Rigidbody>(rb => rb.useGravity = false);
            brake = crate.AddComponent<PhysicsSwitch>();
        });
        g.Host.RunFrame();
        // the sign has no body; the crate does and starts quietly
        Assert.Equal(1, g.Host.Log.Count("На этом объкте нет Rigidbody"));

        body.velocity = new Vector3(4f, 0f, 0f);
        var routine = brake.StartCoroutine(brake.CheckVelocity())!;
        // No frame has run since the routine was started, so its first step must execute inside
        // StartCoroutine.
        Assert.Equal(Vector3.Zero, body.velocity);
        g.Host.RunSeconds(2.9f);
        Assert.False(routine.IsDone);
        // Brings the total to 3.1 s, so the two checks bracket the end between 2.9 and 3.1.
        g.Host.RunSeconds(0.2f);
        Assert.True(routine.IsDone);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.position);
    }
}
