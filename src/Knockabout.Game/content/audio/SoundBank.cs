using System.Collections.Concurrent;
using Knockabout.Engine.Audio.Synthesis;
namespace Knockabout.Game.Content.Audio;

/// <summary>
/// The catalogue of every sound effect: each id has a few variants (for the random pools), each rendered
/// deterministically from its own seed into mono float PCM at 44.1 kHz. Clips are rendered on first use
/// and kept; with a cache they are also kept on disk between launches.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Raise when any recipe changes, so stale cache files are not loaded.</summary>
    public const int Version = 2;

    private static readonly SoundId[] AllIds = Enum.GetValues<SoundId>();

    private readonly AudioCache? _cache;
    private readonly ConcurrentDictionary<(SoundId, int), Lazy<PcmSound>> _clips = new();

    public SoundBank(AudioCache? cache = null) => _cache = cache;

    public static IReadOnlyList<SoundId> All => AllIds;

    public static int VariantCount(SoundId id) => id switch
    {
        <= SoundId.ImpactFleshHard => 3,
        SoundId.GlassShatter or SoundId.CubeShatter or SoundId.Whoosh => 3,
        SoundId.Footstep or SoundId.DeathCry or SoundId.PainVoice => 4,
        SoundId.Jump or SoundId.MonsterRoar or SoundId.MonsterGrowl or SoundId.MonsterStep => 2,
        SoundId.GrenadeExplosion or SoundId.BarrelExplosion or SoundId.CarCrash => 2,
        SoundId.Landing or SoundId.Punch or SoundId.FightShout or SoundId.MonsterHit => 3,
        SoundId.ChickenCluck or SoundId.DogBark or SoundId.PigOink or SoundId.RaccoonChitter => 3,
        SoundId.RifleShot or SoundId.BulletImpact => 3,
        _ => 1,
    };

    /// <summary>The engine loops (and the tyres' squeal), meant for a looping audio source with the pitch following the revs.</summary>
    public static bool IsLoop(SoundId id) => id is >= SoundId.CarEngineLowAccel and <= SoundId.CarEngineHighDecel or SoundId.TyreSqueal;

    public static SoundId Impact(ImpactMaterial material, ImpactGrade grade) => (SoundId)((int)material * 3 + (int)grade);

    public static string NameOf(SoundId id, int variant) => $"{id}-{variant}";

    /// <summary>Renders one clip from scratch; the same id and variant always give the same samples.</summary>
    public static PcmSound Render(SoundId id, int variant = 0)
    {
        var count = VariantCount(id);
        if ((uint)variant >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"{id} has {count} variants");
        var rng = new SynthRandom(SynthRandom.SeedOf(id.ToString(), variant));
        var samples = Recipe(id, variant, ref rng);
        return new PcmSound(NameOf(id, variant), samples, Dsp.Rate);
    }

    private static float[] Recipe(SoundId id, int variant, ref SynthRandom rng)
    {
        if (id <= SoundId.ImpactFleshHard)
            return ImpactRecipes.Render((ImpactMaterial)((int)id / 3), (ImpactGrade)((int)id % 3), ref rng);
        return id switch
        {
            SoundId.GlassShatter => EffectRecipes.GlassShatter(ref rng),
            SoundId.CubeShatter => EffectRecipes.CubeShatter(ref rng),
            SoundId.Whoosh => EffectRecipes.Whoosh(ref rng),
            SoundId.Take => EffectRecipes.Take(ref rng),
            SoundId.Throw => EffectRecipes.Throw(ref rng),
            SoundId.Remove => EffectRecipes.Remove(ref rng),
            SoundId.ButtonClick => EffectRecipes.ButtonClick(ref rng),
            SoundId.Footstep => EffectRecipes.Footstep(ref rng, variant),
            SoundId.Jump => EffectRecipes.Jump(ref rng),
            SoundId.Landing => EffectRecipes.Landing(ref rng),
            SoundId.Punch => EffectRecipes.Punch(ref rng),
            SoundId.DeathCry => VoiceRecipes.DeathCry(ref rng, variant),
            SoundId.PainVoice => VoiceRecipes.PainVoice(ref rng, variant),
            SoundId.FightShout => VoiceRecipes.FightShout(ref rng, variant),
            SoundId.ChickenCluck => VoiceRecipes.ChickenCluck(ref rng),
            SoundId.DogBark => VoiceRecipes.DogBark(ref rng, variant),
            SoundId.PigOink => VoiceRecipes.PigOink(ref rng),
            SoundId.RaccoonChitter => VoiceRecipes.RaccoonChitter(ref rng),
            SoundId.MonsterRoar => VoiceRecipes.MonsterRoar(ref rng),
            SoundId.MonsterGrowl => VoiceRecipes.MonsterGrowl(ref rng),
            SoundId.MonsterHit => EffectRecipes.MonsterHit(ref rng),
            SoundId.MonsterStep => EffectRecipes.MonsterStep(ref rng),
            SoundId.MonsterDeath => VoiceRecipes.MonsterDeath(ref rng),
            SoundId.GrenadeExplosion => EffectRecipes.Explosion(ref rng, barrel: false),
            SoundId.BarrelExplosion => EffectRecipes.Explosion(ref rng, barrel: true),
            SoundId.RifleShot => EffectRecipes.RifleShot(ref rng),
            SoundId.BulletImpact => EffectRecipes.BulletImpact(ref rng, variant),
            SoundId.CarEngineLowAccel => EngineRecipes.Loop(ref rng, high: false, accel: true),
            SoundId.CarEngineLowDecel => EngineRecipes.Loop(ref rng, high: false, accel: false),
            SoundId.CarEngineHighAccel => EngineRecipes.Loop(ref rng, high: true, accel: true),
            SoundId.CarEngineHighDecel => EngineRecipes.Loop(ref rng, high: true, accel: false),
            SoundId.CarHorn => EffectRecipes.CarHorn(ref rng),
            SoundId.CarCrash => EffectRecipes.CarCrash(ref rng),
            SoundId.TyreSqueal => EngineRecipes.Squeal(ref rng),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no recipe"),
        };
    }

    /// <summary>One clip, rendered (or loaded from the cache) the first time it is asked for.</summary>
    public PcmSound Get(SoundId id, int variant = 0) =>
        _clips.GetOrAdd((id, variant), key => new Lazy<PcmSound>(() => Produce(key.Item1, key.Item2))).Value;

    /// <summary>All variants of an id: the clip list of a random pool.</summary>
    public IReadOnlyList<PcmSound> GetVariants(SoundId id)
    {
        var list = new PcmSound[VariantCount(id)];
        for (var v = 0; v < list.Length; v++)
            list[v] = Get(id, v);
        return list;
    }

    public bool IsReady(SoundId id, int variant = 0) =>
        _clips.TryGetValue((id, variant), out var lazy) && lazy.IsValueCreated;

    /// <summary>Renders every clip on a worker thread, so the first frame never waits for it.</summary>
    public Task PrepareAllAsync() => Task.Run(() =>
    {
        foreach (var id in AllIds)
            for (var v = 0; v < VariantCount(id); v++)
                Get(id, v);
    });

    private PcmSound Produce(SoundId id, int variant)
    {
        var name = NameOf(id, variant);
        return _cache is null ? Render(id, variant) : _cache.GetOrRender(name, Version, () => Render(id, variant));
    }
}
