using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// The hold tool: a tapped object is carried to the hand in front of the camera and held there until
/// the player throws it (every body leaves at the same speed, whatever its mass) or lets it drop.
/// </summary>
public sealed class SelectObjectMover : Behaviour
{
    // scene settings
    public float _throwForce = 22f;
    public Hand? _hand;
    public float _forceAmount = 600f;
    public PlayerInput? _playerInput;
    public Camera? _targetCamera;
    public int _layerMask = 1000;
    public float _rayLenght = 100f;
    public AudioClip? _takeObjectClip;
    public AudioClip? _throwObjectClip;
    public GameMode? _gameMode;
    public bool _isEducation;

    // working state
    private ISelectableObject? _selectObject;
    private Rigidbody? _selectedRigidbody;
    private Vector3 _originalScreenTargetPosition;
    private Vector3 _originalRigidbodyPos;
    private float _selectionDistance;
    private AudioSource? _audioSource;

    public Rigidbody? SelectedRigidbody => _selectedRigidbody;

    /// <summary>When a body is taken, before it has moved (the undo history keeps the pose).</summary>
    public event Action<Rigidbody>? Grabbed;

    /// <summary>The change of velocity a throw gives: along the way to the hand, the same for every mass.</summary>
    public static Vector3 ThrowDirection(Vector3 toolPosition, Vector3 handPosition)
    {
        var d = handPosition - toolPosition;
        return d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    protected override void Start() => _audioSource = GetComponent<AudioSource>();

    public Rigidbody? GetRigidbodyFromMouseClick()
    {
        var body = Grab.TryGrab(this, _targetCamera, _playerInput, _layerMask, _rayLenght, out _selectObject, out _selectionDistance,
            out _originalScreenTargetPosition, out _originalRigidbodyPos);
        if (body is not null)
            _audioSource?.PlayOneShot(_takeObjectClip);
        return body;
    }

    public void SetSelectObject(ISelectableObject selectObject, Rigidbody selectRigidbidy)
    {
        _selectObject = selectObject;
        _selectObject.Select(true);
        if (_targetCamera is not null)
            _originalScreenTargetPosition = _targetCamera.ScreenToWorldPoint(
                new Vector3(_targetCamera.pixelWidth / 2, _targetCamera.pixelHeight / 2, _selectionDistance));
        _originalRigidbodyPos = selectRigidbidy.position;
        _audioSource?.PlayOneShot(_takeObjectClip);
        _selectedRigidbody = selectRigidbidy;
        Grabbed?.Invoke(selectRigidbidy);
    }

    protected override void Update()
    {
        if (_playerInput is null || _isEducation || _gameMode is { StateGame: GameMode.State.Remove or GameMode.State.CharacterMovement })
            return;
        if (_selectedRigidbody is { IsDestroyed: true })
            Release();
        if (_playerInput.IsSelect && _selectedRigidbody is null)
        {
            _selectedRigidbody = GetRigidbodyFromMouseClick();
            if (_selectedRigidbody is not null)
                Grabbed?.Invoke(_selectedRigidbody);
        }
        if (_playerInput.PressThrow)
            Throw();
        LetGo();
    }

    protected override void FixedUpdate()
    {
        if (_selectedRigidbody is null || _hand is null || !(_playerInput is { IsSelect: true } || _isEducation))
            return;
        if (_selectedRigidbody.IsDestroyed)
            return;
        _selectedRigidbody.velocity = ObjectMover.PullVelocity(_hand.transform.position, _originalScreenTargetPosition,
            _originalRigidbodyPos, _selectedRigidbody.position, _forceAmount, Time.fixedDeltaTime);
    }

    public void Throw()
    {
        if (_selectedRigidbody is null)
            return;
        _selectedRigidbody.GetComponent<WhooshSound>()?.PlaySound();
        var d = _hand is null ? Vector3.Zero : ThrowDirection(transform.position, _hand.transform.position);
        _selectedRigidbody.AddForce(d * _throwForce * _selectedRigidbody.mass, ForceMode.Impulse);
        Release();
        _audioSource?.PlayOneShot(_throwObjectClip);
    }

    public void LetGo()
    {
        if (_playerInput is not { PressLetGo: true } || _selectedRigidbody is null)
            return;
        // a dropped body part ends its character's hold for a throw, or the character never gets up again
        _selectedRigidbody.GetComponent<CharacterPart>()?.Throw();
        Release();
    }

    private void Release()
    {
        _selectedRigidbody = null;
        _selectObject?.Select(false);
        _selectObject = null;
    }
}
