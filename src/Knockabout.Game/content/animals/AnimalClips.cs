using Knockabout.Engine.Animation;
using Knockabout.Game.Animals;

namespace Knockabout.Game.Content.Animals;

/// <summary>
/// The animals' animators: an idle that breathes, looks about and now and then calls, and a gait that plays
/// while "isRun" is set — the chicken flaps and hops, the dog trots, the pig waddles, the raccoon scurries.
/// </summary>
internal static class AnimalClips
{
    public const string Body = "Body", Head = "Head", Tail = "Tail";
    public const string LegL = "LegL", LegR = "LegR", WingL = "WingL", WingR = "WingR";
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR";

    private static readonly string[] BirdBones = [Body, Head, Tail, LegL, LegR, WingL, WingR];
    private static readonly string[] BeastBones = [Body, Head, Tail, LegFL, LegFR, LegBL, LegBR];

    // bone indices: the first three are shared, then legs (and wings for the bird)
    private const int B = 0, H = 1, T = 2, L0 = 3, L1 = 4, L2 = 5, L3 = 6;

    /// <summary>The event that asks for the call of pool <paramref name="pool"/> (1..4).</summary>
    public static string CallEvent(int pool) => "PlaySound" + pool;

    public static AnimatorController Chicken(int pool) => Controller("Chicken", BirdBones, pool,
        idle: new AnimationClip("ChickenIdle", 2.6f, true, (t, p) =>
        {
            // pecks at the ground twice, shuffles its wings
            var peck = Pulse(t, 0.2f, 0.12f) + Pulse(t, 0.6f, 0.1f);
            p.LocalRotations[H] = Pitch(55f * peck) * Yaw(20f * MathF.Sin(Tau(t)));
            p.LocalRotations[B] = Pitch(12f * peck);
            var ruffle = 10f * Pulse(t, 0.85f, 0.08f);
            p.LocalRotations[L2] = Roll(-ruffle);
            p.LocalRotations[L3] = Roll(ruffle);
            p.LocalRotations[T] = Yaw(8f * MathF.Sin(Tau(t * 3f)));
        }),
        run: new AnimationClip("ChickenRun", 0.34f, true, (t, p) =>
        {
            var s = MathF.Sin(Tau(t));
            // a hop on every step: the whole body, legs and all, leaves the ground
            p.LocalPositions[B] = new Vector3(0f, 0.07f * MathF.Abs(s), 0f);
            p.LocalRotations[B] = Pitch(8f);
            p.LocalRotations[L0] = Pitch(40f * s);
            p.LocalRotations[L1] = Pitch(-40f * s);
            var flap = 35f + 35f * MathF.Sin(Tau(t * 2f));
            p.LocalRotations[L2] = Roll(-flap);
            p.LocalRotations[L3] = Roll(flap);
            p.LocalRotations[H] = Pitch(-10f + 12f * MathF.Cos(Tau(t * 2f)));
            p.LocalRotations[T] = Pitch(-12f * MathF.Abs(s));
        }));

    public static AnimatorController Dog(int pool) => Controller("Dog", BeastBones, pool,
        idle: new AnimationClip("DogIdle", 2.2f, true, (t, p) =>
        {
            p.LocalRotations[T] = Yaw(35f * MathF.Sin(Tau(t * 4f))) * Pitch(-15f);
            p.LocalRotations[H] = Yaw(18f * MathF.Sin(Tau(t))) * Pitch(-6f * MathF.Sin(Tau(t * 2f)));
            p.LocalPositions[B] = new Vector3(0f, 0.008f * MathF.Sin(Tau(t * 2f)), 0f);
        }),
        run: new AnimationClip("DogTrot", 0.46f, true, (t, p) =>
        {
            // a trot: diagonal legs move together
            var s = 32f * MathF.Sin(Tau(t));
            p.LocalRotations[L0] = Pitch(s);
            p.LocalRotations[L3] = Pitch(s);
            p.LocalRotations[L1] = Pitch(-s);
            p.LocalRotations[L2] = Pitch(-s);
            p.LocalPositions[B] = new Vector3(0f, 0.025f * MathF.Abs(MathF.Cos(Tau(t))), 0f);
            p.LocalRotations[H] = Pitch(-4f * MathF.Cos(Tau(t * 2f)));
            p.LocalRotations[T] = Yaw(30f * MathF.Sin(Tau(t * 2f))) * Pitch(-25f);
        }));

    public static AnimatorController Pig(int pool) => Controller("Pig", BeastBones, pool,
        idle: new AnimationClip("PigIdle", 3.2f, true, (t, p) =>
        {
            // snuffles with the snout down, curly tail twitching
            var sniff = Pulse(t, 0.35f, 0.2f);
            p.LocalRotations[H] = Pitch(20f * sniff + 3f * MathF.Sin(Tau(t * 8f)) * sniff) * Yaw(10f * MathF.Sin(Tau(t)));
            p.LocalRotations[T] = Roll(25f * MathF.Sin(Tau(t * 6f)));
            p.LocalPositions[B] = new Vector3(0f, 0.01f * MathF.Sin(Tau(t * 2f)), 0f);
        }),
        run: new AnimationClip("PigWaddle", 0.62f, true, (t, p) =>
        {
            var s = MathF.Sin(Tau(t));
            // short stiff steps and the whole barrel rocking from side to side
            p.LocalRotations[B] = Roll(9f * s) * Yaw(5f * s);
            p.LocalRotations[L0] = Pitch(22f * s);
            p.LocalRotations[L3] = Pitch(22f * s);
            p.LocalRotations[L1] = Pitch(-22f * s);
            p.LocalRotations[L2] = Pitch(-22f * s);
            p.LocalRotations[H] = Roll(-6f * s) * Pitch(5f * MathF.Cos(Tau(t * 2f)));
            p.LocalRotations[T] = Roll(30f * MathF.Sin(Tau(t * 2f)));
        }));

    public static AnimatorController Raccoon(int pool) => Controller("Raccoon", BeastBones, pool,
        idle: new AnimationClip("RaccoonIdle", 2.8f, true, (t, p) =>
        {
            // sits up a little and peers about
            var up = Pulse(t, 0.5f, 0.25f);
            p.LocalRotations[B] = Pitch(-14f * up);
            p.LocalRotations[H] = Yaw(35f * MathF.Sin(Tau(t))) * Pitch(10f * up);
            p.LocalRotations[T] = Yaw(15f * MathF.Sin(Tau(t * 0.5f)));
        }),
        run: new AnimationClip("RaccoonScurry", 0.26f, true, (t, p) =>
        {
            var s = MathF.Sin(Tau(t));
            // quick little steps, the body low and pitching, the tail streaming behind
            p.LocalPositions[B] = new Vector3(0f, -0.02f + 0.02f * MathF.Abs(MathF.Cos(Tau(t))), 0f);
            p.LocalRotations[B] = Pitch(4f * s);
            p.LocalRotations[L0] = Pitch(38f * s);
            p.LocalRotations[L1] = Pitch(38f * MathF.Sin(Tau(t + 0.25f)));
            p.LocalRotations[L2] = Pitch(-38f * s);
            p.LocalRotations[L3] = Pitch(-38f * MathF.Sin(Tau(t + 0.25f)));
            p.LocalRotations[T] = Yaw(14f * MathF.Sin(Tau(t * 2f))) * Pitch(20f);
        }));

    private static AnimatorController Controller(string name, string[] bones, int pool, AnimationClip idle, AnimationClip run)
    {
        // the idle calls now and then; the voice rolls the dice
        idle.AddEvent(CallEvent(pool), 0.5f);
        run.syncToState = false;
        var c = new AnimatorController(name, bones);
        c.AddParameter(AnimalMovement.RunParameter, AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idleState = layer.AddState("Idle", idle);
        var runState = layer.AddState("Run", run);
        idleState.AddTransition(runState).When(AnimatorConditionMode.If, AnimalMovement.RunParameter).Fade(0.12f);
        runState.AddTransition(idleState).When(AnimatorConditionMode.IfNot, AnimalMovement.RunParameter).Fade(0.2f);
        return c;
    }

    private static float Tau(float t) => t * MathF.Tau;

    /// <summary>A smooth bump of height 1 centred at <paramref name="at"/>, <paramref name="width"/> wide (normalised time).</summary>
    private static float Pulse(float t, float at, float width)
    {
        var u = (t - at) / width;
        return MathF.Abs(u) >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(u * MathF.PI);
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
