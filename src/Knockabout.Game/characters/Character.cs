using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's root: keeps its ragdoll's state (alive or limp) and mode (simulated or animation-driven)
/// in step with what the player does to it, and raises <see cref="Selected"/> when it is taken under control.
/// </summary>
public sealed class Character : Behaviour
{
    private const float _delay = 0.1f;

    public RagdollController? _ragdoll;
    public List<CharacterPart> _partsDestroyble = new();
    public CharacterHealth? _health;
    public CharacterWeapon? _weapon;
    public RagdollBalance? _ragdollBehaviour;
    public AudioSource? _audioSource;
    public float _checkRadius = 1.5f;
    public int _collisionLayer = PhysicsWorld.AllLayers;
    public Animator? _animator;
    public VirtualCamera? _camera;
    public ThirdPersonUserControl? _userControl;
    public GameMode? _gameMode;
    public bool _isActivePuppetMode;
    public bool _isSelectForThrow;
    public Coroutine? _startReleaseRoutine;
    public Coroutine? _removeRoutine;
    public float _elapsedTime;

    private const int ProbeEveryWhileActive = 8;
    private int _probeWait;
    private Func<Collider, bool>? _notOwn;
    private Func<Collider, bool>? _notAttached;
    private Vector3[] _sampleCentres = [];
    private float[] _sampleRadii = [];
    private bool[] _sampleNear = [];
    private CharacterPart[] _sampleParts = [];
    private int[] _sampleMasks = [];
    private float[] _sampleSpeeds = [];

    /// <summary>(user control, follow camera, character) when the character is taken under control.</summary>
    public event Action<ThirdPersonUserControl?, VirtualCamera?, Character>? Selected;

    public bool IsSelect { get; set; }

    public bool IsPlaying { get; set; }

    public bool IsDead => _health is not null && _health.IsDead;

    public static float Delay => _delay;

    // the calm-down loop started with the character, so a saved scene's muscle state can put it back on its pace
    private Coroutine? _firstCalmDown;

    protected override void Start()
    {
        foreach (var part in _partsDestroyble)
            part?.Initialize(this);
        StartCoroutine(Revive());
        _firstCalmDown = StartCoroutine(DisableRagdoll());
        // the searches' filters are made with the character, not in its first frames of play
        _notOwn ??= NotOwn;
        _notAttached ??= NotAttached;
    }

    private bool NotOwn(Collider c) => c.attachedRigidbody is { } b && _ragdoll is { } r && !r.Owns(b);

    private bool NotAttached(Collider c) => _ragdoll is not { } r || !r.OwnsAttached(c.attachedRigidbody);

    /// <summary>
    /// The muscle state a saved scene had: limp or alive, simulated or following the animation, kept active by
    /// something near. A body that was simulated stays so until its next calm-down check, a full wait later, as it
    /// would have where it was saved; the check at spawn would have made it follow the animation at once.
    /// </summary>
    public void RestoreMuscles(RagdollState state, RagdollMode mode, bool activeNear)
    {
        if (_ragdoll is null)
            return;
        _ragdoll.state = IsDead ? RagdollState.Dead : state;
        _ragdoll.mode = mode;
        _isActivePuppetMode = activeNear;
        StopCoroutine(_firstCalmDown);
        _firstCalmDown = null;
        if (mode == RagdollMode.Active && !activeNear)
            StartCoroutine(CalmDownLater());
    }

    private IEnumerator CalmDownLater()
    {
        yield return CalmDownWait;
        yield return DisableRagdoll();
    }

    protected override void Update()
    {
        if (_ragdoll is null || _weapon is null)
            return;
        // while active because something is near, the probe only decides when to calm down: no need every frame
        if (_isActivePuppetMode && _ragdoll.mode == RagdollMode.Active && --_probeWait > 0)
            return;
        _probeWait = ProbeEveryWhileActive;
        if (SomethingClose())
        {
            _ragdoll.mode = RagdollMode.Active;
            _isActivePuppetMode = true;
        }
        else if (_isActivePuppetMode)
        {
            StartCoroutine(DisableRagdoll());
            _isActivePuppetMode = false;
        }
    }

    // Our own limbs and the static world are always close: only other bodies count as something near.
    // They are filtered out before the exact shape test, and the search stops at the first other body.
    private bool SomethingClose()
    {
        var ragdoll = _ragdoll!;
        // over the field, not the local, so the filter is made once and not a closure every call
        _notOwn ??= NotOwn;
        return this.Physics().CheckSphere(_weapon!.transform.position, _checkRadius, _collisionLayer, QueryTriggerInteraction.Ignore, _notOwn,
            ragdoll.collisionGroup);
    }

    protected override void FixedUpdate() => SampleParts();

    // The parts still on the body record their speed when something is near them: one search of the world for all
    // of them, and none at all while every part is slow (standing, kinematic or asleep).
    private void SampleParts()
    {
        if (_ragdoll is not { isSimulated: true } ragdoll)
            return;
        if (_sampleParts.Length < _partsDestroyble.Count)
        {
            var n0 = _partsDestroyble.Count;
            _sampleCentres = new Vector3[n0];
            _sampleRadii = new float[n0];
            _sampleNear = new bool[n0];
            _sampleParts = new CharacterPart[n0];
            _sampleMasks = new int[n0];
            _sampleSpeeds = new float[n0];
        }
        var n = 0;
        foreach (var part in _partsDestroyble)
        {
            if (part is null || !part.SampledByCharacter(this) || !part.WantsSample(out var speed))
                continue;
            _sampleParts[n] = part;
            _sampleSpeeds[n] = speed;
            _sampleCentres[n] = part.transform.position;
            _sampleRadii[n] = part._radiusCollision;
            // each part counts its own layers as close (the feet leave out the floor)
            _sampleMasks[n] = part._mask;
            n++;
        }
        if (n == 0)
            return;
        // reads the field, not the local: a lambda over the local made a closure on every call, used or not
        _notAttached ??= NotAttached;
        this.Physics().CheckSpheres(_sampleCentres.AsSpan(0, n), _sampleRadii.AsSpan(0, n), _sampleMasks.AsSpan(0, n), _sampleNear.AsSpan(0, n),
            PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, _notAttached, ragdoll.collisionGroup);
        for (var i = 0; i < n; i++)
        {
            if (_sampleNear[i])
                _sampleParts[i]._maxVelocity = _sampleSpeeds[i];
            _sampleParts[i] = null!;
        }
    }

    private IEnumerator Revive()
    {
        yield return new WaitForSeconds(1f);
        if (_ragdoll is not null && !IsDead)
            _ragdoll.state = RagdollState.Alive;
    }

    // the waits hold only their length, so one of each serves every character and every round
    private static readonly WaitForSeconds NoWait = new(0f), CalmDownWait = new(5f);

    public IEnumerator DisableRagdoll()
    {
        yield return NoWait;
        while (_ragdoll is not null && _ragdoll.mode == RagdollMode.Active)
        {
            var force = _ragdollBehaviour is not null && _ragdollBehaviour.forceActive;
            // with someone near, the probe would make it active again next frame: a one-frame kinematic blip
            // snaps every limb onto the animation and shoves whoever is touching it
            if (!force && !_isSelectForThrow && _gameMode?.StateGame != GameMode.State.CharacterMovement && !(_weapon is not null && SomethingClose()))
                _ragdoll.mode = RagdollMode.Kinematic;
            yield return CalmDownWait;
        }
    }

    public void Select(bool isSelect)
    {
        IsSelect = isSelect;
        if (isSelect && !IsDead)
        {
            if (_gameMode?.StateGame == GameMode.State.CharacterMovement)
                SetSelectData();
            else if (_gameMode is null || _gameMode.StateGameCharacters == GameMode.StateCharacters.Peace)
            {
                if (_startReleaseRoutine is null)
                    _animator?.SetTrigger(HumanoidClips.Select);
                _startReleaseRoutine = StartCoroutine(DelaySelect());
            }
        }
        _elapsedTime = 0f;
    }

    private IEnumerator DelaySelect()
    {
        yield return new WaitForSeconds(1.5f);
        SetSelectData();
        _startReleaseRoutine = null;
    }

    public void Drag()
    {
        if (_gameMode?.StateGame == GameMode.State.CharacterMovement || _ragdoll is null)
            return;
        _elapsedTime += Time.deltaTime;
        _ragdoll.mode = RagdollMode.Active;
        if (_elapsedTime > _delay && _ragdoll.state != RagdollState.Dead)
        {
            _ragdoll.state = RagdollState.Dead;
            _weapon?.RemoveWeapon();
            ChangeDestroyTracholdInParts(true);
        }
    }

    public void Relese()
    {
        if (!IsDead && !_isSelectForThrow && _ragdoll is not null)
        {
            _ragdoll.state = RagdollState.Alive;
            ChangeDestroyTracholdInParts(false);
        }
        if (!_isSelectForThrow)
            StartCoroutine(DisableRagdoll());
    }

    public void SelectForThrow()
    {
        if (_gameMode?.StateGame == GameMode.State.CharacterMovement)
            return;
        _weapon?.RemoveWeapon();
        if (_ragdoll is not null)
            _ragdoll.state = RagdollState.Dead;
        _isSelectForThrow = true;
    }

    public void Throw() => _isSelectForThrow = false;

    public void Deselect()
    {
        _camera?.gameObject.SetActive(false);
        _audioSource?.Stop();
        IsSelect = false;
        IsPlaying = false;
        StartCoroutine(DisableRagdoll());
    }

    public void SetSelectData()
    {
        IsPlaying = true;
        Selected?.Invoke(_userControl, _camera, this);
        _camera?.gameObject.SetActive(true);
        if (_ragdoll is not null)
            _ragdoll.mode = RagdollMode.Active;
    }

    public bool TryRemove()
    {
        if (_gameMode?.StateGame != GameMode.State.Remove)
            return false;
        // a second finger lifted off another part in the same frame: already on its way out, one sound is enough
        if (!gameObject.IsAlive)
            return true;
        // the removal tool's sound, on its own source: ours goes with the character
        FindObjectOfType<ObjectDestroyer>()?.PlayDestroySound();
        Destroy(gameObject);
        return true;
    }

    public void SwitchSound(bool isPlay)
    {
        if (_audioSource is null)
            return;
        if (isPlay)
            _audioSource.Play();
        else
            _audioSource.Stop();
    }

    public void ChangeDestroyTracholdInParts(bool isSelect)
    {
        foreach (var part in _partsDestroyble)
            part?.ChangeDestroyTrashold(isSelect);
    }

    public void Initialize(VirtualCamera? camera, ThirdPersonUserControl? userControl, GameMode? gameMode)
    {
        _camera = camera;
        _userControl = userControl;
        _gameMode = gameMode;
    }

    public void RemoveWeapon() => _removeRoutine = StartCoroutine(RemoveWeaponRoutine());

    private IEnumerator RemoveWeaponRoutine()
    {
        yield return new WaitForSeconds(3f);
        _weapon?.RemoveWeapon();
        _removeRoutine = null;
    }
}
