using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Everything there is to draw in one runtime: renderers, lights, cameras, particles and trails enlist
/// here when enabled, so the renderer never walks the scene. Headless runs keep it too (tests read it).
/// </summary>
public sealed class RenderWorld : RuntimeSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public RenderSettings Settings { get; } = new();

    /// <summary>Marks left where drops landed.</summary>
    public Splats Splats { get; } = new();

    /// <summary>Game time now, the clock the splats fade by.</summary>
    public float Now => Runtime.Time.time;

    protected internal override void SceneUnloading(Scene scene) => Splats.Clear();

    /// <summary>
    /// Where to draw a renderer this frame: at its transform, or, carried by a moving body while frames come
    /// faster than physics steps, part of the way from the body's pose at the step before the last to the last,
    /// by how far game time has run past it. Physics runs in fixed steps, so at slow rates the last step's pose
    /// alone visibly stutters.
    /// </summary>
    public Matrix4x4 DrawMatrix(MeshRenderer r)
    {
        var m = r.transform.localToWorldMatrix;
        if (r.DrawBodyStamp != Transform.HierarchyStamp)
        {
            r.DrawBody = Rigidbody.Carrying(r.transform);
            r.DrawBodyStamp = Transform.HierarchyStamp;
        }
        var time = Runtime.Time;
        // only while frames come faster than steps (slow motion, a hit-stop, a fast screen): at one step a frame
        // the last step is this frame's pose, and cameras that follow a body by its real pose stay on it
        if (time.paused || time.deltaTime >= 0.75f * time.fixedDeltaTime)
            return m;
        return r.DrawBody is { } body && body.TryDrawShift(time.frameCount, time.fixedStepFraction, out var shift) ? m * shift : m;
    }

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.gameObject.tag == "MainCamera")
                    return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light: the sun.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights)
                if (l.type == LightType.Directional)
                    return l;
            return null;
        }
    }

    internal void Add(MeshRenderer r)
    {
        r.WorldSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.WorldSlot;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r)
            return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.WorldSlot = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.WorldSlot = -1;
    }

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    /// <summary>Triangles the visible renderers would send, before culling: a budget check for scenes.</summary>
    public int TriangleCount()
    {
        var n = 0;
        foreach (var r in _renderers)
            if (r.mesh is not null)
                n += r.mesh.triangleCount;
        return n;
    }
}
