/*
 * Builds animation clips from formulas instead of recorded data: each factory returns a sampler
 * that takes a phase or one-shot time from 0 to 1 and writes joint angles in degrees and offsets
 * in metres into the pose it is given. Gait, Hop and GetUp work out their rig-dependent lengths
 * once, outside the lambda, and the sampler captures them. Where legs are placed by poser.Leg, the
 * hips must be written first, because the solver reads their offset and rotation from the same
 * pose. Rot and Offset overwrite a bone's value, so a later write wins; Wave uses this to lay its
 * gesture over Idle, and Jab to lay its punch over GuardPose. Guard, Jab and Aim write only the
 * spine, head and arms.
 */
using System.Numerics;
using static Knockabout.Engine.Animation.HumanoidBone;
using static Knockabout.Engine.Animation.HumanoidPoser;

namespace Knockabout.Engine.Animation;

/// <summary>The procedural humanoid motions, as clip samplers bound to one rig.</summary>
internal static class HumanoidMotions
{
    /// <summary>
    /// Turns a phase into radians. The looping clips multiply it by whole numbers, so phase 1 lands
    /// on the same pose as phase 0; a fractional multiple would make the loop jump.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A walking or running cycle. Left foot strikes at 0, right at 0.5. Stance feet move back at exactly the
    /// root speed and the legs are solved to reach them, so the feet stay planted; the pelvis rides as high as
    /// the stance legs allow, which gives the bob.
    /// </summary>
    public static ClipSampler Gait(HumanoidPoser poser, GaitParams g)
    {
        var rig = poser.Rig;
        // Solving for slightly less than the full leg keeps a bend in the knee; at full length the
        // knee would snap straight.
        var reachLength = rig.LegLength * 0.985f;
        // A foot is down for Stance * Period seconds and must cover Speed times that, half in
        // front and half behind. Speed 1.4, stance 0.6 and period 1 give 0.42 m each way.
        var halfTravel = g.Speed * g.Stance * g.Period * 0.5f;
        var restJoint = poser.HipJointHeight;
        var baseJoint = restJoint - g.Drop;
        // How far the ankle rises as the heel peels off the ground, scaled from the foot's length
        // and toe-off angle. Nearly standing still (0.05 or less) it is zero, so the feet stay
        // flat.
        var heelLift = g.Speed > 0.05f ? rig.FootLength * MathF.Sin(g.ToeOff * MathF.PI / 180f) * 0.6f : 0f;
        var contactZ = halfTravel - g.StanceShift;
        // Highest hip joint from which the leg still reaches the ankle at foot strike. For a 1.8 m
        // rig with contactZ 0.4: 0.08 + sqrt(0.788² - 0.4²), about 0.76 m.
        var contactReach = rig.AnkleHeight + MathF.Sqrt(MathF.Max(0f, reachLength * reachLength - contactZ * contactZ));
        // Share of the full bob already applied at phase 0, when the left foot strikes. A LowPoint
        // of 0.25 would make it 0, so the floor of 0.2 keeps the division below from blowing up.
        var factor = MathF.Max(0.2f, 0.5f + 0.5f * MathF.Cos(2f * Tau * -g.LowPoint));
        // Solves baseJoint - bob * factor = contactReach, so the pelvis is low enough at foot
        // strike by itself. With baseJoint 0.85, reach 0.76 and factor 1 the bob is 0.09 m; the
        // clamp keeps some motion in a slow walk and limits a long stride.
        var bob = Math.Clamp((baseJoint - contactReach) / factor, 0.004f, 0.1f);
        // Without travel the feet step in place, so the stance is not shifted either.
        var shift = halfTravel > 0f ? g.StanceShift : 0f;

        return (p, pose) =>
        {
            var (zl, yl, pl, sl) = Foot(p);
            // The right foot runs the same cycle half a period later; at p = 0.7 it is at 0.2.
            // Frac keeps the phase below 1, as Foot expects.
            var (zr, yr, pr, sr) = Foot(Frac(p + 0.5f));

            // The doubled frequency gives two dips per cycle, one for each step, lowest at
            // LowPoint and half a cycle after it.
            var joint = baseJoint - bob * (0.5f + 0.5f * MathF.Cos(2f * Tau * (p - g.LowPoint)));
            // Only a planted foot limits the pelvis. Without this cap the solver would run out of
            // leg and the foot would lift or slide; a swinging foot has no such need.
            if (sl)
                joint = MathF.Min(joint, Reach(zl, yl));
            if (sr)
                joint = MathF.Min(joint, Reach(zr, yr));

            // Is 1 when the left foot is furthest forward and -1 half a cycle later; it drives the
            // pelvis yaw and the arms.
            var c = MathF.Cos(Tau * p);
            // Peaks halfway through the left foot's stance, so the sway carries the pelvis over
            // whichever leg bears the weight.
            var mid = MathF.Cos(Tau * (p - g.Stance * 0.5f));
            var yaw = g.PelvisYaw * c;
            var roll = -g.PelvisRoll * mid - g.Turn * 6f;
            // Pose offsets are relative to rest, so the wanted joint height is turned into a
            // difference from the rest joint height.
            Offset(pose, Hips, new Vector3(-g.Sway * mid, joint - restJoint, 0f));
            Rot(pose, Hips, g.Lean * 0.25f, yaw, roll);

            var left = poser.FootRest(true, g.Width);
            var right = poser.FootRest(false, g.Width);
            poser.Leg(pose, true, new Vector3(left.X, left.Y + yl, zl), pl);
            poser.Leg(pose, false, new Vector3(right.X, right.Y + yr, zr), pr);

            // Spine and head undo the pelvis: yaw sums to 1 - 1.8 + 0.8 = 0, so the head keeps
            // facing ahead while the chest turns against the hips. Lean reaches its full value at
            // the chest (0.25 + 0.75), and the head takes back 0.6 of it.
            Rot(pose, Spine, g.Lean * 0.75f, -yaw * 1.8f + g.Turn * 8f, -roll * 0.6f);
            Rot(pose, Head, -g.Lean * 0.6f, yaw * 0.8f + g.Turn * 18f, -roll * 0.3f);

            // arms swing against the legs: left arm back while the left leg is forward
            Rot(pose, UpperArmL, g.ArmSwing * c, 0f, -6f - g.ArmSwing * 0.1f);
            Rot(pose, UpperArmR, -g.ArmSwing * c, 0f, 6f + g.ArmSwing * 0.1f);
            // The elbow folds further only while its own arm is in front, by up to 0.6 of the
            // swing angle.
            Rot(pose, ForeArmL, -(g.Elbow + g.ArmSwing * 0.6f * MathF.Max(0f, -c)));
            Rot(pose, ForeArmR, -(g.Elbow + g.ArmSwing * 0.6f * MathF.Max(0f, c)));
            Pair(pose, HandL, HandR, -6f, 0f, 0f);

            // Must stay the same speed that halfTravel was computed from, or the planted feet will
            // skate.
            pose.RootVelocity = new Vector3(0f, 0f, g.Speed);
            pose.RootYawVelocity = g.TurnRate;
        };

        // Hip joint height at which the leg just reaches an ankle z ahead or behind. When z
        // exceeds the leg's reach the root is held at 0 rather than becoming NaN.
        float Reach(float z, float lift) =>
            rig.AnkleHeight + lift + MathF.Sqrt(MathF.Max(0f, reachLength * reachLength - z * z));

        (float Z, float Lift, float Pitch, bool Stance) Foot(float q)
        {
            if (q < g.Stance)
            {
                var u = q / g.Stance;
                // Linear on purpose: 2 * halfTravel over the stance time is exactly the root
                // speed, so easing here would make the foot slide.
                var z = halfTravel - shift - 2f * halfTravel * u;
                var toe = Smooth(0.65f, 1f, u);
                // The first 12% of stance rolls the foot from heel strike down to flat; it then
                // stays flat until 65%, when toe starts to tip it on to the toes.
                var pitch = u < 0.12f ? -g.HeelStrike * (1f - Smooth(u / 0.12f)) : g.ToeOff * toe;
                return (z, heelLift * toe, halfTravel > 0f ? pitch : 0f, true);
            }
            else
            {
                var u = (q - g.Stance) / (1f - g.Stance);
                // Starts and ends where the stance path ends and starts, so the foot does not jump
                // at either change.
                var z = -halfTravel - shift + 2f * halfTravel * Smooth(u);
                // Begins at heelLift, where stance left off, and fades that out while the step arc
                // is added. The 0.8 power moves the top of the arc forward to u of about 0.42.
                var lift = heelLift * (1f - u) + g.Lift * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f));
                // Blends from the toe-off pitch to the heel-strike pitch, matching stance at both
                // ends.
                var pitch = g.ToeOff + (-g.HeelStrike - g.ToeOff) * Smooth(u);
                return (z, lift, halfTravel > 0f ? pitch : 5f * MathF.Sin(MathF.PI * u), false);
            }
        }
    }

    /// <summary>Standing: breathing, a slow sway of the weight and the head looking about.</summary>
    public static ClipSampler Idle(HumanoidPoser poser) => (p, pose) =>
    {
        // Three breaths to one sway of the weight in each loop.
        var breath = MathF.Sin(Tau * 3f * p);
        var sway = MathF.Sin(Tau * p);
        // The hips stay 8 to 16 mm below rest, which leaves the knees a little slack for the sway.
        Offset(pose, Hips, new Vector3(0.015f * sway, -0.012f + 0.004f * breath, 0f));
        Rot(pose, Hips, 1f, 2f * sway, 1.5f * sway);
        var left = poser.FootRest(true, 1.15f);
        var right = poser.FootRest(false, 1.15f);
        poser.Leg(pose, true, left + new Vector3(0f, 0f, 0.03f), 0f, -6f);
        poser.Leg(pose, false, right + new Vector3(0f, 0f, -0.02f), 0f, 8f);
        Rot(pose, Spine, 2f + 1.5f * breath, -1.5f * sway, -1.2f * sway);
        // The 1.3 radian lead keeps the head from turning in step with the body.
        Rot(pose, Head, -2f - breath, 8f * MathF.Sin(Tau * p + 1.3f), 1.5f * sway);
        Pair(pose, UpperArmL, UpperArmR, 2f + 1.5f * breath, 0f, -6f - breath);
        Pair(pose, ForeArmL, ForeArmR, -10f - 2f * breath, 0f, 0f);
        Pair(pose, HandL, HandR, -5f, 0f, 0f);
    };

    /// <summary>In the air: tucked while rising, reaching for the ground while falling; <paramref name="leg"/> picks the leading leg.</summary>
    public static ClipSampler Air(float vertical, float leg) => (p, pose) =>
    {
        var wobble = MathF.Sin(Tau * p);
        // Blends three key values by vertical: 1 gives rising, 0 apex, -1 falling. For V(-65, -45,
        // -25), 0.5 gives -55 and -0.5 gives -35. Nothing is clamped, so values beyond ±1
        // extrapolate.
        float V(float rising, float apex, float falling) =>
            vertical >= 0f ? apex + (rising - apex) * vertical : apex + (falling - apex) * -vertical;
        // Zero counts as left leading.
        var leadLeft = leg >= 0f;
        var (leadThigh, leadKnee, leadFoot) = (V(-65f, -45f, -25f), V(85f, 60f, 25f), V(20f, 10f, -5f));
        var (trailThigh, trailKnee, trailFoot) = (V(15f, 5f, -10f), V(75f, 50f, 20f), V(30f, 15f, 0f));
        Rot(pose, Hips, V(-4f, 0f, -6f), 0f, 0f);
        Rot(pose, leadLeft ? UpperLegL : UpperLegR, leadThigh + wobble, 0f, leadLeft ? -4f : 4f);
        Rot(pose, leadLeft ? LowerLegL : LowerLegR, leadKnee);
        Rot(pose, leadLeft ? FootL : FootR, leadFoot);
        Rot(pose, leadLeft ? UpperLegR : UpperLegL, trailThigh - wobble, 0f, leadLeft ? 4f : -4f);
        Rot(pose, leadLeft ? LowerLegR : LowerLegL, trailKnee);
        Rot(pose, leadLeft ? FootR : FootL, trailFoot);
        Rot(pose, Spine, V(6f, 2f, -6f));
        Rot(pose, Head, V(-12f, -4f, 10f));
        // the arm opposite the leading leg goes forward
        var lead = V(-55f, -35f, -20f);
        var trail = V(25f, 10f, -10f);
        var spread = V(20f, 40f, 70f) + 4f * wobble;
        Rot(pose, UpperArmL, leadLeft ? trail : lead, 0f, -spread);
        Rot(pose, UpperArmR, leadLeft ? lead : trail, 0f, spread);
        Pair(pose, ForeArmL, ForeArmR, V(-45f, -30f, -15f), 0f, 0f);
    };

    /// <summary>Hopping on the left leg (the right one is gone or useless), arms out for balance.</summary>
    public static ClipSampler Hop(HumanoidPoser poser, float speed, float period)
    {
        var rig = poser.Rig;
        const float stance = 0.5f;
        // The same stride rule as in Gait, with the one foot down for half the cycle.
        var halfTravel = speed * stance * period * 0.5f;
        var restJoint = poser.HipJointHeight;
        var baseJoint = restJoint - 0.04f;
        var reachLength = rig.LegLength * 0.985f;
        return (p, pose) =>
        {
            float z, lift, joint;
            if (p < stance)
            {
                var u = p / stance;
                z = halfTravel - 2f * halfTravel * u;
                lift = 0f;
                // The knee gives by up to 7 cm in mid-stance to absorb the landing, but the hip
                // never rises above what the leg can reach.
                joint = MathF.Min(baseJoint - 0.07f * MathF.Sin(MathF.PI * u),
                    rig.AnkleHeight + MathF.Sqrt(MathF.Max(0f, reachLength * reachLength - z * z)));
            }
            else
            {
                var u = (p - stance) / (1f - stance);
                z = -halfTravel + 2f * halfTravel * Smooth(u);
                lift = 0.05f * MathF.Sin(MathF.PI * u);
                joint = baseJoint + 0.06f * MathF.Sin(MathF.PI * u);
            }
            Offset(pose, Hips, new Vector3(-0.05f, joint - restJoint, 0f));
            Rot(pose, Hips, 8f, 0f, 4f);
            // Half the usual width brings the foot to x = -0.0475 on a 1.8 m rig of average build,
            // almost under the hips, which are shifted to -0.05.
            var foot = poser.FootRest(true, 0.5f);
            poser.Leg(pose, true, new Vector3(foot.X, foot.Y + lift, z), p < stance ? 0f : 12f);
            Rot(pose, UpperLegR, -35f + 8f * MathF.Sin(Tau * p), 0f, 6f);
            Rot(pose, LowerLegR, 85f);
            Rot(pose, FootR, 20f);
            Rot(pose, Spine, 6f, 0f, -3f);
            Rot(pose, Head, -8f, 0f, -4f);
            // The quarter-turn lead makes this a cosine: the arms are widest, 62 degrees, at
            // landing and lowest, 38, at take-off.
            var flap = 12f * MathF.Sin(Tau * p + MathF.PI * 0.5f);
            Pair(pose, UpperArmL, UpperArmR, -10f, 0f, -(50f + flap));
            Pair(pose, ForeArmL, ForeArmR, -25f, 0f, 0f);
            pose.RootVelocity = new Vector3(0f, 0f, speed);
        };
    }

    /// <summary>A friendly wave with the right hand when tapped.</summary>
    public static ClipSampler Wave(HumanoidPoser poser)
    {
        var idle = Idle(poser);
        return (t, pose) =>
        {
            // Fills the whole pose first, so bones the wave leaves alone still breathe; only the
            // first 30% of the idle loop is played.
            idle(t * 0.3f, pose);
            // Scales the gesture: full from 0.18 to 0.78 of the clip and zero at both ends.
            var e = Envelope(t, 0.18f, 0.22f);
            var wave = MathF.Sin(Tau * 3.5f * t);
            Rot(pose, UpperArmR, -20f * e, 0f, 150f * e);
            Rot(pose, ForeArmR, -10f * e, 0f, (25f + 30f * wave) * e);
            Rot(pose, HandR, 0f, 0f, 12f * wave * e);
            Rot(pose, Spine, 2f, 4f * e, -5f * e);
            Rot(pose, Head, -10f * e, 10f * e, 6f * e);
        };
    }

    /// <summary>Struck: a quick flinch back with the arms up, then recovery.</summary>
    public static ClipSampler Flinch(HumanoidPoser poser) => (t, pose) =>
    {
        // Rises in the first 12% and eases off over the other 88%; both branches give 1 at t =
        // 0.12, so there is no step.
        var e = t < 0.12f ? Smooth(t / 0.12f) : 1f - Smooth((t - 0.12f) / 0.88f);
        Offset(pose, Hips, new Vector3(0f, -0.05f * e, -0.07f * e));
        Rot(pose, Hips, -6f * e, 0f, 0f);
        // Solving the legs to fixed spots keeps the feet planted while the hips are knocked down
        // and back.
        poser.Leg(pose, true, poser.FootRest(true, 1.15f) + new Vector3(0f, 0f, 0.05f), 0f);
        poser.Leg(pose, false, poser.FootRest(false, 1.15f) + new Vector3(0f, 0f, -0.04f), 0f);
        Rot(pose, Spine, -22f * e, -8f * e, 0f);
        Rot(pose, Head, -18f * e, 0f, 6f * e);
        Pair(pose, UpperArmL, UpperArmR, -50f * e, 0f, -15f * e);
        Pair(pose, ForeArmL, ForeArmR, -75f * e, 0f, 0f);
        Pair(pose, HandL, HandR, -20f * e, 0f, 0f);
    };

    /// <summary>A dance loop on four beats: bouncing knees, stepping side to side, pumping arms.</summary>
    public static ClipSampler Dance(HumanoidPoser poser) => (p, pose) =>
    {
        var beat = MathF.Cos(Tau * 4f * p);
        var side = MathF.Sin(Tau * 2f * p);
        Offset(pose, Hips, new Vector3(0.07f * side, -0.07f + 0.035f * beat, 0f));
        Rot(pose, Hips, 4f, 12f * MathF.Sin(Tau * p), 6f * side);
        var left = poser.FootRest(true, 1.6f);
        var right = poser.FootRest(false, 1.6f);
        // Each foot lifts only during its half of the side swing, so one is always on the ground.
        poser.Leg(pose, true, left + new Vector3(0f, 0.07f * MathF.Max(0f, -side), 0f), 0f, -10f);
        poser.Leg(pose, false, right + new Vector3(0f, 0.07f * MathF.Max(0f, side), 0f), 0f, 10f);
        Rot(pose, Spine, 5f, -14f * MathF.Sin(Tau * p), -7f * side);
        Rot(pose, Head, 10f * beat, 12f * side, 4f * side);
        var pump = MathF.Sin(Tau * 4f * p);
        // The arms are written separately because they alternate: at pump = 1 the left is raised
        // to 130 degrees and the right to 60. Pair would move them together.
        Rot(pose, UpperArmL, -25f, 0f, -(95f + 35f * pump));
        Rot(pose, UpperArmR, -25f, 0f, 95f - 35f * pump);
        Rot(pose, ForeArmL, -70f - 25f * pump, 0f, 0f);
        Rot(pose, ForeArmR, -70f + 25f * pump, 0f, 0f);
        Pair(pose, HandL, HandR, -10f, 0f, 15f * beat);
    };

    /// <summary>A side step with the arms up over the head, swaying like a crowd at a concert.</summary>
    public static ClipSampler DanceWave(HumanoidPoser poser) => (p, pose) =>
    {
        var step = MathF.Sin(Tau * 2f * p);
        var bob = MathF.Cos(Tau * 4f * p);
        Offset(pose, Hips, new Vector3(0.1f * step, -0.05f + 0.03f * bob, 0f));
        Rot(pose, Hips, 2f, 0f, -8f * step);
        var left = poser.FootRest(true, 1.9f);
        var right = poser.FootRest(false, 1.9f);
        poser.Leg(pose, true, left + new Vector3(0f, 0.08f * MathF.Max(0f, step), 0f), 0f, -6f);
        poser.Leg(pose, false, right + new Vector3(0f, 0.08f * MathF.Max(0f, -step), 0f), 0f, 6f);
        Rot(pose, Spine, -4f, 0f, 10f * step);
        Rot(pose, Head, 6f * bob, 0f, -8f * step);
        // The step term has the same sign on both arms, so they tilt to one side in parallel
        // instead of opening and closing.
        Rot(pose, UpperArmL, -10f, 0f, -(150f + 20f * step));
        Rot(pose, UpperArmR, -10f, 0f, 150f - 20f * step);
        Rot(pose, ForeArmL, -20f - 10f * bob, 0f, 0f);
        Rot(pose, ForeArmR, -20f + 10f * bob, 0f, 0f);
        Pair(pose, HandL, HandR, 0f, 0f, 20f * step);
    };

    /// <summary>A low twist: knees bent, hips and shoulders turning against each other, elbows out.</summary>
    public static ClipSampler DanceTwist(HumanoidPoser poser) => (p, pose) =>
    {
        var twist = MathF.Sin(Tau * 2f * p);
        var dip = MathF.Cos(Tau * 4f * p);
        Offset(pose, Hips, new Vector3(0f, -0.13f + 0.04f * dip, 0f));
        Rot(pose, Hips, 8f, 25f * twist, 0f);
        var left = poser.FootRest(true, 1.5f);
        var right = poser.FootRest(false, 1.5f);
        poser.Leg(pose, true, left + new Vector3(0f, 0.05f * MathF.Max(0f, twist), 0f), 0f, -12f);
        poser.Leg(pose, false, right + new Vector3(0f, 0.05f * MathF.Max(0f, -twist), 0f), 0f, 12f);
        // Hips at 25, spine at -40 and head at 15 times twist sum to zero, so the shoulders
        // counter the hips while the face stays forward.
        Rot(pose, Spine, 6f, -40f * twist, 0f);
        Rot(pose, Head, 4f * dip, 15f * twist, 0f);
        Rot(pose, UpperArmL, -40f, 0f, -(70f - 15f * twist));
        Rot(pose, UpperArmR, -40f, 0f, 70f + 15f * twist);
        Rot(pose, ForeArmL, -100f + 20f * dip, 0f, 0f);
        Rot(pose, ForeArmR, -100f - 20f * dip, 0f, 0f);
        Pair(pose, HandL, HandR, -20f, 0f, 0f);
    };

    /// <summary>Upper body: fists up, left shoulder leading, a light bounce.</summary>
    public static ClipSampler Guard() => (p, pose) =>
    {
        var bounce = MathF.Sin(Tau * 2f * p);
        GuardPose(pose, bounce);
    };

    /// <summary>
    /// Base stance for both Guard and Jab; a bounce of 0 holds it still. The head's yaw cancels the
    /// spine's 15 degrees, so the eyes stay on the target.
    /// </summary>
    private static void GuardPose(AnimatedPose pose, float bounce)
    {
        Rot(pose, Spine, 8f + bounce, 15f, 0f);
        Rot(pose, Head, 8f - bounce, -15f, 0f);
        Rot(pose, UpperArmL, -45f + 3f * bounce, 0f, -18f);
        Rot(pose, UpperArmR, -32f - 3f * bounce, 0f, 22f);
        Rot(pose, ForeArmL, -115f, 0f, 0f);
        Rot(pose, ForeArmR, -125f, 0f, 0f);
        Pair(pose, HandL, HandR, -15f, 0f, 0f);
    }

    /// <summary>Upper body: a right jab from the guard. The fist is fully out at <paramref name="impact"/>.</summary>
    public static ClipSampler Jab(float impact) => (t, pose) =>
    {
        GuardPose(pose, 0f);
        // Three ramps in sequence: wind up until 0.2, strike until impact, then return from impact
        // + 0.1. Impact has to lie between 0.2 and 0.9 so that each ramp has a positive length.
        float wind = Smooth(t / 0.2f), strike = Smooth(0.2f, impact, t), back = Smooth(impact + 0.1f, 1f, t);
        // Is 1 while the fist is held out and 0 in the guard. With impact 0.45 it holds from 0.45
        // to 0.55.
        var out1 = strike * (1f - back);
        // The wind-up term fades as the strike grows: yaw goes from 15 to 23 and then to -25 at
        // impact, putting the shoulder behind the punch.
        Rot(pose, Spine, 8f, 15f + 8f * wind * (1f - strike) - 40f * out1, 0f);
        Rot(pose, Head, 6f, -15f + 30f * out1, 0f);
        Rot(pose, UpperArmR, -32f + 8f * wind * (1f - strike) - 58f * out1, 0f, 22f - 16f * out1);
        Rot(pose, ForeArmR, -125f + 120f * out1, 0f, 0f);
        Rot(pose, HandR, -15f + 15f * out1, 0f, 0f);
        Rot(pose, UpperArmL, -45f + 10f * out1, 0f, -18f);
    };

    /// <summary>
    /// Upper body: a rifle held to the right shoulder, left hand under the barrel. The right forearm lies level along
    /// the chest's forward, so a pistol grip in the fist stands upright and the barrel points where the chest faces.
    /// </summary>
    public static ClipSampler Aim() => (p, pose) =>
    {
        var breath = MathF.Sin(Tau * p);
        Rot(pose, Spine, 4f + 0.8f * breath, -18f, 0f);
        // Turns the head back against the spine's -18 degrees to look almost straight ahead,
        // tilted towards the stock.
        Rot(pose, Head, 6f, 16f, 8f);
        // Upper arm and forearm pitch add up to -90, which raises the forearm from hanging to
        // level. Change one and the other must make up the difference.
        Rot(pose, UpperArmR, -62f, 0f, 10f);
        Rot(pose, ForeArmR, -28f, 0f, 0f);
        Rot(pose, HandR, 0f, 0f, 0f);
        Rot(pose, UpperArmL, -80f + 0.8f * breath, 0f, 25f);
        Rot(pose, ForeArmL, -25f, 0f, 0f);
        Rot(pose, HandL, 10f, 0f, 0f);
    };

    /// <summary>Getting up from lying on the back (true) or on the front (false) to standing.</summary>
    public static ClipSampler GetUp(HumanoidPoser poser, bool faceUp)
    {
        var rig = poser.Rig;
        // Hip offset that leaves the pelvis 0.12 m above the ground on a 1.8 m rig: -(0.95 - 0.12)
        // = -0.83.
        var ground = -(rig.HipHeight - 0.12f * rig.height / 1.8f);
        var idle = Idle(poser);
        var keys = new PoseKeys(HumanoidRig.BoneCount);
        if (faceUp)
        {
            // In these key callbacks p is the pose being filled, not a phase. The keys set joint
            // angles directly and do not use the leg solver.
            keys.Add(0f, p =>
            {
                Offset(p, Hips, new Vector3(0f, ground, 0f));
                Rot(p, Hips, -90f);
                Pair(p, UpperArmL, UpperArmR, 0f, 0f, -12f);
            });
            keys.Add(0.25f, p =>
            {
                Offset(p, Hips, new Vector3(0f, ground + 0.02f, 0f));
                Rot(p, Hips, -12f);
                Rot(p, Spine, 18f);
                Pair(p, UpperLegL, UpperLegR, -78f, 0f, -5f);
                Pair(p, UpperArmL, UpperArmR, 40f, 0f, -18f);
                Pair(p, ForeArmL, ForeArmR, -10f, 0f, 0f);
            });
            keys.Add(0.5f, p =>
            {
                Offset(p, Hips, new Vector3(0f, ground + 0.05f, -0.05f));
                Rot(p, Hips, 10f);
                Rot(p, Spine, 35f);
                Rot(p, Head, -10f);
                Pair(p, UpperLegL, UpperLegR, -115f, 0f, -8f);
                Pair(p, LowerLegL, LowerLegR, 125f, 0f, 0f);
                Pair(p, FootL, FootR, -10f, 0f, 0f);
                Pair(p, UpperArmL, UpperArmR, -60f, 0f, -10f);
                Pair(p, ForeArmL, ForeArmR, -30f, 0f, 0f);
            });
        }
        else
        {
            keys.Add(0f, p =>
            {
                Offset(p, Hips, new Vector3(0f, ground + 0.02f, 0f));
                Rot(p, Hips, 90f);
                Rot(p, Head, -20f, 25f, 0f);
                Pair(p, UpperArmL, UpperArmR, 0f, 0f, -12f);
            });
            keys.Add(0.25f, p =>
            {
                Offset(p, Hips, new Vector3(0f, ground + 0.1f, 0f));
                Rot(p, Hips, 72f);
                Rot(p, Spine, -15f);
                Rot(p, Head, -30f);
                Pair(p, UpperArmL, UpperArmR, -75f, 0f, -10f);
                Pair(p, ForeArmL, ForeArmR, -5f, 0f, 0f);
                Pair(p, UpperLegL, UpperLegR, -10f, 0f, 0f);
            });
            keys.Add(0.5f, p =>
            {
                // Kneeling height: the pelvis sits one thigh length plus 10 cm above the ground.
                Offset(p, Hips, new Vector3(0f, -(rig.HipHeight - rig.ThighLength - 0.1f), 0f));
                Rot(p, Hips, 30f);
                Rot(p, Spine, 55f);
                Rot(p, Head, -40f);
                Pair(p, UpperLegL, UpperLegR, -30f, 0f, -4f);
                Pair(p, LowerLegL, LowerLegR, 95f, 0f, 0f);
                Pair(p, FootL, FootR, 45f, 0f, 0f);
                Pair(p, UpperArmL, UpperArmR, -85f, 0f, -8f);
            });
        }
        // Both ways of getting up meet in this crouch and share the rest of the motion.
        keys.Add(0.75f, p =>
        {
            Offset(p, Hips, new Vector3(0f, -0.42f * rig.height / 1.8f, 0f));
            Rot(p, Hips, 20f);
            Rot(p, Spine, 25f);
            Rot(p, Head, -15f);
            Pair(p, UpperLegL, UpperLegR, -95f, 0f, -6f);
            Pair(p, LowerLegL, LowerLegR, 120f, 0f, 0f);
            Pair(p, FootL, FootR, -25f, 0f, 0f);
            Pair(p, UpperArmL, UpperArmR, -50f, 0f, -10f);
            Pair(p, ForeArmL, ForeArmR, -40f, 0f, 0f);
        });
        // Ends on the first pose of Idle, so standing can carry on from there without a jump.
        keys.Add(1f, p => idle(0f, p));
        return keys.Sample;
    }
}
