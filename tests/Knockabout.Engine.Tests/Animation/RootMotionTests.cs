/*
 * Checks where a clip's root velocity ends up for each mix of move handler and applyRootMotion.
 * The walk clip moves 2 units a second along its own Z, and one simulated second later the travel
 * is read from either the handler's running total or the transform.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

public class RootMotionTests
{
    private sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 Total;
        public int Calls;

        public void OnAnimatorMove(Animator animator)
        {
            Total += animator.deltaPosition;
            Calls++;
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Root_motion_goes_to_the_move_handler_instead_of_the_transform(bool withHandler, bool applyRootMotion)
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        layer.AddState("Walk", new AnimationClip("Walk", 1f, true, (_, pose) => pose.RootVelocity = new Vector3(0f, 0f, 2f)));
        var mover = new Mover();
        var a = withHandler ? AnimTestRig.Spawn(host, c, mover) : AnimTestRig.Spawn(host, c);
        a.applyRootMotion = applyRootMotion;
        // The quarter turn brings the clip's +Z velocity out as world +X, so a delta left
        // unrotated would show up in Z and fail.
        a.transform.rotation = VectorMath.AngleAxis(90f, Vector3.UnitY); // facing +X

        host.RunSeconds(1f);

        var moved = a.transform.position;
        if (withHandler)
        {
            // With a handler the transform stays put even when applyRootMotion is true.
            Assert.Equal(Vector3.Zero, moved);
            Assert.Equal(60, mover.Calls);
            Assert.Equal(2f, mover.Total.X, 2);
            Assert.Equal(0f, mover.Total.Z, 2);
        }
        else
            Assert.Equal(applyRootMotion ? 2f : 0f, moved.X, 2);
    }
}
