using Knockabout.Engine.Rendering;
using Knockabout.Engine.Vehicles;

namespace Knockabout.Game.Vehicles;

/// <summary>
/// What the wheels leave behind: dark skid marks on the ground wherever a tyre slides (they stay a while,
/// then fade and are reused), and dust kicked up behind the wheels as the car goes.
/// </summary>
public sealed class CarWheelEffects : Behaviour
{
    public CarController? _car;

    /// <summary>A dust emitter per wheel (any may be missing).</summary>
    public ParticleSystem?[] _dust = new ParticleSystem?[4];

    /// <summary>Skid mark looks from fresh to faint, shared by every car.</summary>
    public Material[] _markFades = [];

    public Mesh? _markMesh;
    public float _markWidth = 0.22f;
    public float _markHold = 12f;
    public float _markFade = 8f;
    public int _markCount = 240;

    /// <summary>Dust per second per metre per second of speed.</summary>
    public float _dustPerSpeed = 1.6f;

    public float _dustMinSpeed = 3f;

    private GameObject? _marksRoot;
    private MeshRenderer[] _marks = [];
    private float[] _born = [];
    private int _next;
    private Vector3[] _last = new Vector3[4];
    private bool[] _hasLast = new bool[4];

    public int ActiveMarks { get; private set; }

    protected override void OnCopied()
    {
        _marks = [];
        _born = [];
        _last = new Vector3[4];
        _hasLast = new bool[4];
        _marksRoot = null;
    }

    protected override void Awake() => _car ??= GetComponent<CarController>();

    protected override void Start()
    {
        if (_markMesh is null || _markFades.Length == 0)
            return;
        // the marks lie in the world, not on the car
        _marksRoot = Runtime.CreateObject(name + " skid marks");
        _marks = new MeshRenderer[_markCount];
        _born = new float[_markCount];
        for (var i = 0; i < _markCount; i++)
        {
            var go = Runtime.CreateObject("SkidMark", _marksRoot.transform);
            var r = go.AddComponent<MeshRenderer>(m =>
            {
                m.mesh = _markMesh;
                m.material = _markFades[0];
                m.castShadows = false;
            });
            // hidden by the renderer's switch, not the object's: switching objects on and off allocates
            r.enabled = false;
            _marks[i] = r;
        }
    }

    protected override void OnDestroy()
    {
        if (_marksRoot is not null)
            Destroy(_marksRoot);
    }

    protected override void Update()
    {
        var car = _car;
        if (car is null)
            return;
        for (var i = 0; i < car.WheelCount && i < _last.Length; i++)
        {
            var w = car.GetWheel(i);
            if (w.Grounded && w.Skidding && _marks.Length > 0)
                Mark(i, w.Point + w.Normal * 0.02f, w.Normal);
            else
                _hasLast[i] = false;
            if (i < _dust.Length && _dust[i] is { } dust)
            {
                var speed = MathF.Abs(car.ForwardSpeed);
                dust.emissionRate = w.Grounded && speed > _dustMinSpeed ? (speed - _dustMinSpeed) * _dustPerSpeed + (w.Skidding ? 12f : 0f) : 0f;
                if (w.Grounded)
                    dust.transform.position = w.Point + w.Normal * 0.1f;
            }
        }
        Age();
    }

    private void Mark(int wheel, Vector3 p, Vector3 normal)
    {
        if (!_hasLast[wheel])
        {
            _last[wheel] = p;
            _hasLast[wheel] = true;
            return;
        }
        var along = p - _last[wheel];
        var length = along.Length();
        if (length < 0.3f)
            return;
        // a gap means the tyre lifted or jumped: start a new mark instead of bridging it
        if (length > 3f)
        {
            _last[wheel] = p;
            return;
        }
        var mark = _marks[_next];
        _born[_next] = Time.time;
        _next = (_next + 1) % _marks.Length;
        var t = mark.transform;
        t.SetPositionAndRotation((p + _last[wheel]) * 0.5f, VectorMath.LookRotation(along, normal));
        t.localScale = new Vector3(_markWidth, 1f, length + 0.04f);
        mark.material = _markFades[0];
        mark.enabled = true;
        _last[wheel] = p;
    }

    private void Age()
    {
        var now = Time.time;
        var active = 0;
        for (var i = 0; i < _marks.Length; i++)
        {
            var m = _marks[i];
            if (!m.enabled)
                continue;
            var k = (now - _born[i] - _markHold) / MathF.Max(0.01f, _markFade);
            if (k >= 1f)
            {
                m.enabled = false;
                continue;
            }
            active++;
            var look = _markFades[Math.Clamp((int)(k * _markFades.Length), 0, _markFades.Length - 1)];
            if (!ReferenceEquals(m.material, look))
                m.material = look;
        }
        ActiveMarks = active;
    }
}
