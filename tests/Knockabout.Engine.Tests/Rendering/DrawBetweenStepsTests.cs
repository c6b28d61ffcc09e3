/*
 * Checks where a physics body is drawn when frames come more often than physics steps. FallingBox
 * drops a box with no floor at a quarter of the playback rate, and the tests compare RenderWorld's
 * draw matrix with the box's transform after each frame. They cover smooth motion between steps, a
 * teleport, and the cases where the drawn and real poses must be equal.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Rendering;

public class DrawBetweenStepsTests
{
    private static (PhysicsFixture F, GameObject Box, MeshRenderer Drawn, RenderWorld World) FallingBox()
    {
        var f = new PhysicsFixture(floor: false);
        var box = f.Box("Box", new Vector3(0, 50, 0), Vector3.One, mass: 1f);
        var drawn = box.AddComponent<MeshRenderer>();
        f.Host.Runtime.Time.playbackRate = 0.25f;
        return (f, box, drawn, f.Host.Runtime.GetSystem<RenderWorld>());
    }

    [Fact]
    public void At_a_quarter_rate_a_falling_body_is_drawn_between_its_two_last_steps_while_its_transform_keeps_the_real_pose()
    {
        var (f, box, drawn, world) = FallingBox();
        using var _ = f;
        // last is the real height after the newest step and before the one preceding it; together
        // they bound where the box may be drawn.
        float before = float.NaN, last = box.transform.position.Y, lastDrawn = float.MaxValue;
        var steps = 0;
        for (var i = 0; i < 24; i++)
        {
            var stepped = f.World.StepCount;
            f.Host.RunFrame();
            var real = box.transform.position.Y;
            // A change in StepCount is what marks a new pose, so the bounds shift only on frames
            // that really stepped.
            if (f.World.StepCount != stepped)
            {
                steps++;
                before = last;
                last = real;
            }
            var y = world.DrawMatrix(drawn).Translation.Y;
            if (steps < 2)
                continue;
            // The box is falling, so the newer height is the lower bound and the older one the
            // upper.
            Assert.InRange(y, last, before);
            // every frame moves on, where the real pose only moves every fourth
            Assert.True(y < lastDrawn, $"frame {i}: drawn at {y}, the frame before at {lastDrawn}");
            lastDrawn = y;
        }
        // 24 frames at a quarter rate make about 6 steps, with one either way for where the first
        // step falls.
        Assert.InRange(steps, 5, 7);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teleported_body_is_drawn_where_it_was_put_and_never_smeared_from_where_it_was(bool throughTheBody)
    {
        var (f, box, drawn, world) = FallingBox();
        using var _ = f;
        var body = box.GetComponent<Rigidbody>()!;
        // The sideways speed gives the box a z that differs from the target's, so a blend with the
        // old place would show in Z as well as in X.
        body.velocity = new Vector3(0, 0, 3);
        f.Host.RunFrames(9);
        var to = new Vector3(20, 50, 0);
        if (throughTheBody)
            body.position = to;
        else
            box.transform.position = to;
        // The first pass draws before any frame has run, so the teleport must show at once and not
        // only after the next step.
        for (var i = 0; i < 12; i++)
        {
            var m = world.DrawMatrix(drawn).Translation;
            // Nothing moves the box along X, so any other value would be a mix with the old x of
            // 0.
            Assert.Equal(20f, m.X, 4);
            // nothing of the old place (z near 0.4 and growing) comes through into the new one
            Assert.InRange(m.Z, box.transform.position.Z - 0.06f, box.transform.position.Z + 1e-4f);
            f.Host.RunFrame();
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.25f, true)]
    public void A_body_is_drawn_where_it_is_when_a_step_comes_every_frame_or_the_game_is_paused(float rate, bool paused)
    {
        var (f, box, drawn, world) = FallingBox();
        using var _ = f;
        f.Host.Runtime.Time.playbackRate = rate;
        f.Host.RunFrames(10);
        // Pausing comes after ten frames at the quarter rate, when the drawn pose may lag behind
        // the real one; from the next frame on the two must match exactly.
        f.Host.Runtime.Time.paused = paused;
        for (var i = 0; i < 6; i++)
        {
            f.Host.RunFrame();
            Assert.Equal(box.transform.position, world.DrawMatrix(drawn).Translation);
        }
    }
}
