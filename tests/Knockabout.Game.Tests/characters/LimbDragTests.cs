/*
 * Drives the full sandbox by touch: it projects a standing character's forearm to the screen,
 * presses there, drags upwards and lets go. Ragdoll state, pin weight and body heights then show
 * the body going limp, hanging and getting up again.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

public class LimbDragTests
{
    // screen rays struck the locomotion capsule around the limbs: neither the part nor the drag tool got the finger
    [Fact]
    public void A_finger_dragging_a_forearm_up_hangs_the_body_from_it_and_it_gets_up_2_2_seconds_after_letting_go()
    {
        using var f = new SandboxFixture(1280, 720);
        var spawner = f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!;
        var c = spawner.Spawn(spawner._templates[0], new Vector3(0f, 0f, -16f))!;
        f.Host.RunSeconds(5f);
        var r = c._ragdoll!;
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        var arm = r.muscles[(int)HumanoidBone.ForeArmR].rigidbody;
        var start = arm.position;
        var at = f.Parts.Camera.WorldToScreenPoint(start);
        // The touch must land on the visible screen, or the drag would test nothing.
        Assert.InRange(at.Y, 0f, 720f);

        f.Host.TouchDown(0, at.X, at.Y);
        f.Host.RunFrame();
        for (var i = 1; i <= 12; i++)
        {
            // Twelve moves of 12 pixels end at 144, where the finger is lifted below.
            f.Host.TouchMove(0, at.X, at.Y + i * 12f);
            f.Host.RunFrame();
        }
        Assert.Equal(RagdollState.Dead, r.state);
        Assert.Equal(0f, r.balance.pinWeight);
        Assert.True(arm.position.Y > start.Y + 0.5f, $"the forearm rose only {arm.position.Y - start.Y:F2} m with the finger");

        f.Host.TouchUp(0, at.X, at.Y + 144f);
        f.Host.RunFrame();
        // With the next wait this brackets the 2.2 s delay: still limp after about 2.1 s, alive
        // after about 2.3 s.
        f.Host.RunSeconds(2.1f);
        Assert.Equal(RagdollState.Dead, r.state);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(RagdollState.Alive, r.state);
        // the get-up clip takes a couple of seconds more
        f.Host.RunSeconds(4f);
        Assert.Equal(BalanceState.Balanced, r.balance.balanceState);
        // Head height confirms it really stands, beyond what the balance state reports.
        Assert.InRange(r.muscles[(int)HumanoidBone.Head].rigidbody.position.Y, 1.4f, 2f);
    }
}
