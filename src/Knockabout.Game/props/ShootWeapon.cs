using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.UI;

namespace Knockabout.Game.Props;

/// <summary>
/// A firearm: while the player's own character holds it and keeps the fire control down, it fires pooled
/// bullets from its muzzle at a fixed interval, with a flash, a kick and a shot sound. The hundred bullets
/// are made once, with the weapon; firing never makes or destroys anything.
/// </summary>
public abstract class ShootWeapon : Behaviour
{
    private const int _countBullets = 100;

    public List<Bullet> _pullBullets = new();
    public Bullet? _bullet;
    public float _delay = 0.1f;
    public Transform? _shootPoint;
    public HandWeapon? _handWeapon;
    public List<AudioClip> _shootSounds = new();
    public AudioSource? _audioSource;
    public float _elapsedTime;
    public bool _isShoot;
    public ShootButtonCharacter? _shootButton;

    // the look and feel of a shot; the flash rides on the muzzle
    public ParticleSystem? _muzzleFlash;
    public int _flashParticles = 6;
    public float _recoil = 0.25f;
    public BulletImpacts? _impacts;

    private Action? _onDown;
    private Action? _onUp;

    public static int CountBullets => _countBullets;

    /// <summary>Seconds since the last shot left the muzzle (a holder plays the kick from it).</summary>
    public float SinceShot { get; private set; } = float.MaxValue;

    protected override void Awake()
    {
        if (_bullet is null)
            return;
        for (var i = 0; i < _countBullets; i++)
        {
            var bullet = Instantiate(_bullet, transform.position, Quaternion.Identity, transform);
            bullet.gameObject.SetActive(false);
            bullet._impacts = _impacts;
            _pullBullets.Add(bullet);
        }
    }

    public void Initialize(ShootButtonCharacter shootButton)
    {
        if (_handWeapon is not { IsPlaying: true })
            return;
        if (_shootButton is not null && _shootButton != shootButton)
            Deactivate();
        _shootButton = shootButton;
        _onDown ??= OnDownHandler;
        _onUp ??= OnUpHandler;
        // handed the same control twice (the panel, then the pick-up) it still listens once
        shootButton.OnDown -= _onDown;
        shootButton.OnUp -= _onUp;
        shootButton.OnDown += _onDown;
        shootButton.OnUp += _onUp;
    }

    public void Deactivate()
    {
        if (_shootButton is null)
            return;
        _shootButton.OnDown -= _onDown;
        _shootButton.OnUp -= _onUp;
        _shootButton = null;
        // let go of the control, the trigger goes with it: no firing on for a control nobody holds
        _isShoot = false;
    }

    public void OnDownHandler() => _isShoot = true;

    public void OnUpHandler() => _isShoot = false;

    protected override void Update()
    {
        if (SinceShot < float.MaxValue)
            SinceShot += Time.deltaTime;
        if (!_isShoot || _handWeapon is not { HasOwner: true, IsPlaying: true })
            return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime >= _delay)
        {
            Shoot();
            _elapsedTime = 0f;
        }
    }

    public void Shoot()
    {
        if (GetFreeBullet() is not { } bullet || _shootPoint is null)
            return;
        bullet.transform.SetPositionAndRotation(_shootPoint.position, _shootPoint.rotation);
        // the shooter and the weapon share the hand's group while it is held: the shot flies out of them
        if (bullet._rigidbody is not null)
            bullet._rigidbody.ignoreGroup = _handWeapon?._rigidbody?.collisionGroup ?? 0;
        bullet.gameObject.SetActive(true);
        bullet.SetDirection(VectorMath.Up);
        SinceShot = 0f;
        if (_shootSounds.Count > 0)
            _audioSource?.PlayOneShot(_shootSounds[Random.Range(0, _shootSounds.Count)]);
        Kick();
    }

    public Bullet? GetFreeBullet()
    {
        for (var i = 0; i < _pullBullets.Count; i++)
            if (!_pullBullets[i].gameObject.activeSelf)
                return _pullBullets[i];
        return null;
    }

    // a flash at the muzzle and a shove back into the shoulder
    private void Kick()
    {
        _muzzleFlash?.Emit(_flashParticles);
        if (_handWeapon?._rigidbody is { } body && _shootPoint is not null)
            body.AddForceAtPosition((-_shootPoint.forward + VectorMath.Up * 0.35f) * _recoil, _shootPoint.position, ForceMode.Impulse);
    }
}
