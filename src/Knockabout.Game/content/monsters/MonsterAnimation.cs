/*
 * Builds the monster's animator and computes its poses. CreateController ties five states to five
 * clips, and each clip calls one of the pose methods below with a time that runs from 0 to 1 over
 * its length. A pose method keeps no state: it works out angles and offsets from that time and
 * writes them into the pose by bone index. Sounds, the blow and the end of the collapse are events
 * set at moments on the same scale, so a change to a pose's timing may need its event moved too.
 */
using Knockabout.Engine.Animation;
using Knockabout.Game.Monsters;
using static Knockabout.Engine.Animation.AnimatorConditionMode;

namespace Knockabout.Game.Content.Monsters;

/// <summary>
/// The monster's animator: a breathing idle, a lurching run that drags one leg, a two-armed overhead smash,
/// a flinch and a collapse. Clips are poses computed from time; bones are the body's children by name.
/// </summary>
public static class MonsterAnimation
{
    public const string Body = "Body", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";

    /// <summary>
    /// The order must match the index constants below: a bone moved here alone would make the poses
    /// turn the wrong limb.
    /// </summary>
    public static readonly string[] Bones = [Body, Head, ArmL, ArmR, LegL, LegR];

    private const int B = 0, H = 1, AL = 2, AR = 3, LL = 4, LR = 5;

    /// <summary>Animation events the monster's voice plays (steps, swing roar, grunt).</summary>
    public const string Step = "PlaySound1", Growl = "PlaySound2", Roar = "PlaySound3", Grunt = "PlaySound4";

    /// <summary>When in the swing the blow lands (normalised).</summary>
    public const float StrikeMoment = 0.5f;

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Monster", Bones);
        // The transitions below find these parameters by name, so a spelling has to change in both
        // places.
        c.AddParameter("isRun", AnimatorControllerParameterType.Bool)
            .AddParameter("isAttack", AnimatorControllerParameterType.Trigger)
            .AddParameter("hit", AnimatorControllerParameterType.Trigger)
            .AddParameter("reg", AnimatorControllerParameterType.Trigger)
            .AddParameter("isDying", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("MonsterIdle", 2.6f, true, Idle).AddEvent(Growl, 0.1f));
        // The two steps lie half a cycle apart, at about 0.05 and 0.5 seconds of the 0.9.
        var run = layer.AddState("Run", new AnimationClip("MonsterRun", 0.9f, true, Run).AddEvent(Step, 0.05f).AddEvent(Step, 0.55f));
        // The blow lands 0.55 seconds in, while the arms are still coming down: at 0.5 the slam in
        // Smash is about two thirds done.
        var attack = layer.AddState("Attack", new AnimationClip("MonsterSmash", 1.1f, false, Smash)
            .AddEvent(Roar, 0.05f).AddEvent(AttackState.HitEvent, StrikeMoment));
        var hit = layer.AddState("Hit", new AnimationClip("MonsterFlinch", 0.4f, false, Flinch).AddEvent(Grunt, 0f));
        // The event sits at the very end, 1.6 seconds in, after the body has come to rest. Die is
        // given no transition of its own to another state.
        var die = layer.AddState("Die", new AnimationClip("MonsterCollapse", 1.6f, false, Collapse).AddEvent(DieState.DyingEvent, 1f));
        layer.defaultState = idle;

        // the first transition whose conditions hold is taken: death beats everything
        layer.AddAnyStateTransition(die).When(If, "reg").Fade(0.12f);
        // Order matters for each state: in Idle, running is tried before an attack, and an attack
        // before a flinch.
        idle.AddTransition(run).When(If, "isRun").Fade(0.2f);
        run.AddTransition(idle).When(IfNot, "isRun").Fade(0.25f);
        idle.AddTransition(attack).When(If, "isAttack").Fade(0.1f);
        run.AddTransition(attack).When(If, "isAttack").Fade(0.1f);
        idle.AddTransition(hit).When(If, "hit").Fade(0.05f);
        run.AddTransition(hit).When(If, "hit").Fade(0.05f);
        // Attack has no transition to Hit, so a hit does not break off a smash; only death does.
        // The run exit must stay ahead of the idle one, which has no condition and would otherwise
        // win each time.
        attack.AddTransition(run).ExitAt(0.95f).When(If, "isRun").Fade(0.2f);
        attack.AddTransition(idle).ExitAt(0.95f).Fade(0.2f);
        hit.AddTransition(run).ExitAt(0.9f).When(If, "isRun").Fade(0.15f);
        hit.AddTransition(idle).ExitAt(0.9f).Fade(0.15f);
        return c;
    }

    /// <summary>
    /// A positive angle turns +Y towards +Z, so it tips the upright body forward but swings a
    /// hanging limb back; arms and legs reach ahead with negative angles.
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// Takes degrees in x, y, z order, while the library call wants yaw, pitch, roll, hence y
    /// before x.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>
    /// One full sine turn as t goes from 0 to 1, so a looping clip ends where it began. Phase is in
    /// turns as well: Wave(0, 0.25) is 1.
    /// </summary>
    private static float Wave(float t, float phase = 0f) => MathF.Sin((t + phase) * MathF.Tau);

    // hunched, heaving breath, the head slowly scanning
    private static void Idle(float t, AnimatedPose p)
    {
        var breath = Wave(t);
        // The 22 degree hunch is the rest pose that Smash, Flinch and Collapse also start from;
        // change it in all of them or the fades will show a jolt.
        p.LocalRotations[B] = Euler(22f + breath * 3f, 0f, 0f);
        p.LocalPositions[B] = new Vector3(0f, breath * 0.035f, 0f);
        p.LocalRotations[H] = Euler(-12f - breath * 2f, Wave(t, 0.2f) * 18f, 0f);
        p.LocalRotations[AL] = Euler(-8f + breath * 4f, 0f, -6f);
        p.LocalRotations[AR] = Euler(-8f - breath * 4f, 0f, 6f);
    }

    // a heavy lurch: the left leg strides, the right drags, the body rolls onto the good side every step
    private static void Run(float t, AnimatedPose p)
    {
        var s = Wave(t);
        // The phase is added after the doubling, which makes this |cos(4πt)|: 1 at t = 0, 0.25,
        // 0.5 and 0.75, and 0 halfway between.
        var step = MathF.Abs(Wave(t * 2f, 0.25f));
        p.LocalRotations[LL] = Pitch(s * 42f);
        // Swings from -28 to 16 degrees against the left leg's 42 each way, which gives the limp.
        p.LocalRotations[LR] = Pitch(-s * 22f - 6f);
        p.LocalRotations[B] = Euler(30f + step * 6f, s * 10f, 7f + s * 9f);
        p.LocalPositions[B] = new Vector3(s * 0.06f, -0.04f - step * 0.12f, 0f);
        p.LocalRotations[H] = Euler(-22f + step * 8f, -s * 8f, -s * 6f);
        // arms reach ahead and swing against the legs
        p.LocalRotations[AL] = Euler(-35f - s * 30f, 0f, -10f);
        p.LocalRotations[AR] = Euler(-35f + s * 30f, 0f, 10f);
    }

    // both arms up behind the head, held, then slammed down through the target
    private static void Smash(float t, AnimatedPose p)
    {
        // Each value stays at 1 once its window is over, so the terms below add up: the arms go
        // from 0 to -195, then -60, then back to 0. The gap from 0.38 to 0.42 is the hold at the
        // top.
        float raise = Smooth(0f, 0.38f, t), slam = Smooth(0.42f, 0.55f, t), back = Smooth(0.7f, 1f, t);
        var arms = -195f * raise + 135f * slam + 60f * back;
        var lean = -18f * raise + 58f * slam - 40f * back;
        p.LocalRotations[B] = Euler(22f + lean, 0f, 0f);
        p.LocalPositions[B] = new Vector3(0f, 0.1f * raise - 0.25f * slam + 0.15f * back, 0f);
        p.LocalRotations[AL] = Euler(arms, 0f, -14f + 10f * raise);
        p.LocalRotations[AR] = Euler(arms, 0f, 14f - 10f * raise);
        p.LocalRotations[H] = Euler(-30f * raise + 20f * slam, 0f, 0f);
        // The product rises with the slam and falls with the recovery, so the legs brace only
        // around the blow.
        p.LocalRotations[LL] = Pitch(-15f * slam * (1f - back));
        p.LocalRotations[LR] = Pitch(20f * slam * (1f - back));
    }

    private static void Flinch(float t, AnimatedPose p)
    {
        // Peaks at t = 0.3125 and is back to 0 at 0.625. Without the Min the sine would go
        // negative and bend the body the other way.
        var k = MathF.Sin(MathF.Min(t * 1.6f, 1f) * MathF.PI);
        p.LocalRotations[B] = Euler(22f - 20f * k, 0f, 6f * k);
        p.LocalRotations[H] = Euler(-25f * k, 10f * k, 0f);
        p.LocalRotations[AL] = Euler(-30f * k, 0f, -25f * k);
        p.LocalRotations[AR] = Euler(-30f * k, 0f, 25f * k);
    }

    // knees give, it topples back and lies there
    private static void Collapse(float t, AnimatedPose p)
    {
        // The windows overlap from 0.2 to 0.35, so the fall begins before the knees have finished
        // bending.
        float knees = Smooth(0f, 0.35f, t), fall = Smooth(0.2f, 0.8f, t);
        p.LocalRotations[LL] = Pitch(-70f * knees);
        p.LocalRotations[LR] = Pitch(-55f * knees);
        // Ends at 22 - 110 = -88 degrees, almost flat on its back.
        p.LocalRotations[B] = Euler(22f - 110f * fall, 0f, 12f * fall);
        p.LocalPositions[B] = new Vector3(0f, -0.55f * knees - 0.55f * fall, -0.5f * fall);
        p.LocalRotations[H] = Euler(-40f * fall, 25f * fall, 0f);
        p.LocalRotations[AL] = Euler(-90f * fall, 0f, -60f * fall);
        p.LocalRotations[AR] = Euler(-70f * fall, 0f, 70f * fall);
    }

    private static float Smooth(float a, float b, float t)
    {
        // Needs a below b, as it divides by their difference. The clamp holds the result at 0
        // before a and 1 after b.
        var x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        // Eases in and out with no sudden start or stop: x = 0.25 gives about 0.16, and 0.5 gives
        // 0.5.
        return x * x * (3f - 2f * x);
    }
}
