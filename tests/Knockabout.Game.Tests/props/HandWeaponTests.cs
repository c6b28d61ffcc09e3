using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Props;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Props;

public class HandWeaponTests
{
    [Fact]
    public void The_weapons_tab_lists_the_bat_the_bottle_and_the_knife_and_each_entry_spawns_a_counted_weapon()
    {
        using var f = new SandboxFixture();
        var page = f.Shop.GetPanel(ShopTypes.Weapon)!.Spawner!;
        Assert.Equal(HandWeaponTemplates.Kinds, page.CreaterObjectButtons.Select(b => b.TypeObject).Take(HandWeaponTemplates.Kinds.Count));
        f.Shop.EnabledPanel(ShopTypes.Weapon, f.Shop._buttons.Single(b => b.type == ShopTypes.Weapon));
        var entry = f.Entry(Type.Bat);
        f.Tap(SandboxFixture.Centre(entry));
        f.Tap(new Vector2(1000, 400));
        Assert.Equal(1, f.Container.CurrentCount(Type.Bat));
        Assert.Equal("1/10", entry._counter!.text);
        Assert.True(entry._image!.sprite is not null, "the entry has no icon");
    }

    // a rifle spawned from the catalogue landed on its pistol grip and stayed there, standing up
    [Theory]
    [InlineData(Type.AK, 1000f, 400f)]
    [InlineData(Type.AK, 700f, 650f)]
    [InlineData(Type.Bat, 1000f, 400f)]
    [InlineData(Type.Bottle, 1000f, 400f)]
    [InlineData(Type.Knife, 1000f, 400f)]
    public void A_weapon_spawned_from_the_catalogue_comes_to_rest_lying_down(Type kind, float x, float y)
    {
        using var f = new SandboxFixture();
        f.Shop.EnabledPanel(ShopTypes.Weapon, f.Shop._buttons.Single(b => b.type == ShopTypes.Weapon));
        f.Tap(SandboxFixture.Centre(f.Entry(kind)));
        f.Tap(new Vector2(x, y));
        var weapon = f.Parts.Props!.Spawner.LastSpawned!.transform;
        f.Host.RunSeconds(2.5f);

        // its length lies along the ground, and nothing of it stands higher than its own thickness
        Assert.InRange(weapon.forward.Y, -0.1f, 0.1f);
        Assert.True(weapon.position.Y < 0.09f, $"{kind} rests {weapon.position.Y:F2} m up");
        if (kind == Type.AK)
            Assert.True(MathF.Abs(weapon.right.Y) > 0.9f, "the rifle does not lie on its side");
    }

    // the weapon turns to point where the camera looks only after half a second of dragging
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(1.5f, true)]
    public void A_dragged_weapon_turns_to_face_the_camera_after_half_a_second(float heldSeconds, bool turns)
    {
        using var f = new SandboxFixture();
        var template = HandWeaponTemplates.Build(f.Host.Runtime.GetSystem<GameSounds>())[Type.Bat];
        // held up in the air as the drag tool holds it, out of reach of anything that could turn it
        var bat = f.Host.Runtime.Instantiate(template, new Vector3(0f, 3f, -20f), Euler.ToQuaternion(0f, 90f, 0f)).GetComponent<HandWeapon>()!;
        bat._rigidbody!.useGravity = false;
        f.Host.RunFrame();
        var before = bat.transform.rotation;
        var camera = f.Parts.Camera.transform;

        bat.Select(true);
        f.Host.RunSeconds(heldSeconds);
        bat.Select(false);
        f.Host.RunFrame();

        Assert.True(bat.IsSelect == false);
        var toCamera = Angle(bat.transform.rotation, camera.rotation);
        if (turns)
            Assert.True(toCamera < 5f, $"still {toCamera:F1}° from the camera's rotation");
        else
            Assert.True(Angle(bat.transform.rotation, before) < 1f, $"turned {Angle(bat.transform.rotation, before):F1}° before the half second");
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}
