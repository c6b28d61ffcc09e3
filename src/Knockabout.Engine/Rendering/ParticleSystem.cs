using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A particle effect: emits at <see cref="emissionRate"/> per second for <see cref="duration"/>
/// seconds (or for ever when looping), plus a burst at the start; particles fly out in a cone around
/// the object's up, fall with gravity and fade. When everything is over it acts on <see cref="stopAction"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private List<Particle> _particles = new();
    private RenderWorld? _world;
    private float _playTime;
    private float _emitCarry;
    private bool _emitting;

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

    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float endSizeFactor { get; set; } = 0.3f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>Half-angle in degrees of the cone particles leave in (180 = every direction).</summary>
    public float spreadAngle { get; set; } = 30f;

    /// <summary>Radius of the ball particles start in.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Multiplies 9.81 m/s² downwards.</summary>
    public float gravityModifier { get; set; }

    public int maxParticles { get; set; } = 500;

    public ParticleStopAction stopAction { get; set; } = ParticleStopAction.None;

    public bool isPlaying { get; private set; }

    public bool isEmitting => _emitting;

    public int particleCount => _particles.Count;

    public IReadOnlyList<Particle> particles => _particles;

    /// <summary>Puts an effect template at a point and plays it.</summary>
    public static ParticleSystem? Spawn(Runtime runtime, GameObject template, Vector3 position, Quaternion rotation)
    {
        var go = runtime.Instantiate(template, position, rotation);
        var ps = go.GetComponentInChildren<ParticleSystem>();
        if (ps is not null && !ps.isPlaying)
            ps.Play();
        return ps;
    }

    protected override void OnCopied()
    {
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
            _particles.Add(new Particle
            {
                position = pos + Vector3.Transform(offset, rot),
                velocity = Vector3.Transform(dir, rot) * startSpeed * rng.Range(0.6f, 1f),
                lifetime = startLifetime * rng.Range(0.7f, 1f),
                size = startSize,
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
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.size = startSize * (1f + (endSizeFactor - 1f) * p.NormalizedAge);
            _particles[i] = p;
        }
        if (isPlaying && !_emitting && _particles.Count == 0)
        {
            isPlaying = false;
            switch (stopAction)
            {
                case ParticleStopAction.Destroy:
                    Destroy(gameObject);
                    break;
                case ParticleStopAction.Disable:
                    gameObject.SetActive(false);
                    break;
            }
        }
    }

    public Color ColorAt(float normalizedAge) => Color.Lerp(startColor, endColor, normalizedAge);
}
