/*
 * Checks how a CharacterController moves over floors, walls, slopes and steps. Each test builds
 * its obstacles in a PhysicsFixture, places a character with Character, drives it with Walk and
 * then reads its position and flags. Walk pairs one Move with one host frame, so distances follow
 * from speed times frames at 60 a second. Speeds and frame counts are chosen so that an unhindered
 * character would go well past the obstacle.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Character(PhysicsFixture f, Vector3 feet)
    {
        var go = f.Host.Runtime.CreateObject("Hero");
        // The tests read the feet as one unit below the transform, so 1.05 starts them 0.05 above
        // the given point.
        go.transform.position = feet + new Vector3(0, 1.05f, 0);
        return go.AddComponent<CharacterController>();
    }

    private static void Walk(PhysicsFixture f, CharacterController cc, Vector3 perSecond, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Move takes a displacement, so a speed is cut to a sixtieth of a second. The constant
            // 5 down keeps the character pressed on the ground: a walk of (0, 0, 2) becomes about
            // (0, -0.083, 0.033) a frame.
            cc.Move((perSecond + new Vector3(0, -5, 0)) / 60f);
            f.Host.RunFrame();
        }
    }

    [Fact]
    public void It_lands_on_the_ground_and_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var cc = Character(f, new Vector3(0, 0.5f, 0));
        Walk(f, cc, Vector3.Zero, 20);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0.95f, 1.1f);

        // Two seconds at 2 m/s each way would reach x = 4, z = 4, but the wall's near face is at z
        // = 3 - 0.5 = 2.5.
        Walk(f, cc, new Vector3(2, 0, 2), 120);
        var p = cc.transform.position;
        Assert.InRange(p.Z, 1.9f, 2.5f);
        Assert.True(p.X > 3f, $"should have slid along the wall, at {p}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_gentle_slopes_and_stops_at_steep_ones(float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        var rad = degrees * MathF.PI / 180f;
        // a long ramp rising along +Z, starting at z = 2
        var length = 10f;
        // The centre lies half a length up the slope from z = 2. At 30 degrees that is y = 0.5 * 5
        // - 0.25 = 2.25 and z of about 6.33.
        var centre = new Vector3(0, MathF.Sin(rad) * length / 2f - 0.25f, 2f + MathF.Cos(rad) * length / 2f);
        f.Box("Ramp", centre, new Vector3(6, 0.5f, length), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -rad));
        var cc = Character(f, Vector3.Zero);
        Walk(f, cc, new Vector3(0, 0, 3), 120);
        var y = cc.transform.position.Y - 1f;
        if (climbs)
            Assert.True(y > 1f, $"should have climbed, feet at {y}");
        else
            Assert.True(y < 0.5f, $"should have stopped, feet at {y}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.4f, false)] // low enough for the rounded bottom to rest on its edge, still too high
    [InlineData(0.6f, false)]
    public void It_climbs_a_step_lower_than_its_step_offset_but_not_a_higher_one(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Box("Step", new Vector3(0, stepHeight / 2f, 3), new Vector3(2, stepHeight, 2));
        var cc = Character(f, Vector3.Zero);
        Assert.Equal(0.3f, cc.stepOffset);
        // The step's front face is at z = 2 and the walk would cover 3 m, so only a blocked
        // character ends before 1.6.
        Walk(f, cc, new Vector3(0, 0, 2), 90);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f && p.Y - 1f > stepHeight - 0.05f, $"should stand on the step, at {p}");
            Assert.True(cc.isGrounded);
        }
        else
            Assert.True(p.Z < 1.6f && p.Y < 1.1f, $"should have stopped at the step, at {p}");
    }
}
