using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A particle effect: emits at <see cref="emissionRate"/> per second for <see cref="duration"/>
/// seconds (or for ever when looping), plus a burst at the start; particles fly out in a cone around
/// the object's up, fall with gravity (or rise, with a negative modifier), slow down with drag and fade.
/// When everything is over it acts on <see cref="stopAction"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private List<Particle> _particles = new();
    private RenderWorld? _world;
    private float _playTime;
    private float _emitCarry;
    private bool _emitting;
    // set on copies put by Spawn: the template and the copy's root, so a finished copy can be put again
    private GameObject? _spawnedFrom;
    private GameObject? _spawnedRoot;

    public float duration { get; set; } = 1f;

    public bool loop { get; set; }

    public bool playOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int burstCount { get; set; }

    public float startLifetime { get; set; } = 1f;

    public float startSpeed { get; set; } = 3f;

    public float startSize { get; set; } = 0.2f;

    /// <summary>Each particle starts between <c>startSize × (1 − sizeVariation)</c> and <see cref="startSize"/>.</summary>
    public float sizeVariation { get; set; }

    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float endSizeFactor { get; set; } = 0.3f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>Half-angle in degrees of the cone particles leave in (180 = every direction).</summary>
    public float spreadAngle { get; set; } = 30f;

    /// <summary>Radius of the ball particles start in.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Multiplies 9.81 m/s² downwards; below 0 the particles rise like hot smoke.</summary>
    public float gravityModifier { get; set; }

    /// <summary>The share of its speed a particle loses per second (0 = none).</summary>
    public float drag { get; set; }

    /// <summary>The first part of a particle's life, 0..1, over which it fades in from clear.</summary>
    public float fadeIn { get; set; }

    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Cube;

    /// <summary>Light added to what is behind instead of covering it: fire, sparks, flashes.</summary>
    public bool additive { get; set; }

    /// <summary>For streaks: seconds of the particle's velocity the line reaches back.</summary>
    public float streakLength { get; set; } = 0.05f;

    public int maxParticles { get; set; } = 500;

    /// <summary>
    /// Drops that hit a surface end there and leave a mark this wide (0 = they fly through everything), in
    /// <see cref="splatColor"/>, fading over <see cref="splatLifetime"/> seconds.
    /// </summary>
    public float splatSize { get; set; }

    public Color splatColor { get; set; } = new(0.45f, 0.02f, 0.03f, 0.85f);

    public float splatLifetime { get; set; } = 24f;

    public ParticleStopAction stopAction { get; set; } = ParticleStopAction.None;

    public bool isPlaying { get; private set; }

    public bool isEmitting => _emitting;

    public int particleCount => _particles.Count;

    public IReadOnlyList<Particle> particles => _particles;

    /// <summary>
    /// Puts an effect template at a point and plays it. A copy that finished and would destroy itself is kept
    /// instead and put again the next time, so repeated effects make no garbage.
    /// </summary>
    public static ParticleSystem? Spawn(Runtime runtime, GameObject template, Vector3 position, Quaternion rotation)
    {
        var pool = runtime.GetSystem<EffectPool>();
        var go = pool.Take(template);
        if (go is not null)
        {
            go.transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
        }
        else
            go = runtime.Instantiate(template, position, rotation);
        var ps = go.GetComponentInChildren<ParticleSystem>();
        if (ps is null)
            return null;
        // a copy that is put again and again holds its largest burst from the start
        ps._particles.EnsureCapacity(ps.maxParticles);
        ps._spawnedFrom = template;
        ps._spawnedRoot = go;
        if (!ps.isPlaying)
            ps.Play();
        return ps;
    }

    /// <summary>
    /// Puts <paramref name="count"/> finished copies of an effect in the pool the first time this is asked for it,
    /// each with room for its largest burst: whoever will spawn the effect in play (a character's hit effect) asks
    /// when it is made, so the first blows of a brawl find copies ready instead of making them.
    /// </summary>
    public static void Prefill(Runtime runtime, GameObject template, int count)
    {
        var pool = runtime.GetSystem<EffectPool>();
        if (!pool.FirstFill(template))
            return;
        var copies = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var go = copies[i] = runtime.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity);
            if (go.GetComponentInChildren<ParticleSystem>(includeInactive: true) is { } ps)
                ps._particles.EnsureCapacity(ps.maxParticles);
        }
        // the first made is taken first, so copies are used in the order they stand in the scene
        for (var i = count - 1; i >= 0; i--)
            if (!pool.Give(template, copies[i]))
                runtime.Destroy(copies[i]);
    }

    protected override void OnCopied()
    {
        _spawnedFrom = null;
        _spawnedRoot = null;
        _particles = new List<Particle>();
        _world = null;
        isPlaying = false;
        _emitting = false;
    }

    protected override void OnEnable()
    {
        _world = Runtime.GetSystem<RenderWorld>();
        _world.Add(this);
        if (playOnAwake && !isPlaying)
            Play();
    }

    protected override void OnDisable() => _world?.Remove(this);

    public void Play()
    {
        isPlaying = true;
        _emitting = true;
        _playTime = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        if (gameObject?.runtime is null)
            return;
        var rng = Random;
        var pos = transform.position;
        var rot = transform.rotation;
        for (var i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            var dir = ConeDirection(rng, spreadAngle);
            var offset = shapeRadius > 0f ? ConeDirection(rng, 180f) * (shapeRadius * rng.value) : Vector3.Zero;
            var velocity = Vector3.Transform(dir, rot) * startSpeed * rng.Range(0.6f, 1f);
            var lifetime = startLifetime * rng.Range(0.7f, 1f);
            var size = sizeVariation > 0f ? startSize * (1f - Math.Clamp(sizeVariation, 0f, 1f) * rng.value) : startSize;
            _particles.Add(new Particle
            {
                position = pos + Vector3.Transform(offset, rot),
                velocity = velocity,
                lifetime = lifetime,
                size = size,
                startSize = size,
                // half look on the even frames, half on the odd
                sweepNow = (_particles.Count & 1) == 0,
            });
        }
    }

    // a random unit vector within `angle` degrees of +Y
    private static Vector3 ConeDirection(RandomSource rng, float angle)
    {
        var cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * Mathf.Deg2Rad);
        var cos = 1f - rng.value * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = rng.value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_emitting)
        {
            _playTime += dt;
            var emitFor = dt;
            if (!loop && _playTime >= duration)
            {
                emitFor = MathF.Max(0f, dt - (_playTime - duration));
                _emitting = false;
            }
            _emitCarry += emissionRate * emitFor;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        var slow = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            p.velocity = (p.velocity + g * dt) * slow;
            if (splatSize > 0f && Landed(ref p, dt))
            {
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            p.position += p.velocity * dt;
            p.size = p.startSize * (1f + (endSizeFactor - 1f) * p.NormalizedAge);
            _particles[i] = p;
        }
        if (isPlaying && !_emitting && _particles.Count == 0)
        {
            isPlaying = false;
            switch (stopAction)
            {
                case ParticleStopAction.Destroy:
                    if (_spawnedFrom is not null && _spawnedRoot is { IsAlive: true } root && Runtime.GetSystem<EffectPool>().Give(_spawnedFrom, root))
                        root.SetActive(false);
                    else
                        Destroy(gameObject);
                    break;
                case ParticleStopAction.Disable:
                    gameObject.SetActive(false);
                    break;
            }
        }
    }

    // a drop's path swept against the world: where it meets a surface it leaves a mark on it, riding with its body.
    // Each drop looks every other frame, over both frames' path (a brawl keeps hundreds in the air), with the world's
    // ray for short rays; a landing is seen at most a frame late, while the drop is still at the surface
    private bool Landed(ref Particle p, float dt)
    {
        var step = p.velocity * dt;
        p.sweepNow = !p.sweepNow;
        // born inside whatever bled: the first moments are spent getting out of it
        if (p.age < 0.06f)
        {
            p.sweepPending = false;
            return false;
        }
        if (!p.sweepNow)
        {
            if (!p.sweepPending)
            {
                p.sweptFrom = p.position;
                p.sweepPending = true;
            }
            return false;
        }
        var from = p.sweepPending ? p.sweptFrom : p.position;
        p.sweepPending = false;
        var path = p.position + step - from;
        var length = path.Length();
        if (length < 1e-5f || Runtime.FindSystem<Physics.PhysicsWorld>() is not { } physics)
            return false;
        if (!physics.DropCast(from, path / length, out var hit, length + p.size * 0.5f))
            return false;
        var anchor = hit.rigidbody?.transform ?? hit.transform;
        // sizes and turns from where the drop fell, not from the game's random numbers, which play would miss
        var h = Hash(hit.point);
        var size = splatSize * (0.6f + 0.8f * h) * (0.6f + MathF.Min(1.5f, p.velocity.Length() * 0.15f));
        _world?.Splats.Add(anchor, hit.point, hit.normal, size, splatColor, splatLifetime * (0.8f + 0.4f * Hash(hit.point * 1.7f)), Time.time, h * MathF.Tau * 7f);
        return true;
    }

    private static float Hash(Vector3 v)
    {
        var x = MathF.Sin(v.X * 127.1f + v.Y * 311.7f + v.Z * 74.7f) * 43758.5453f;
        return x - MathF.Floor(x);
    }

    public Color ColorAt(float normalizedAge)
    {
        var c = Color.Lerp(startColor, endColor, normalizedAge);
        return fadeIn > 0f && normalizedAge < fadeIn ? c.WithAlpha(c.a * normalizedAge / fadeIn) : c;
    }
}
