using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using VibratorUtil;

namespace Knockabout.Game.Props;

/// <summary>
/// What a blast looks and feels like beyond its particles: a flash that lights the surroundings and dies
/// away, a camera shake and a rumble that weaken with the camera's distance, and a scorch mark on the
/// ground below. It removes itself once its particles are done.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public Light? _flash;
    public float _flashIntensity = 3f;
    public float _flashTime = 0.35f;

    /// <summary>Shake at the centre, 0..1; it falls off linearly to nothing at <see cref="_shakeRadius"/>.</summary>
    public float _shakeStrength = 1f;
    public float _shakeRadius = 40f;
    public float _shakeTime = 0.7f;

    /// <summary>Seconds of rumble felt at the centre; a longer pulse also rumbles harder.</summary>
    public float _rumbleTime = 0.5f;

    public GameObject? _scorch;

    /// <summary>How far below the centre the ground may be for a scorch to be left on it.</summary>
    public float _scorchReach = 2.5f;

    /// <summary>A scorch's height over the ground, the step between marks laid on each other (twice the step
    /// between a mark's own two layers), and how near two marks must be to overlap.</summary>
    public const float ScorchHeight = 0.02f, ScorchStep = 0.003f, ScorchOverlap = 4.5f;

    public float _lifetime = 5f;

    private float _age;

    protected override void Start()
    {
        var at = transform.position;
        if (_flash is not null)
            _flash.intensity = _flashIntensity;
        var camera = Runtime.FindSystem<RenderWorld>()?.MainCamera;
        var near = camera is null || _shakeRadius <= 0f ? 0f : 1f - Vector3.Distance(camera.transform.position, at) / _shakeRadius;
        if (near > 0f)
        {
            Runtime.GetSystem<CameraBrain>().Shake(_shakeStrength * near, _shakeTime);
            VibraHands.Instance?.Play(_rumbleTime * near);
        }
        LeaveScorch(at);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_flash is not null)
        {
            var left = MathF.Max(0f, 1f - _age / MathF.Max(0.01f, _flashTime));
            _flash.intensity = _flashIntensity * left * left;
        }
        if (_age >= _lifetime)
            Destroy(gameObject);
    }

    // on the first thing below without a body of its own: the ground, a wall's top, never a crate or a body
    private void LeaveScorch(Vector3 at)
    {
        if (_scorch is null)
            return;
        // asked for scenery only: testing every flying piece and limb the blast sets going cost milliseconds
        if (!this.Physics().RaycastStatic(at + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var hit, _scorchReach + 0.3f) || hit.collider is null)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));
        var rotation = VectorMath.FromToRotation(Vector3.UnitY, hit.normal) * turn;
        Instantiate(_scorch, hit.point + hit.normal * ScorchLift(hit.point, hit.normal), rotation);
    }

    // a mark laid on older ones sits a little above them: patches in one plane flicker through each other
    private float ScorchLift(Vector3 point, Vector3 normal)
    {
        var lift = ScorchHeight;
        foreach (var older in FindObjectsOfType<Scorch>())
        {
            var offset = older.transform.position - point;
            if (offset.LengthSquared() < ScorchOverlap * ScorchOverlap)
                lift = MathF.Max(lift, Vector3.Dot(offset, normal) + ScorchStep);
        }
        return MathF.Min(lift, ScorchHeight + 16 * ScorchStep);
    }
}
