using System.Collections;
using Knockabout.Engine.Animation;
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
        _character.eulerAngles = new Vector3(view.X, view.Y + BodyYawFromCamera, _character.eulerAngles.Z);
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
                _character.eulerAngles = new Vector3(Exact(from.X, from.X + Mathf.DeltaAngle(from.X, 0f), t), from.Y,
                    Exact(from.Z, from.Z + Mathf.DeltaAngle(from.Z, 0f), t));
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
