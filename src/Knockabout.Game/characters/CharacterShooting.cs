using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Characters;

/// <summary>
/// Aiming with a rifle over the shoulder: while the fire control is held the orbit camera closes in, turns
/// slower, the body turns with it and the movement controls step aside; on release the body straightens up
/// first and then the camera pulls back.
/// </summary>
public sealed class CharacterShooting : Behaviour
{
    public Animator? _animator;
    public CameraController? _camera;
    public float _speed = 0.35f;
    public float _targetOffsetZ = 3f;
    public Transform? _character;
    public Joystick? _playerJoystic;
    public Button? _jumpButton;
    public Button? _attackButton;
    public Button? _danceButton;
    public float _defaultffsetZ;
    public ShootWeapon? _currentWeapon;
    public ShootButtonCharacter? _shootButton;
    public Coroutine? _zoom;
    public float _defaultCameraSensetivity;

    /// <summary>The body's ragdoll, turned with the body so the pins need not drag it round.</summary>
    public RagdollController? _ragdoll;

    // While aiming the rifle is held on the aiming pose, pointed at what the screen's centre shows: the arm's own drives
    // lag a quick raise by some 40° and ring for a second, and the wrist is sized for the hand, not for a rifle.
    /// <summary>Seconds the rifle takes to come up onto the aim (the aiming pose fades in as long).</summary>
    public float _raiseTime = 0.2f;

    public float _holdForce = 400f;
    public float _holdTorque = 40f;

    /// <summary>Share of the hold's error mended per step, and its give: a soft hold trails a quick raise by a tenth of a second.</summary>
    public float _holdBias = 0.9f;
    public float _holdSoftness = 0.0005f;

    /// <summary>Each shot's kick: the muzzle up by this many degrees and the rifle back by this many metres, dying away in <see cref="_kickTime"/>.</summary>
    public float _kickPitch = 1.5f;
    public float _kickBack = 0.04f;
    public float _kickTime = 0.02f;

    /// <summary>Farthest point aimed at when the view's centre shows nothing nearer.</summary>
    public float _aimDistance = 100f;

    private PinJoint? _hold;
    private float _raiseClock;
    private Quaternion _raiseFrom = Quaternion.Identity;
    private Muscle? _handMuscle;

    private const float BodyYawFromCamera = 20f;

    private GameMode? _gameMode;
    private Action? _onShoot;
    private Action? _onDontShoot;

    public bool IsAiming => _animator?.GetBool(HumanoidClips.IsShoot) ?? false;

    protected override void Start()
    {
        if (_camera is not null)
        {
            _defaultffsetZ = _camera.offset.Z;
            _defaultCameraSensetivity = _camera.rotationSensitivity;
        }
    }

    public void Initialize(ShootButtonCharacter? shootButton, Button? jumpButton, Button? fightButton, Joystick? joystick, Button? danceButton)
    {
        _shootButton = shootButton;
        Listen(shootButton);
        _playerJoystic = joystick;
        _jumpButton = jumpButton;
        _attackButton = fightButton;
        _danceButton = danceButton;
        if (shootButton is null)
            return;
        if (_currentWeapon is null)
            shootButton.Deactivate();
        else
        {
            _currentWeapon.Initialize(shootButton);
            shootButton.Activate();
        }
    }

    public void SetWeapon(ShootWeapon weapon)
    {
        _currentWeapon = weapon;
        _gameMode ??= FindObjectOfType<GameMode>();
        if (_gameMode?.StateGame != GameMode.State.CharacterMovement)
            return;
        _shootButton ??= FindObjectOfType<ShootButtonCharacter>();
        if (_shootButton is null)
            return;
        weapon.Initialize(_shootButton);
        _shootButton.Activate();
        Listen(_shootButton);
    }

    public void Shoot()
    {
        if (_animator is null || _animator.GetBool(HumanoidClips.IsShoot))
            return;
        _animator.SetBool(HumanoidClips.IsShoot, true);
        _raiseClock = 0f;
        if (_camera is not null)
        {
            _defaultCameraSensetivity = _camera.rotationSensitivity;
            _camera.rotationSensitivity /= 1.5f;
        }
        ShowMovement(false);
        Zoom(ZoomPositive());
    }

    public void DontShoot()
    {
        _animator?.SetBool(HumanoidClips.IsShoot, false);
        LetGo();
        if (_camera is not null)
            _camera.rotationSensitivity = _defaultCameraSensetivity;
        ShowMovement(true);
        Zoom(ZoomNegative());
    }

    public void DropWeapon()
    {
        if (_currentWeapon is null)
            return;
        Deactive();
        LetGo();
        _currentWeapon.Deactivate();
        _currentWeapon = null;
    }

    public void Deactive()
    {
        if (_shootButton is null)
            return;
        // control ends mid-aim: the character stands easy again instead of following a camera nobody turns
        if (IsAiming)
            DontShoot();
        _shootButton.Deactivate();
        if (_onShoot is not null)
        {
            _shootButton.OnDown -= _onShoot;
            _shootButton.OnUp -= _onDontShoot;
        }
        _currentWeapon?.Deactivate();
        _shootButton = null;
    }

    protected override void Update()
    {
        if (_currentWeapon is null || _character is null || _camera is null || !IsAiming)
            return;
        var view = _camera.transform.eulerAngles;
        TurnBody(new Vector3(view.X, view.Y + BodyYawFromCamera, _character.eulerAngles.Z));
    }

    // the body may swing round by up to half a turn in one frame when the aim starts: its ragdoll and the rifle in its hand
    // turn with it, so the arms start from where they were instead of being flung round by the pins
    private void TurnBody(Vector3 angles)
    {
        var body = _character!;
        var before = body.rotation;
        body.eulerAngles = angles;
        var turn = Quaternion.Normalize(body.rotation * Quaternion.Inverse(before));
        // a view held still turns nothing: no need to lift the feet off their contacts every frame
        if (new Vector3(turn.X, turn.Y, turn.Z).LengthSquared() < 1e-8f || _ragdoll is null || !_ragdoll.TurnWith(body.position, turn))
            return;
        if (_currentWeapon?._handWeapon is { HasOwner: true, _rigidbody: { } held })
            held.TurnAbout(body.position, turn);
    }

    /// <summary>Where the view's centre meets the world: the point the rifle is turned to.</summary>
    public Vector3 AimPoint
    {
        get
        {
            var view = _camera!.transform;
            var from = view.position;
            var ahead = view.forward;
            // our own limbs and rifle share one group: the ray passes over them
            var group = _ragdoll?.collisionGroup ?? 0;
            return this.Physics().Raycast(from, ahead, out var hit, _aimDistance, PhysicsWorld.DefaultRaycastLayers, group)
                ? hit.point
                : from + ahead * _aimDistance;
        }
    }

    protected override void FixedUpdate()
    {
        if (_currentWeapon is null || _camera is null || !IsAiming)
            return;
        if (Hold(_currentWeapon))
            _raiseClock += Time.fixedDeltaTime;
    }

    // a removed shooter leaves no hold on the rifle
    protected override void OnDisable() => LetGo();

    // the rifle goes where the aiming pose carries the hand, turned from the pose's own aim onto the aim point as it comes up
    private bool Hold(ShootWeapon rifle)
    {
        if (rifle._handWeapon?._rigidbody is not { } body || rifle._shootPoint is not { } muzzle || body.GetComponent<RagdollProp>() is not { slot: { hand: { } hand } slot } prop
            || HandMuscle(hand) is not { isConnected: true } handMuscle || _ragdoll!.balance is { forceActive: true })
        {
            // knocked off balance the arm is the body's again; back on its feet the rifle comes up anew
            LetGo();
            return false;
        }
        var (handPosition, handRotation) = _ragdoll.TargetPose(handMuscle);
        var toHand = Quaternion.Inverse(hand.rotation);
        var gripPosition = handPosition + Vector3.Transform(Vector3.Transform(slot.transform.position - hand.position, toHand), handRotation);
        var gripRotation = Quaternion.Normalize(handRotation * toHand * slot.transform.rotation);
        var (posed, posedRotation) = prop.PoseFor(gripPosition, gripRotation);

        // the barrel on the aim point, standing upright in the body's frame as the aiming pose holds it
        var toRifle = Quaternion.Inverse(body.rotation);
        var muzzleAt = posed + Vector3.Transform(Vector3.Transform(muzzle.position - body.position, toRifle), posedRotation);
        var onTarget = AimPoint - muzzleAt;
        var barrel = Quaternion.Normalize(toRifle * muzzle.rotation);
        var aimed = onTarget.LengthSquared() > 1e-4f
            ? Quaternion.Normalize(VectorMath.LookRotation(onTarget, _character!.up) * Quaternion.Inverse(barrel))
            : posedRotation;
        if (_raiseClock <= 0f)
            _raiseFrom = body.rotation;
        var t = Mathf.Clamp01(_raiseClock / _raiseTime);
        var rotation = Quaternion.Normalize(Quaternion.Slerp(_raiseFrom, aimed, t * t * (3f - 2f * t)));
        // the kick, back into the shoulder and the muzzle up, spent long before the next shot (the bullet has already left)
        var kick = MathF.Exp(-rifle.SinceShot / _kickTime);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation * barrel);
        if (kick > 1e-3f)
        {
            var across = Vector3.Cross(_character!.up, forward);
            if (across.LengthSquared() > 1e-6f)
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(across), -_kickPitch * kick * MathF.PI / 180f) * rotation);
        }
        var position = gripPosition - Vector3.Transform(prop.gripPosition, rotation) - forward * (_kickBack * kick);

        if (_hold is null || _hold.IsDestroyed || _hold.gameObject != body.gameObject)
        {
            if (_hold is { IsDestroyed: false })
                Destroy(_hold);
            _hold = body.gameObject.AddComponent<PinJoint>();
            _hold.maximumForce = _holdForce;
            _hold.maximumTorque = _holdTorque;
            _hold.positionBias = _holdBias;
            _hold.rotationBias = _holdBias;
            _hold.softness = _holdSoftness;
        }
        _hold.SetTarget(position, rotation);
        return true;
    }

    // looked up once per hand: the search goes through the ragdoll's list every physics step otherwise
    private Muscle? HandMuscle(Rigidbody hand)
    {
        if (_handMuscle?.rigidbody != hand)
            _handMuscle = _ragdoll?.MuscleOf(hand);
        return _handMuscle;
    }

    private void LetGo()
    {
        if (_hold is { IsDestroyed: false })
            Destroy(_hold);
        _hold = null;
        _raiseClock = 0f;
    }

    public IEnumerator ZoomPositive()
    {
        if (_camera is null)
            yield break;
        var from = _camera.offset.Z;
        var clock = 0f;
        while (_camera.offset.Z != _targetOffsetZ)
        {
            SetDepth(Exact(from, _targetOffsetZ, clock / _speed));
            clock += Time.deltaTime;
            yield return null;
        }
    }

    public IEnumerator ZoomNegative()
    {
        if (_character is not null)
        {
            // straightened the short way round: a body leaning back reads 350°, and blending that to 0 as a plain number
            // would swing it forward through a whole turn and throw the character down
            var from = _character.eulerAngles;
            var clock = 0f;
            while (_character.eulerAngles.X > 0f)
            {
                var t = Mathf.Clamp01(2f * clock / _speed);
                TurnBody(new Vector3(Exact(from.X, from.X + Mathf.DeltaAngle(from.X, 0f), t), from.Y,
                    Exact(from.Z, from.Z + Mathf.DeltaAngle(from.Z, 0f), t)));
                // level now, whatever a quaternion makes of an exact 0 when read back
                if (t >= 1f)
                    break;
                clock += Time.deltaTime;
                yield return null;
            }
        }
        if (_camera is null)
            yield break;
        var depth = _camera.offset.Z;
        var time = 0f;
        while (_camera.offset.Z != _defaultffsetZ)
        {
            SetDepth(Exact(depth, _defaultffsetZ, time / _speed));
            time += Time.deltaTime;
            yield return null;
        }
    }

    // a new zoom always stops the one before
    private void Zoom(IEnumerator routine)
    {
        if (_zoom is not null)
            StopCoroutine(_zoom);
        _zoom = StartCoroutine(routine);
    }

    private void SetDepth(float z) => _camera!.offset = _camera.offset with { Z = z };

    // reaches b exactly at t = 1, so the zoom loops end on their goal
    private static float Exact(float a, float b, float t)
    {
        t = Mathf.Clamp01(t);
        return a * (1f - t) + b * t;
    }

    private void Listen(ShootButtonCharacter? button)
    {
        if (button is null)
            return;
        _onShoot ??= Shoot;
        _onDontShoot ??= DontShoot;
        button.OnDown -= _onShoot;
        button.OnUp -= _onDontShoot;
        button.OnDown += _onShoot;
        button.OnUp += _onDontShoot;
    }

    // hidden controls neither show nor catch a touch; shown again, they do both
    private void ShowMovement(bool shown)
    {
        Show(_playerJoystic, shown);
        Show(_jumpButton, shown);
        Show(_attackButton, shown);
    }

    private static void Show(Component? widget, bool shown)
    {
        if (widget?.GetComponent<CanvasGroup>() is not { } group)
            return;
        if (shown)
            VisibilityGroup.Show(group);
        else
            VisibilityGroup.Hide(group);
        group.blocksRaycasts = shown;
    }
}
