/*
 * Runs the generated humanoid clips and their controller on a full skeleton and checks the motion
 * that results. A shared helper builds the bones, an event recorder and the Animator with root
 * motion on; tests then set parameters and step the host. Bone positions are compared with the
 * ground, the travelled distance and the other foot. The last tests sweep every listed state with
 * extreme parameter values and confirm that copies of a template do not share state.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

public class HumanoidClipTests
{
    private sealed class Steps : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// Foot positions are stored as each event arrives, because the bones will have moved on by
        /// the time a test inspects the list.
        /// </summary>
        public readonly List<(AnimationEvent Event, Vector3 Left, Vector3 Right)> Heard = new();
        public Transform FootL = null!;
        public Transform FootR = null!;

        public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent) =>
            Heard.Add((animationEvent, FootL.position, FootR.position));
    }

    private static (Animator Animator, Transform[] Bones, Steps Steps) SpawnHumanoid(GameHost host, HumanoidRig rig)
    {
        Animator animator = null!;
        Transform[] bones = null!;
        var steps = new Steps();
        host.BuildScene(s =>
        {
            var go = s.CreateObject("Man");
            bones = rig.BuildBones(go.transform);
            // The feet are assigned before the component joins the object, so no event can reach
            // it while they are still null.
            steps.FootL = bones[(int)HumanoidBone.FootL];
            steps.FootR = bones[(int)HumanoidBone.FootR];
            go.AddComponent(steps);
            animator = go.AddComponent<Animator>(a =>
            {
                a.runtimeAnimatorController = HumanoidClips.CreateController(rig);
                // Without root motion the gait would play on the spot, and the speed and
                // foot-slide checks would have no travel to measure.
                a.applyRootMotion = true;
            });
        });
        return (animator, bones, steps);
    }

    [Theory]
    [InlineData(1.8f, 0.5f, HumanoidClips.WalkSpeed)]
    [InlineData(1.8f, 1f, HumanoidClips.RunSpeed)]
    [InlineData(1.6f, 0.5f, HumanoidClips.WalkSpeed)]
    [InlineData(2.0f, 1f, HumanoidClips.RunSpeed)]
    public void Gait_root_speed_matches_the_stride_so_planted_feet_do_not_slide(float height, float forward, float speed)
    {
        using var host = new GameHost();
        var rig = new HumanoidRig(height);
        var (animator, bones, _) = SpawnHumanoid(host, rig);
        animator.SetFloat(HumanoidClips.Forward, forward);
        // A second of walking passes before measuring, which keeps the start-up out of the average
        // speed and the slide.
        host.RunSeconds(1f);
        var start = animator.transform.position;
        var feet = new[] { bones[(int)HumanoidBone.FootL], bones[(int)HumanoidBone.FootR] };
        // Holds where each foot came down, or null while it is in the air. Both start null, so a
        // foot already on the ground is anchored at the first measured frame.
        var planted = new Vector3?[2];
        var worstSlide = 0f;
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            for (var f = 0; f < 2; f++)
            {
                var p = feet[f].position;
                lowest = MathF.Min(lowest, p.Y);
                // an ankle at rest height is a foot flat on the ground
                if (p.Y < rig.AnkleHeight + 0.01f)
                {
                    // Only the first contact sets the anchor, so slide is the drift over the whole
                    // stance and not just since the previous frame. Lifting the foot clears it for
                    // the next step.
                    planted[f] ??= p;
                    var slide = new Vector2(p.X - planted[f]!.Value.X, p.Z - planted[f]!.Value.Z).Length();
                    worstSlide = MathF.Max(worstSlide, slide);
                }
                else
                    planted[f] = null;
            }
        }
        var travelled = animator.transform.position - start;
        // The 180 frames last 3 s at 60 a second, so distance over 3 is the mean speed, compared
        // to one decimal place.
        Assert.Equal(speed, travelled.Z / 3f, 1);
        Assert.InRange(worstSlide, 0f, 0.03f);
        // The lowest ankle is checked on both sides: below the range a foot sinks into the floor,
        // above it neither foot ever comes flat, and the slide check would pass with nothing
        // measured.
        Assert.InRange(lowest, rig.AnkleHeight - 0.01f, rig.AnkleHeight + 0.01f);
    }

    [Fact]
    public void Footsteps_alternate_and_each_lands_with_its_foot_in_front()
    {
        using var host = new GameHost();
        var (animator, _, steps) = SpawnHumanoid(host, new HumanoidRig());
        animator.SetFloat(HumanoidClips.Forward, 0.5f);
        host.RunSeconds(0.5f);
        // Drops the steps heard while the walk was getting under way, so the count covers just the
        // next 3 s: 3 / 0.95 × 2 is about 6.3, hence six or seven depending on phase.
        steps.Heard.Clear();
        host.RunSeconds(3f);

        var foot = steps.Heard.Where(h => h.Event.functionName == HumanoidClips.FootstepEvent).ToList();
        // 0.95 s a cycle, two steps each
        Assert.InRange(foot.Count, 6, 7);
        for (var i = 0; i < foot.Count; i++)
        {
            var (e, left, right) = foot[i];
            var isLeft = e.stringParameter == "Left";
            Assert.Equal(isLeft ? 0 : 1, e.intParameter);
            if (i > 0)
                Assert.NotEqual(foot[i - 1].Event.stringParameter, e.stringParameter);
            // The figure walks along +Z, so the foot with the larger Z is the one in front.
            Assert.True(isLeft ? left.Z > right.Z : right.Z > left.Z, $"step {i} ({e.stringParameter}) lands behind the other foot");
        }
    }

    [Fact]
    public void A_punch_while_walking_moves_only_the_upper_body_and_lands_once()
    {
        using var host = new GameHost();
        var (animator, bones, steps) = SpawnHumanoid(host, new HumanoidRig());
        animator.SetFloat(HumanoidClips.Forward, 0.5f);
        host.RunSeconds(0.5f);
        animator.SetTrigger(HumanoidClips.IsAttack);
        // Runs 0.04 s past the expected moment of impact, a little over two frames at 60 a second,
        // while the arm is still extended.
        host.RunSeconds(HumanoidClips.PunchImpact * 0.5f + 0.04f);

        // the right fist is out in front of the chest at impact
        var hand = bones[(int)HumanoidBone.HandR].position;
        var chest = bones[(int)HumanoidBone.Spine].position;
        Assert.True(hand.Z - chest.Z > 0.35f, $"fist only {hand.Z - chest.Z:0.00} m ahead");
        Assert.True(hand.Y > chest.Y, "the jab goes out at chest height");

        host.RunSeconds(1.5f);
        // Layer 1 plays the punch over the walk on layer 0. One attack event, continued footsteps,
        // layer 1 back in Empty and layer 0 still in Move together show that the punch ended
        // without disturbing the gait.
        Assert.Single(steps.Heard, h => h.Event.functionName == HumanoidClips.AttackEvent);
        Assert.Contains(steps.Heard, h => h.Event.functionName == HumanoidClips.FootstepEvent);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
    }

    /// <summary>
    /// Each row gives the trigger, the state it should enter and the seconds to allow for the
    /// return to Move, to which the test adds a margin of 0.3.
    /// </summary>
    public static TheoryData<string, string, float> Reactions => new()
    {
        { HumanoidClips.Select, "Select", 1.5f },
        { HumanoidClips.Hit, "Hit", 0.7f },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_reaction_trigger_plays_its_one_shot_and_returns_to_Move(string trigger, string state, float length)
    {
        using var host = new GameHost();
        var (animator, _, _) = SpawnHumanoid(host, new HumanoidRig());
        host.RunSeconds(0.2f);
        animator.SetTrigger(trigger);
        host.RunSeconds(0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        host.RunSeconds(length + 0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
        // The trigger must have been consumed on entry; if it stayed set, the reaction could start
        // again from Move.
        Assert.False(animator.GetBool(trigger));
    }

    [Fact]
    public void Every_state_and_parameter_extreme_gives_a_finite_pose_and_Move_plays_from_its_start()
    {
        using var host = new GameHost();
        var (animator, bones, _) = SpawnHumanoid(host, new HumanoidRig(1.7f, 1.3f));
        // Setting an unknown parameter only logs and changes nothing, so a missing name would let
        // the sweep below pass without testing it. The names are therefore confirmed first.
        foreach (var p in new[]
                 {
                     HumanoidClips.Forward, HumanoidClips.Turn, HumanoidClips.Crouch, HumanoidClips.OnGround, HumanoidClips.Jump,
                     HumanoidClips.JumpLeg, HumanoidClips.Select, HumanoidClips.Hit, HumanoidClips.Legs, HumanoidClips.IsAttack,
                     HumanoidClips.IsDance, HumanoidClips.IsFight, HumanoidClips.IsShoot,
                 })
            Assert.True(animator.HasParameter(p), p);

        var states = new[] { "Move", "Crouch", "Airborne", "OneLeg", "Dance", "Select", "Hit", "GetUpFaceUp", "GetUpFaceDown" };
        // Negative and very large values are included on purpose. Turn receives the negated value
        // and Jump three times it, so Jump runs from -15 to 120.
        var floats = new[] { -5f, 0f, 0.25f, 0.5f, 1f, 3.2f, 40f };
        var frame = 0;
        foreach (var state in states)
        {
            foreach (var value in floats)
            {
                animator.Play(state, 0, 0f);
                animator.SetFloat(HumanoidClips.Forward, value);
                animator.SetFloat(HumanoidClips.Turn, -value);
                animator.SetFloat(HumanoidClips.Jump, value * 3f);
                animator.SetFloat(HumanoidClips.JumpLeg, value);
                animator.SetFloat(HumanoidClips.Legs, value);
                // Here frame counts cases, not host frames. The different periods of 3, 5 and 2
                // mix fight, shoot and attack, and the combinations repeat after 30 of the 63
                // cases.
                animator.SetBool(HumanoidClips.IsFight, frame % 3 == 0);
                animator.SetBool(HumanoidClips.IsShoot, frame % 5 == 0);
                if (frame++ % 2 == 0)
                    animator.SetTrigger(HumanoidClips.IsAttack);
                for (var i = 0; i < 25; i++)
                {
                    host.RunFrame();
                    // Checked after each of the 25 frames, since a transition may leave the
                    // requested state and a bad value could appear only during the blend. The
                    // message names the state asked for, which may no longer be the one playing.
                    Assert.True(animator.pose!.IsFinite(), $"{state} at {value}");
                }
                // The pose holds local values; this looks at the world transforms of the bones,
                // where a bad parent would spread to its children.
                Assert.All(bones, b => Assert.True(b.rotation.IsFinite() && b.position.IsFinite(), $"{b.name} in {state}"));
            }
        }

        animator.SetFloat(HumanoidClips.Legs, 2f);
        animator.Play("Move", 0, 0f);
        // No frame runs between Play and this read, so the time must be exactly 0 even after the
        // sweep left the Animator in another state.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move"));
        Assert.Equal(0f, info.normalizedTime);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_parameters_and_playback()
    {
        using var host = new GameHost();
        var rig = new HumanoidRig();
        var template = GameObject.CreateTemplate("Man");
        rig.BuildBones(template.transform);
        template.AddComponent<Animator>(a => a.runtimeAnimatorController = HumanoidClips.CreateController(rig));
        // The scene is left empty, so the two copies made below are the only figures in it.
        host.BuildScene(_ => { });

        var a = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var b = host.Runtime.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Animator>()!;
        // Only the first copy is told to dance; the second must stay in Move through the same
        // frames, with its flag still false.
        a.SetBool(HumanoidClips.IsDance, true);
        host.RunSeconds(0.5f);

        Assert.False(b.GetBool(HumanoidClips.IsDance));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Move"));
        Assert.NotSame(a.pose, b.pose);
        // The copy's bones must lead up to its own transform. Bones still bound to the template
        // would animate the wrong skeleton.
        Assert.Same(a.bones[0]!.root, a.transform);
    }
}
