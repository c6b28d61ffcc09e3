using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// What a heavy blow feels like: a puff of dust with a few sparks where it lands, and on the heaviest (a limb
/// knocked off) a small camera shake and a hit-stop, a few frames of slow time. The hit-stop only stretches the
/// window's clock (<see cref="Stretch"/>); game time, and with it every wait and rule, runs as before.
/// </summary>
public sealed class ImpactFeel : RuntimeSystem
{
    /// <summary>The impact speed, in m/s, from which a blow raises dust.</summary>
    public const float HeavySpeed = 7f;

    /// <summary>Real seconds of slow time after a very heavy blow, and how slow.</summary>
    public const float StopSeconds = 0.07f, StopRate = 0.2f;

    /// <summary>
    /// A heavy blow raises no dust of its own within this many metres of dust raised in the last
    /// <see cref="PuffMergeSeconds"/>: a blast strikes every part of every body in reach at once, and thousands of
    /// overlapping puffs drew as one cloud and cost a collection pause in the middle of it.
    /// </summary>
    public const float PuffMergeDistance = 0.6f, PuffMergeSeconds = 0.2f;

    private const int RecentPuffs = 128;

    private readonly Vector3[] _recentAt = new Vector3[RecentPuffs];
    private readonly float[] _recentTime = new float[RecentPuffs];
    private int _recentNext;

    public ImpactFeel() => Array.Fill(_recentTime, float.NegativeInfinity);
    private GameObject? _puff;
    private float _stopLeft;
    private float _lastStop = float.NegativeInfinity;

    /// <summary>A blow at <paramref name="at"/>; <paramref name="severe"/> when it tore something off.</summary>
    public void Blow(Vector3 at, float speed, bool severe)
    {
        if (!float.IsFinite(speed) || !float.IsFinite(at.X + at.Y + at.Z))
            return;
        if (speed < HeavySpeed && !severe)
            return;
        if (!DustNear(at))
        {
            Puff(at);
            Remember(at);
        }
        if (!severe)
            return;
        Runtime.GetSystem<CameraBrain>().Shake(0.3f, 0.25f);
        // one stop at a time: a pile-up of blows must not turn into slow motion
        var now = Runtime.Time.unscaledTime;
        if (now - _lastStop > 0.4f)
        {
            _lastStop = now;
            _stopLeft = StopSeconds;
        }
    }

    private bool DustNear(Vector3 at)
    {
        var now = Runtime.Time.time;
        for (var i = 0; i < RecentPuffs; i++)
            if (now - _recentTime[i] < PuffMergeSeconds && Vector3.DistanceSquared(_recentAt[i], at) < PuffMergeDistance * PuffMergeDistance)
                return true;
        return false;
    }

    private void Remember(Vector3 at)
    {
        _recentAt[_recentNext] = at;
        _recentTime[_recentNext] = Runtime.Time.time;
        _recentNext = (_recentNext + 1) % RecentPuffs;
    }

    /// <summary>A puff of dust where something was removed.</summary>
    public void Puff(Vector3 at)
    {
        if (!float.IsFinite(at.X + at.Y + at.Z))
            return;
        _puff ??= PuffTemplate();
        ParticleSystem.Spawn(Runtime, _puff, at, Quaternion.Identity);
    }

    /// <summary>The window's frame time, slowed while a hit-stop lasts.</summary>
    public float Stretch(float realSeconds)
    {
        if (_stopLeft <= 0f || !(realSeconds > 0f))
            return realSeconds;
        _stopLeft -= realSeconds;
        return realSeconds * StopRate;
    }

    protected override void SceneUnloading(Scene scene)
    {
        _stopLeft = 0f;
        Array.Fill(_recentTime, float.NegativeInfinity);
    }

    private static GameObject PuffTemplate()
    {
        var t = GameObject.CreateTemplate("HitPuff");
        t.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 7;
            p.startLifetime = 0.45f;
            p.startSpeed = 1.4f;
            p.drag = 3f;
            p.spreadAngle = 85f;
            p.startSize = 0.22f;
            p.sizeVariation = 0.4f;
            p.endSizeFactor = 2.2f;
            p.startColor = new Color(0.86f, 0.82f, 0.72f, 0.45f);
            p.endColor = new Color(0.86f, 0.82f, 0.72f, 0f);
            p.renderMode = ParticleRenderMode.Blob;
            p.maxParticles = 16;
            p.stopAction = ParticleStopAction.Destroy;
        });
        var sparks = GameObject.CreateTemplate("Sparks", t.transform);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 6;
            p.startLifetime = 0.2f;
            p.startSpeed = 5f;
            p.spreadAngle = 100f;
            p.gravityModifier = 0.6f;
            p.startSize = 0.03f;
            p.streakLength = 0.03f;
            p.startColor = new Color(1f, 0.95f, 0.7f, 1f);
            p.endColor = new Color(1f, 0.6f, 0.2f, 0f);
            p.renderMode = ParticleRenderMode.Streak;
            p.additive = true;
            p.maxParticles = 12;
        });
        return t;
    }
}
