using System.Collections;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Animals;

/// <summary>
/// A catalogue animal: a rigid body the player can grab, throw and delete like a prop, which gets back on its
/// feet by itself (tilted past the limit for a while, it is frozen, turned upright and let go) and asks the
/// gameplay panel for control on a double tap.
/// </summary>
public sealed class Animal : Behaviour, ISelectableObject, IThrowing, IDestroyble, IMoveble
{
    /// <summary>
    /// A body resting on flat ground reads a few hundredths of a degree below 360 now and then; a tilt back by less
    /// than this is standing, or it would be frozen (and so immovable) most of the time for a turn nobody can see.
    /// </summary>
    public const float SettledBand = 0.5f;

    public Rigidbody? _rigidbody;
    public float _ratationLimit = 45f;
    public float _timeRotation = 2.5f;
    public float _delay = 1.5f;
    public AnimalMover? _animalMover;
    public AnimalMovement? _animalMovement;
    public VirtualCamera? VirtualCamera;

    public float _elapsedTime;
    public Coroutine? _fixRotation;
    public bool _isSelect;

    public event Action<Animal>? Selected;

    public bool IsSelect => _isSelect;

    /// <summary>True while a righting turn runs.</summary>
    public bool IsRighting => _fixRotation is not null;

    /// <summary>Neither pitched nor rolled beyond the limit.</summary>
    public bool IsUpright
    {
        get
        {
            var angles = transform.eulerAngles;
            return !Beyond(angles.X) && !Beyond(angles.Z);
        }
    }

    /// <summary>True between <see cref="Initialize"/> and <see cref="Deactive"/>.</summary>
    public bool IsControlled => _animalMovement is { IsControlled: true };

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _animalMover ??= GetComponent<AnimalMover>();
        _animalMovement ??= GetComponent<AnimalMovement>();
    }

    protected override void OnDisable() => _fixRotation = null;

    public void Select(bool isSelect)
    {
        if (_rigidbody is not null)
            _rigidbody.isKinematic = false;
        _isSelect = isSelect;
        _elapsedTime = 0f;
        _animalMover?.MoveSwitcher(isSelect);
    }

    public void OneTapHandler()
    {
    }

    public void DoubleTapHandler() => Selected?.Invoke(this);

    // while the player steers it, it is nobody's to wander off with
    public void Initialize(Button? jumpButton, Joystick? joystick)
    {
        // taken over mid-turn: the turn would let the body go when it ends; the controls stand it up anyway
        StopCoroutine(_fixRotation);
        _fixRotation = null;
        _elapsedTime = 0f;
        _animalMover?.MoveSwitcher(true);
        _animalMovement?.Initialize(jumpButton, joystick);
    }

    public void Deactive()
    {
        _animalMovement?.Deactivate();
        _animalMover?.MoveSwitcher(false);
    }

    protected override void Update()
    {
        // the controlled animal is the player's to steer: a righting turn would let its body go mid-control
        if (IsControlled)
            return;
        var angles = transform.eulerAngles;
        if (Beyond(angles.X) && !_isSelect)
        {
            _elapsedTime += Time.deltaTime;
            if (_elapsedTime > _delay && _fixRotation is null)
                _fixRotation = StartCoroutine(FixRotation(new Vector3(0f, angles.Y, angles.Z)));
        }
        angles = transform.eulerAngles;
        if (Beyond(angles.Z) && !_isSelect)
        {
            _elapsedTime += Time.deltaTime;
            if (_elapsedTime > _delay && _fixRotation is null)
                _fixRotation = StartCoroutine(FixRotation(new Vector3(angles.X, angles.Y, 0f)));
        }
    }

    private bool Beyond(float angle) => angle > _ratationLimit && angle < 360f - SettledBand;

    private IEnumerator FixRotation(Vector3 targetAngles)
    {
        var progress = 0f;
        if (_rigidbody is not null)
            _rigidbody.isKinematic = true;
        var target = Euler.ToQuaternion(targetAngles);
        while (progress < _timeRotation)
        {
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, target, _timeRotation * Time.deltaTime));
            progress += Time.deltaTime;
            yield return null;
        }
        if (_rigidbody is not null)
            _rigidbody.isKinematic = false;
        _fixRotation = null;
        _elapsedTime = 0f;
    }
}
