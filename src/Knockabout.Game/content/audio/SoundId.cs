namespace Knockabout.Game.Content.Audio;

/// <summary>
/// Every sound effect of the game. The impacts come first, material by material, light–middle–hard, so
/// <see cref="SoundBank.Impact"/> can find them by arithmetic; append new ids at the end to keep cache names.
/// </summary>
public enum SoundId
{
    ImpactWoodLight,
    ImpactWoodMiddle,
    ImpactWoodHard,
    ImpactBrickLight,
    ImpactBrickMiddle,
    ImpactBrickHard,
    ImpactConcreteLight,
    ImpactConcreteMiddle,
    ImpactConcreteHard,
    ImpactGlassLight,
    ImpactGlassMiddle,
    ImpactGlassHard,
    ImpactRubberLight,
    ImpactRubberMiddle,
    ImpactRubberHard,
    ImpactMetalLight,
    ImpactMetalMiddle,
    ImpactMetalHard,
    ImpactFleshLight,
    ImpactFleshMiddle,
    ImpactFleshHard,

    GlassShatter,
    CubeShatter,
    Whoosh,
    Take,
    Throw,
    Remove,
    ButtonClick,

    Footstep,
    Jump,
    Landing,
    Punch,
    DeathCry,
    PainVoice,
    FightShout,

    ChickenCluck,
    DogBark,
    PigOink,
    RaccoonChitter,

    MonsterRoar,
    MonsterGrowl,
    MonsterHit,
    MonsterStep,
    MonsterDeath,

    GrenadeExplosion,
    BarrelExplosion,
    RifleShot,
    BulletImpact,

    CarEngineLowAccel,
    CarEngineLowDecel,
    CarEngineHighAccel,
    CarEngineHighDecel,
    CarHorn,
    CarCrash,
    TyreSqueal,
}
