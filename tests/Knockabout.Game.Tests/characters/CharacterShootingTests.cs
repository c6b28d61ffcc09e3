using Knockabout.Engine.Animation;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Characters;

/// <summary>The controlled character picks up the catalogue's rifle and aims it with the panel's shoot control.</summary>
public sealed class CharacterShootingTests : IDisposable
{
    private readonly ControlWorld _w = new();
    private readonly Character _c;
    private readonly CharacterShooting _aim;
    private readonly ShootButtonCharacter _button;
    private readonly CameraController _camera;
    private readonly ShootWeapon _rifle;

    public CharacterShootingTests()
    {
        _c = _w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -10f));
        _w.StandUp(_c);
        _w.TakeOver(_c);
        _aim = _c.GetComponent<CharacterShooting>()!;
        _button = _w.Panel._shootButton!;
        _camera = _aim._camera!;
        _rifle = _w.Weapon(Type.AK, _c.AtFeet()).GetComponent<ShootWeapon>()!;
        // the hand comes down from the wave it greeted the player with
        _w.Host.RunUntil(() => _c._weapon!.HasWeapon, 120);
    }

    public void Dispose() => _w.Dispose();

    private static bool Shown(Component widget) => CanvasGroup.Effective(widget.gameObject) is { Alpha: 1f, Interactable: true };

    private float BodyPitch => _aim._character!.eulerAngles.X;

    [Fact]
    public void Walking_into_the_rifle_shows_the_shoot_control_and_the_right_mouse_button_aims_and_fires_until_released()
    {
        Assert.Same(_rifle, _aim._currentWeapon);
        Assert.True(Shown(_button));

        _w.Host.MouseDown(900, 500, button: 1);
        _w.Host.RunSeconds(0.55f);
        Assert.True(_aim.IsAiming);
        Assert.False(Shown(_w.Panel._playerJoystic!));
        Assert.False(Shown(_w.Panel._playerJumpButton!));
        Assert.False(Shown(_w.Panel._attackButton!));
        // every shot sounds (a shot lasts longer than the wait), while a bullet that struck the ground is back in the pool
        var fired = _w.Host.Runtime.GetSystem<Knockabout.Engine.Audio.AudioSystem>().PlayingVoices.Count(v => _rifle._shootSounds.Contains(v.Clip));
        Assert.InRange(fired, 5, 6);
        Assert.Equal(1, _w.Host.AnalyticsCount("tap_shoot"));

        _w.Host.MouseUp(900, 500, button: 1);
        _w.Host.RunSeconds(1f);
        Assert.False(_aim.IsAiming);
        Assert.True(Shown(_w.Panel._playerJoystic!));
        Assert.Equal(_aim._defaultffsetZ, _camera.offset.Z);
        Assert.False(_rifle._isShoot);
    }

    [Fact]
    public void The_aiming_cross_shows_at_the_screen_centre_only_while_aiming_and_never_takes_a_touch()
    {
        var reticle = _w.Host.Runtime.FindObjectOfType<AimReticle>()!;
        bool Seen() => CanvasGroup.Effective(reticle.gameObject).Alpha > 0f;
        Assert.False(Seen());

        _w.Host.MouseDown(900, 500, button: 1);
        _w.Host.RunFrames(2);
        Assert.True(Seen());
        Assert.False(CanvasGroup.Effective(reticle.gameObject).BlocksRaycasts);
        Assert.True(reticle.GetComponent<RectTransform>()!.ContainsScreenPoint(new Vector2(960f, 540f)));
        _w.Host.MouseUp(900, 500, button: 1);
        _w.Host.RunFrames(2);
        Assert.False(Seen());

        // aiming when control ends: the cross goes with the panel's controls
        _w.Host.MouseDown(900, 500, button: 1);
        _w.Host.RunFrames(2);
        _w.Panel.ExitToFreeCamera();
        _w.Host.RunFrames(2);
        Assert.False(Seen());
    }

    [Fact]
    public void A_second_press_without_a_release_changes_nothing_and_the_zoom_ends_exactly_on_its_goal()
    {
        var sensitivity = _camera.rotationSensitivity;
        _aim.Shoot();
        _w.Host.RunFrames(3);
        var depth = _camera.offset.Z;
        _aim.Shoot();
        _w.Host.RunFrame();
        Assert.Equal(sensitivity / 1.5f, _camera.rotationSensitivity);
        Assert.True(_camera.offset.Z > depth, "the second press restarted the zoom");

        _w.Host.RunSeconds(_aim._speed + 0.1f);
        Assert.Equal(_aim._targetOffsetZ, _camera.offset.Z);
        _aim.DontShoot();
        Assert.Equal(sensitivity, _camera.rotationSensitivity);
    }

    // a body leaning back reads 350°: blended to 0 as a plain number it swung forward through a whole turn and fell over
    [Theory]
    [InlineData(15f)]
    [InlineData(-10f)]
    public void Aiming_with_the_camera_pitched_tilts_the_body_alike_and_the_release_levels_it_the_short_way_before_the_camera_pulls_back(float pitch)
    {
        _camera.SetAngles(_camera.x, pitch);
        _aim.Shoot();
        _w.Host.RunSeconds(_aim._speed + 0.2f);
        Assert.InRange(Mathf.DeltaAngle(0f, BodyPitch), pitch - 1f, pitch + 1f);
        var aimedYaw = _aim._character!.eulerAngles.Y;
        Assert.InRange(Mathf.DeltaAngle(_camera.transform.eulerAngles.Y + 20f, aimedYaw), -0.5f, 0.5f);

        _aim.DontShoot();
        var levelled = false;
        for (var i = 0; i < 120 && _camera.offset.Z != _aim._defaultffsetZ; i++)
        {
            _w.Host.RunFrame();
            Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, BodyPitch)) <= MathF.Abs(pitch) + 1f, $"the body swung to {BodyPitch:F0}° on its way to level");
            if (BodyPitch is > 0.01f and < 359.99f)
                Assert.Equal(_aim._targetOffsetZ, _camera.offset.Z);
            else
                levelled = true;
        }
        Assert.True(levelled);
        Assert.Equal(_aim._defaultffsetZ, _camera.offset.Z);
        Assert.InRange(Mathf.DeltaAngle(aimedYaw, _aim._character.eulerAngles.Y), -0.5f, 0.5f);
    }

    [Fact]
    public void A_shoot_press_in_monster_mode_logs_both_events_and_a_press_while_hidden_is_no_shot()
    {
        _w.Mode.SetState(GameMode.StateCharacters.Monster);
        _w.Host.MouseDown(900, 500, button: 1);
        _w.Host.RunFrame();
        _w.Host.MouseUp(900, 500, button: 1);
        _w.Host.RunFrame();
        Assert.Equal(["tap_shoot", "tap_beat_shoot"], _w.Host.AnalyticsEvents.Where(e => e is "tap_shoot" or "tap_beat_shoot").Take(2));

        _c._weapon!.RemoveWeapon();
        Assert.False(Shown(_button));
        var before = _w.Host.AnalyticsCount("tap_shoot");
        _w.Host.MouseDown(900, 500, button: 1);
        _w.Host.RunFrame();
        Assert.Equal(before, _w.Host.AnalyticsCount("tap_shoot"));
        Assert.False(_aim.IsAiming);
    }
}

/// <summary>The rifle's barrel while aiming, at a smooth and a slow frame rate.</summary>
public sealed class AimingTests
{
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    // the barrel flailed for a second after the aim began (up, sideways, at the camera): the body swung round under its
    // ragdoll in one frame and the arm could neither follow the raise nor hold the rifle's heft
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.04f)]
    public void The_barrel_comes_onto_the_point_under_the_screen_centre_within_a_short_raise_and_stays_on_it_while_firing(float frame)
    {
        using var w = new ControlWorld(frameDelta: frame);
        // the body faces away from where the camera will look: the aim starts with half a turn
        var c = w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -10f), yaw: 180f);
        w.StandUp(c);
        w.TakeOver(c);
        var aim = c.GetComponent<CharacterShooting>()!;
        var rifle = w.Weapon(Type.AK, c.AtFeet()).GetComponent<ShootWeapon>()!;
        w.Host.RunUntil(() => c._weapon!.HasWeapon, 120);
        var camera = aim._camera!;
        camera.SetAngles(0f, 12f);
        w.Host.RunFrames(2);

        // the point under the screen's centre: where the view's centre line meets the ground, ahead of the shooter
        Vector3 Ground()
        {
            var view = camera.transform;
            return view.position + view.forward * (view.position.Y / -view.forward.Y);
        }
        float Off() => Degrees(rifle._shootPoint!.forward, Ground() - rifle._shootPoint.position);
        w.Host.MouseDown(900, 500, button: 1);
        w.Host.RunSeconds(0.3f);
        Assert.True(Off() <= 5f, $"{Off():F1}° off the aim point 0.3 s after the press");

        Assert.True(Vector3.Distance(Ground(), aim.AimPoint) < 0.05f);
        var worst = 0f;
        for (var t = 0f; t < 1f; t += frame)
        {
            w.Host.RunFrame();
            worst = MathF.Max(worst, Off());
        }
        Assert.True(worst <= 5f, $"the barrel wandered {worst:F1}° off the aim point while firing");
        Assert.Contains(rifle._pullBullets, b => b.gameObject.activeSelf);
    }
}
