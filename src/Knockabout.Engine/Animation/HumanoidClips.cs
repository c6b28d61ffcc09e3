/*
 * Assembles a complete humanoid controller from procedural pose samplers. CreateController
 * declares the parameters, fills the base layer with its states and transitions, then adds the
 * masked upper-body layer on top. Locomotion, Airborne and Dances build the larger blend trees,
 * while Clip and Steps wrap samplers into clips and attach footstep events. The order in which
 * layers and transitions are added is part of the behaviour, because it sets which layer overrides
 * and which transition wins.
 */
using System.Numerics;
using static Knockabout.Engine.Animation.AnimatorConditionMode;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Builds the humanoid animator controller for one rig: the procedural clips, their states and transitions.
/// Base layer: "Move" (idle/walk/run by "Forward" and "Turn"), "Crouch", "Airborne" (by "Jump" and "JumpLeg"),
/// "OneLeg" (when "Legs" drops below 2), "Dance", "Select", "Hit", "GetUpFaceUp", "GetUpFaceDown".
/// Upper-body layer (spine, head, arms): "Empty", "Guard" ("isFight"), "Aim" ("isShoot"), "Attack" ("IsAttack").
/// Events: "Footstep" (string "Left"/"Right", int 0/1) at each foot strike and "Attack" when a punch lands.
/// Build one controller per rig and share it between the characters of that build.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Parameter names are looked up by exact, case-sensitive match, so callers should use these
    /// constants: "hit" and "isFight" do not follow the casing of the others.
    /// </summary>
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    public const string Select = "Select";
    public const string Hit = "hit";
    public const string Legs = "Legs";
    public const string IsAttack = "IsAttack";
    public const string IsDance = "IsDance";

    /// <summary>Which of the dances a dancer does, 0 to <see cref="DanceStyles"/> − 1: three dances, each on the beat or off it.</summary>
    public const string DanceStyle = "DanceStyle";

    /// <summary>
    /// Tied to the three samplers in Dances, each used twice; the index arithmetic there assumes
    /// that split.
    /// </summary>
    public const int DanceStyles = 6;
    public const string IsFight = "isFight";
    public const string IsShoot = "isShoot";

    public const string FootstepEvent = "Footstep";
    public const string AttackEvent = "Attack";

    /// <summary>
    /// Layer names also serve as prefixes when a state is looked up, as in "Base Layer.Move".
    /// </summary>
    public const string BaseLayer = "Base Layer";
    public const string UpperBodyLayer = "UpperBody";

    /// <summary>Walk and run root speeds, metres per second, at "Forward" 0.5 and 1.</summary>
    public const float WalkSpeed = 1.4f;
    public const float RunSpeed = 4f;

    /// <summary>Normalised time of the punch's impact on the "Attack" clip.</summary>
    public const float PunchImpact = 0.45f;

    /// <summary>
    /// One cycle covers 1.4 × 0.95 = 1.33 m. With the feet half a cycle apart, a stance of 0.56
    /// leaves both on the ground for 2 × 0.56 − 1 = 12% of the cycle.
    /// </summary>
    internal static readonly GaitParams WalkGait = new()
    {
        Speed = WalkSpeed, Period = 0.95f, Stance = 0.56f, Lift = 0.09f, Drop = 0.015f, Lean = 4f, ArmSwing = 22f,
        Elbow = 18f, Sway = 0.025f, PelvisYaw = 5f, PelvisRoll = 3f, LowPoint = 0.04f, StanceShift = 0.05f,
    };

    /// <summary>
    /// A stance of 0.3 per foot leaves 1 − 2 × 0.3 = 40% of the cycle with no foot down. One cycle
    /// covers 4 × 0.66 = 2.64 m.
    /// </summary>
    internal static readonly GaitParams RunGait = new()
    {
        Speed = RunSpeed, Period = 0.66f, Stance = 0.3f, Lift = 0.26f, Drop = 0.06f, Lean = 12f, ArmSwing = 38f,
        Elbow = 85f, Sway = 0.01f, PelvisYaw = 8f, PelvisRoll = 2f, LowPoint = 0.08f, StanceShift = 0.08f,
        Width = 0.6f, ToeOff = 30f, HeelStrike = 4f,
    };

    /// <summary>
    /// Steps on the spot; Locomotion adds the direction and turn rate for each side.
    /// </summary>
    private static readonly GaitParams TurnGait = new()
    {
        Speed = 0f, Period = 0.9f, Stance = 0.6f, Lift = 0.05f, ArmSwing = 4f, Elbow = 14f, Sway = 0.015f,
        PelvisYaw = 0f, PelvisRoll = 2f,
    };

    /// <summary>
    /// Also the base of the crouched idle, which zeroes the movement but keeps this drop and lean
    /// so the two blend without a change of height.
    /// </summary>
    private static readonly GaitParams CrouchGait = new()
    {
        Speed = 0.9f, Period = 1.25f, Stance = 0.62f, Lift = 0.07f, Drop = 0.3f, Lean = 28f, ArmSwing = 10f,
        Elbow = 35f, Sway = 0.015f, PelvisYaw = 4f, PelvisRoll = 2f, LowPoint = 0.04f, StanceShift = 0.03f,
    };

    /// <summary>A controller for <paramref name="rig"/> (its proportions set stride and crouch depth).</summary>
    public static AnimatorController CreateController(HumanoidRig rig)
    {
        var poser = new HumanoidPoser(rig);
        // The upper-body mask is indexed by HumanoidBone, so BoneNames has to list the bones in
        // that same order.
        var c = new AnimatorController($"Humanoid {rig.height:0.00} m", HumanoidRig.BoneNames);
        // OnGround starts at 1 and Legs at 2 because zeros would satisfy the transitions to
        // Airborne and OneLeg before any game code had set them.
        c.AddParameter(Forward, AnimatorControllerParameterType.Float)
            .AddParameter(Turn, AnimatorControllerParameterType.Float)
            .AddParameter(Crouch, AnimatorControllerParameterType.Bool)
            .AddParameter(OnGround, AnimatorControllerParameterType.Bool, 1f)
            .AddParameter(Jump, AnimatorControllerParameterType.Float)
            .AddParameter(JumpLeg, AnimatorControllerParameterType.Float)
            .AddParameter(Select, AnimatorControllerParameterType.Trigger)
            .AddParameter(Hit, AnimatorControllerParameterType.Trigger)
            .AddParameter(Legs, AnimatorControllerParameterType.Float, 2f)
            .AddParameter(IsAttack, AnimatorControllerParameterType.Trigger)
            .AddParameter(IsDance, AnimatorControllerParameterType.Bool)
            .AddParameter(DanceStyle, AnimatorControllerParameterType.Float)
            .AddParameter(IsFight, AnimatorControllerParameterType.Bool)
            .AddParameter(IsShoot, AnimatorControllerParameterType.Bool);

        // Has to be the first layer added, since the first layer's root motion moves the
        // character.
        var baseLayer = c.AddLayer(BaseLayer);
        var move = baseLayer.AddState("Move", Locomotion(poser));
        // Forward above 0.5 stays on the crouched walk, the last child. The idle carries no
        // footstep events because its feet do not step.
        var crouch = baseLayer.AddState("Crouch", new BlendTree("Crouch", BlendTreeType.Simple1D, Forward)
            .AddChild(Clip("CrouchIdle", 3f, true, HumanoidMotions.Gait(poser, CrouchGait with { Speed = 0f, Lift = 0f, ArmSwing = 0f, PelvisYaw = 0f, PelvisRoll = 0f, ToeOff = 0f, HeelStrike = 0f })), 0f)
            .AddChild(Steps(Clip("CrouchWalk", CrouchGait.Period, true, HumanoidMotions.Gait(poser, CrouchGait))), 0.5f));
        var air = baseLayer.AddState("Airborne", Airborne());
        // One strike per hop, reported as the left foot. Both clips carry the event, but only the
        // dominant one fires it, so a blend still gives one footstep.
        var oneLeg = baseLayer.AddState("OneLeg", new BlendTree("OneLeg", BlendTreeType.Simple1D, Forward)
            .AddChild(Clip("HopInPlace", 0.6f, true, HumanoidMotions.Hop(poser, 0f, 0.6f)).AddEvent(FootstepEvent, 0f, "Left", 0), 0f)
            .AddChild(Clip("Hop", 0.6f, true, HumanoidMotions.Hop(poser, 0.9f, 0.6f)).AddEvent(FootstepEvent, 0f, "Left", 0), 0.5f));
        var dance = baseLayer.AddState("Dance", Dances(poser));
        var select = baseLayer.AddState("Select", Clip("Select", 1.5f, false, HumanoidMotions.Wave(poser)));
        var hit = baseLayer.AddState("Hit", Clip("Hit", 0.7f, false, HumanoidMotions.Flinch(poser)));
        // No transition added below leads into either get-up state, so code outside the controller
        // has to start them; they return to Move by themselves.
        var getUpFaceUp = baseLayer.AddState("GetUpFaceUp", Clip("GetUpFaceUp", 2.2f, false, HumanoidMotions.GetUp(poser, faceUp: true)));
        var getUpFaceDown = baseLayer.AddState("GetUpFaceDown", Clip("GetUpFaceDown", 2.2f, false, HumanoidMotions.GetUp(poser, faceUp: false)));
        // AddState already made the first state the default; setting it here keeps Move the
        // default if the states are reordered.
        baseLayer.defaultState = move;

        // order matters: the first transition whose conditions hold is taken
        foreach (var grounded in new[] { move, crouch, dance })
            grounded.AddTransition(air).When(IfNot, OnGround).Fade(0.15f);
        // Landing leads to Move even when Crouch or IsDance is set; Move's own transitions then
        // carry on from there.
        air.AddTransition(move).When(If, OnGround).Fade(0.1f);
        // The threshold sits between one leg and two: Legs = 1 enters OneLeg and 2 leaves it,
        // while exactly 1.5 triggers neither. Added before the crouch, dance and select
        // transitions, so it beats them.
        move.AddTransition(oneLeg).When(Less, Legs, 1.5f).Fade(0.25f);
        crouch.AddTransition(oneLeg).When(Less, Legs, 1.5f).Fade(0.25f);
        oneLeg.AddTransition(move).When(Greater, Legs, 1.5f).Fade(0.25f);
        move.AddTransition(crouch).When(If, Crouch).Fade(0.2f);
        crouch.AddTransition(move).When(IfNot, Crouch).Fade(0.2f);
        move.AddTransition(dance).When(If, IsDance).Fade(0.3f);
        dance.AddTransition(move).When(IfNot, IsDance).Fade(0.3f);
        // Select is tested from Move alone and comes last, so falling, losing a leg, crouching or
        // dancing takes precedence.
        move.AddTransition(select).When(If, Select).Fade(0.15f);
        // Leaves at 0.92 × 1.5 = 1.38 s with no other condition.
        select.AddTransition(move).ExitAt(0.92f).Fade(0.2f);
        // Any-state transitions are tried before a state's own, so a hit interrupts whatever
        // plays, and a second hit restarts the flinch.
        baseLayer.AddAnyStateTransition(hit).When(If, Hit).Fade(0.06f).canTransitionToSelf = true;
        hit.AddTransition(move).ExitAt(0.9f).Fade(0.2f);
        getUpFaceUp.AddTransition(move).ExitAt(0.97f).Fade(0.15f);
        getUpFaceDown.AddTransition(move).ExitAt(0.97f).Fade(0.15f);

        // Added after the base layer so that its pose overrides it on the masked bones.
        var upper = c.AddLayer(UpperBodyLayer);
        upper.boneMask = UpperBodyMask();
        // With no motion this state lets the base layer show through, arms included.
        var empty = upper.AddState("Empty", null);
        var guard = upper.AddState("Guard", Clip("Guard", 1.2f, true, HumanoidMotions.Guard()));
        var aim = upper.AddState("Aim", Clip("Aim", 2.5f, true, HumanoidMotions.Aim()));
        // The same constant shapes the jab and places the event, so they move together: 0.45 × 0.5
        // = 0.225 s into the clip.
        var attack = upper.AddState("Attack", Clip("Attack", 0.5f, false, HumanoidMotions.Jab(PunchImpact)).AddEvent(AttackEvent, PunchImpact));
        upper.defaultState = empty;
        // canTransitionToSelf stays false here, so another trigger during a punch does not restart
        // it.
        upper.AddAnyStateTransition(attack).When(If, IsAttack).Fade(0.06f);
        // Aim is added before Guard, so shooting wins when both IsShoot and IsFight are set.
        empty.AddTransition(aim).When(If, IsShoot).Fade(0.2f);
        guard.AddTransition(aim).When(If, IsShoot).Fade(0.2f);
        empty.AddTransition(guard).When(If, IsFight).Fade(0.25f);
        guard.AddTransition(empty).When(IfNot, IsFight).Fade(0.25f);
        // Goes to Empty even when IsFight is set; the guard is then raised by Empty's own
        // transition.
        aim.AddTransition(empty).When(IfNot, IsShoot).Fade(0.2f);
        // After 0.9 × 0.5 = 0.45 s the punch goes to the first stance that applies. The transition
        // without a condition must stay last, or it would hide the other two.
        attack.AddTransition(aim).ExitAt(0.9f).When(If, IsShoot).Fade(0.15f);
        attack.AddTransition(guard).ExitAt(0.9f).When(If, IsFight).Fade(0.15f);
        attack.AddTransition(empty).ExitAt(0.9f).Fade(0.2f);
        return c;
    }

    /// <summary>Weight 1 on the spine, head, arms and hands; 0 on the hips and legs.</summary>
    public static float[] UpperBodyMask()
    {
        // A new array starts at zero, so only the upper-body bones need writing.
        var mask = new float[HumanoidRig.BoneCount];
        foreach (var b in new[]
                 {
                     HumanoidBone.Spine, HumanoidBone.Head, HumanoidBone.UpperArmL, HumanoidBone.ForeArmL, HumanoidBone.HandL,
                     HumanoidBone.UpperArmR, HumanoidBone.ForeArmR, HumanoidBone.HandR,
                 })
            mask[(int)b] = 1f;
        return mask;
    }

    private static BlendTree Locomotion(HumanoidPoser poser)
    {
        // Nine children form a grid: Turn at −1, 0 and 1 across, Forward at 0, 0.5 and 1 up. Turn
        // 0 with Forward 0.75 gives half walk and half run.
        var tree = new BlendTree("Locomotion", BlendTreeType.FreeformCartesian2D, Turn, Forward);
        // Opts out of sync so that the long idle does not stretch the step cycle while blending
        // into a walk.
        tree.AddChild(Clip("Idle", 4.8f, true, HumanoidMotions.Idle(poser), sync: false), new Vector2(0f, 0f));
        // Turns 70 × 0.9 = 63 degrees per cycle. The sign of TurnRate matches that of Turn,
        // negative for left.
        tree.AddChild(Steps(Clip("TurnLeft", TurnGait.Period, true, HumanoidMotions.Gait(poser, TurnGait with { Turn = -1f, TurnRate = -70f }))), new Vector2(-1f, 0f));
        tree.AddChild(Steps(Clip("TurnRight", TurnGait.Period, true, HumanoidMotions.Gait(poser, TurnGait with { Turn = 1f, TurnRate = 70f }))), new Vector2(1f, 0f));
        foreach (var (gait, name, forward) in new[] { (WalkGait, "Walk", 0.5f), (RunGait, "Run", 1f) })
        {
            tree.AddChild(Steps(Clip(name, gait.Period, true, HumanoidMotions.Gait(poser, gait))), new Vector2(0f, forward));
            // Only the lean and look of a turn are added; TurnRate stays 0, so these clips do not
            // rotate the root as the turns in place do.
            tree.AddChild(Steps(Clip(name + "Left", gait.Period, true, HumanoidMotions.Gait(poser, gait with { Turn = -1f }))), new Vector2(-1f, forward));
            tree.AddChild(Steps(Clip(name + "Right", gait.Period, true, HumanoidMotions.Gait(poser, gait with { Turn = 1f }))), new Vector2(1f, forward));
        }
        return tree;
    }

    private static BlendTree Airborne()
    {
        // JumpLeg picks the side and Jump the phase. JumpLeg −1 with Jump 3 gives half Rising and
        // half Apex of that side; Jump below −8 holds Falling.
        var tree = new BlendTree("Airborne", BlendTreeType.FreeformCartesian2D, JumpLeg, Jump);
        foreach (var leg in new[] { -1f, 1f })
        {
            tree.AddChild(Clip("Rising", 1f, true, HumanoidMotions.Air(1f, leg)), new Vector2(leg, 6f));
            tree.AddChild(Clip("Apex", 1f, true, HumanoidMotions.Air(0f, leg)), new Vector2(leg, 0f));
            tree.AddChild(Clip("Falling", 1f, true, HumanoidMotions.Air(-1f, leg)), new Vector2(leg, -8f));
        }
        return tree;
    }

    // a group does not dance in lockstep: three dances, each also started a little over a third of a bar late
    private static BlendTree Dances(HumanoidPoser poser)
    {
        ClipSampler[] dances = [HumanoidMotions.Dance(poser), HumanoidMotions.DanceWave(poser), HumanoidMotions.DanceTwist(poser)];
        string[] names = ["Dance", "DanceWave", "DanceTwist"];
        var tree = new BlendTree("Dance", BlendTreeType.Simple1D, DanceStyle);
        for (var i = 0; i < DanceStyles; i++)
        {
            var sampler = dances[i % 3];
            var late = i < 3 ? 0f : 0.37f;
            // The remainder keeps the time within one cycle: p = 0.7 samples at 0.07. The locals
            // are declared inside the loop, so each lambda keeps its own sampler and shift.
            ClipSampler shifted = late == 0f ? sampler : (p, pose) => sampler((p + late) % 1f, pose);
            // The threshold is the style number, so whole values of DanceStyle play one dance and
            // values in between mix two neighbours.
            tree.AddChild(Clip(i < 3 ? names[i] : names[i % 3] + "Late", 2f, true, shifted), i);
        }
        return tree;
    }

    private static AnimationClip Clip(string name, float length, bool loop, ClipSampler sampler, bool sync = true) =>
        new(name, length, loop, sampler) { syncToState = sync };

    /// <summary>Foot strikes: the left foot lands at the start of every gait cycle, the right halfway.</summary>
    private static AnimationClip Steps(AnimationClip clip) =>
        clip.AddEvent(FootstepEvent, 0f, "Left", 0).AddEvent(FootstepEvent, 0.5f, "Right", 1);
}
