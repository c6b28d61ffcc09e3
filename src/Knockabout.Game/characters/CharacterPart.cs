using System.Collections;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Characters;

/// <summary>
/// A breakable body part on one muscle's body: measures how hard it hits things, tears off when its
/// strength is used up and an impact beats its threshold, and turns pointer gestures into character calls.
/// </summary>
public class CharacterPart : Behaviour, ISelectableObject, IDestructibleObject, IDestroyble, IThrowing, IDontMoveble
{
    private const float _minDestroyTreshold = 1f;

    public int _mask = PhysicsWorld.AllLayers;
    public float _radiusCollision = 0.35f;
    public float _destroyTreshold = 15f;
    public float _strength = 300f;
    public bool _isDragable = true;
    public float _maxVelocity;
    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public Character? _character;
    public float _defaulDestroyTrachold;
    public Vector2 _startMousePosition;
    public float _touchDelta;
    public bool _isSelect;
    public PlayerInput? _playerInput;

    private Func<Collider, bool>? _foreign;
    private MuscleCollisionRelay? _relay;
    private Muscle? _muscle;
    private bool _started;
    private bool _severed;

    /// <summary>False once this part, or a part it hangs from, was torn off.</summary>
    public bool IsConected
    {
        get
        {
            if (!_started || _severed)
                return !_severed;
            // a part torn off further up takes this one with it (asked every frame for eight parts: the muscle is kept)
            _muscle ??= Relay?.muscle;
            return _muscle is not { isConnected: false };
        }
    }

    private MuscleCollisionRelay? Relay => _relay ??= GetComponent<MuscleCollisionRelay>();

    // a copy belongs to the copied ragdoll, whose muscles are not the original's
    protected override void OnCopied() => _muscle = null;

    public static float MinDestroyTreshold => _minDestroyTreshold;

    protected override void Start()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>();
        _defaulDestroyTrachold = _destroyTreshold;
        _started = true;
        // made with the part, not at its first fast swing in play
        _foreign ??= IsForeign;
    }

    protected override void FixedUpdate()
    {
        // parts on a living body are sampled by their character, all in one search
        if (_character is { IsDestroyed: false } c && SampledByCharacter(c))
            return;
        if (WantsSample(out var speed) && SomethingClose())
            _maxVelocity = speed;
    }

    /// <summary>Whether this part's speed is recorded by <paramref name="character"/>'s single search (it still hangs on it).</summary>
    internal bool SampledByCharacter(Character character) =>
        _started && ReferenceEquals(_character, character) && isActiveAndEnabled && _rigidbody is not null && IsConected;

    /// <summary>Fast enough to be worth recording, and faster than what is recorded.</summary>
    internal bool WantsSample(out float speed) => ImpactPeak.Faster(_rigidbody, _maxVelocity, out speed, _minDestroyTreshold);

    // Our own neighbouring parts are always within reach; only the world and other bodies count.
    // The filter runs before the exact shape test and the search stops at the first hit: a torn limb flying through
    // a heap of debris shape-tested everything in reach each step (an eighth of a blast's worst frame).
    private bool SomethingClose()
    {
        _foreign ??= IsForeign;
        return this.Physics().CheckSphere(transform.position, _radiusCollision, _mask, QueryTriggerInteraction.Ignore, _foreign);
    }

    private bool IsForeign(Collider c)
    {
        var body = c.attachedRigidbody;
        if (body == _rigidbody)
            return false;
        var own = Relay?.ragdoll;
        return own is null || body is null || !own.Owns(body) || !SameGroup(body);
    }

    private bool SameGroup(Rigidbody body)
    {
        var mine = Relay?.muscle;
        var theirs = body.GetComponent<MuscleCollisionRelay>()?.muscle;
        return mine is null || theirs is null || mine.isConnected == theirs.isConnected;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var impact = _maxVelocity;
        DestroyObject(impact);
        if (collision.gameObject.GetComponent<IDestructibleObject>() is { } other && !ReferenceEquals(other, this))
            other.DestroyObject(impact);
        _maxVelocity = 0f;
    }

    public void DestroyObject(float impactForce)
    {
        if (!float.IsFinite(impactForce))
            return;
        var feel = impactForce >= ImpactFeel.HeavySpeed ? Runtime.GetSystem<ImpactFeel>() : null;
        feel?.Blow(transform.position, impactForce, false);
        _strength -= impactForce;
        if (_strength > 0f)
            return;
        if (!(impactForce > _destroyTreshold))
            return;
        var body = _collider?.attachedRigidbody ?? _rigidbody;
        var relay = body?.GetComponent<MuscleCollisionRelay>();
        if (relay?.ragdoll is null)
            return;
        relay.ragdoll.DisconnectMuscleRecursive(relay.muscleIndex, MuscleDisconnectMode.Sever, false);
        _severed = true;
        feel?.Blow(transform.position, impactForce, true);
    }

    public virtual void Select(bool isSelect)
    {
        if (!isSelect)
            StartCoroutine(StartRelease());
    }

    private IEnumerator StartRelease()
    {
        yield return new WaitForSeconds(2.2f);
        _character?.Relese();
    }

    public virtual void Throw()
    {
        if (_character is not null)
            _character.Throw();
    }

    public void ChangeDestroyTrashold(bool isSelect) =>
        _destroyTreshold = isSelect ? _defaulDestroyTrachold / 2f : _defaulDestroyTrachold;

    public void Initialize(Character character) => _character = character;

    protected override void OnPointerDown(PointerEventData eventData)
    {
        var input = _playerInput ??= FindObjectOfType<PlayerInput>();
        var touch = new Touch(0, eventData.position, Vector2.Zero, TouchPhase.Began);
        if (input is not null && !input.CheckPressedSpawn(touch))
            return;
        _startMousePosition = eventData.position;
        _isSelect = true;
    }

    protected override void OnPointerDrag(PointerEventData eventData)
    {
        if (_isDragable && _isSelect && Vector2.Distance(eventData.position, _startMousePosition) > 2f)
            _character?.Drag();
    }

    protected override void OnPointerUp(PointerEventData eventData)
    {
        if (!_isSelect || _character is null)
            return;
        if (_character.TryRemove())
            return;
        if (_character._gameMode is { } mode && mode.StateGame != GameMode.State.FreeCamera)
            return;
        _touchDelta = Vector2.Distance(eventData.position, _startMousePosition);
        if (_touchDelta < 4f)
            _character.Select(true);
    }
}
