/*
 * Drives the tap spawner through SpawnerFixture. A test hands the spawner its templates with
 * SetSelectObject, then Request sets the screen point and the craft flag, runs one frame and
 * returns the new copy, or null when LastSpawned did not change. The checks read the copy's
 * position, the container's count for each kind, and the craft flag, which shows whether the
 * request was used up or still waits.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

public class TapSpawnerTests
{
    /// <summary>
    /// The ray through this point runs level along +Z from the camera at (0, 2, 0) and meets the
    /// wall at (0, 2, 10).
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void A_tap_on_a_wall_in_reach_spawns_pushed_out_along_its_normal_plus_half_height_and_facing_the_camera()
    {
        using var f = new SpawnerFixture();
        f.Spawner.SetSelectObject([SpawnerFixture.Tall(Type.Box)], null);
        var copy = f.Request(Centre)!;
        var hitPoint = new Vector3(0, 2, SpawnerFixture.WallFace);
        // With the hit at (0, 2, 10), 0.6 back along the normal and half of the two-metre height
        // up give (0, 3, 9.4).
        AssertNear(hitPoint + 0.6f * -Vector3.UnitZ + new Vector3(0, 1, 0), copy.transform.position);
        Assert.Equal(180f, copy.transform.eulerAngles.Y, 2);
        Assert.Equal(1, f.Game.Container.CurrentCount(Type.Box));
        Assert.False(f.Input.IsCraftPressed);
    }

    [Theory]
    [InlineData(960, 540, 5f)] // the wall is farther than the reach
    [InlineData(960, 1070, 30f)] // nothing under the finger: the sky
    public void Out_of_reach_or_into_the_sky_the_object_appears_in_mid_air_at_the_reach_along_the_ray(float x, float y, float reach)
    {
        using var f = new SpawnerFixture(reach);
        f.Spawner.SetSelectObject([SpawnerFixture.Tall(Type.Box)], null);
        var ray = f.Camera.ScreenPointToRay(new Vector2(x, y));
        var copy = f.Request(new Vector2(x, y))!;
        // No half height is added in mid air: with a reach of 5 the centre ray gives exactly (0,
        // 2, 5).
        AssertNear(ray.GetPoint(reach), copy.transform.position);
    }

    [Fact]
    public void An_entry_of_several_templates_picks_one_at_random_and_a_kind_at_its_limit_is_refused_though_the_other_is_free()
    {
        using var f = new SpawnerFixture();
        f.Game.Container._maxBrick = 1;
        f.Spawner.SetSelectObject([SpawnerFixture.Tall(Type.Box), SpawnerFixture.Tall(Type.Brick)], null);
        var refused = 0;
        for (var i = 0; i < 30; i++)
        {
            if (f.Request(Centre) is null)
                refused++;
            // A refused request is used up as well, so it cannot fire later by itself.
            Assert.False(f.Input.IsCraftPressed);
        }
        Assert.Equal(1, f.Game.Container.CurrentCount(Type.Brick));
        // The pick is random, so the range is wide: it fails only if one template is hardly ever
        // chosen.
        Assert.InRange(f.Game.Container.CurrentCount(Type.Box), 5, 28);
        // Of 30 requests one made the brick and the rest either made a box or were refused.
        Assert.Equal(30 - 1 - f.Game.Container.CurrentCount(Type.Box), refused);
    }

    [Theory]
    [InlineData(GameMode.StateCharacters.Fight)]
    [InlineData(GameMode.StateCharacters.Dance)]
    public void While_fighting_or_dancing_a_spawn_request_waits_and_runs_once_peace_returns(GameMode.StateCharacters busy)
    {
        using var f = new SpawnerFixture();
        f.Spawner.SetSelectObject([SpawnerFixture.Tall(Type.Box)], null);
        f.Game.Mode.StateGameCharacters = busy;
        Assert.Null(f.Request(Centre));
        f.Game.Host.RunFrames(3);
        // The flag stays set while the spawner waits, and that alone triggers the spawn below; no
        // second request is made.
        Assert.True(f.Input.IsCraftPressed);
        Assert.Equal(0, f.Game.Container.CurrentCount(Type.Box));
        f.Game.Mode.StateGameCharacters = GameMode.StateCharacters.Peace;
        f.Game.Host.RunFrame();
        Assert.Equal(1, f.Game.Container.CurrentCount(Type.Box));
        Assert.False(f.Input.IsCraftPressed);
    }

    [Fact]
    public void An_empty_template_list_is_refused_with_its_error_and_the_previous_choice_stays()
    {
        using var f = new SpawnerFixture();
        var box = SpawnerFixture.Tall(Type.Box);
        f.Spawner.SetSelectObject([box], null);
        var error = Assert.Throws<NullReferenceException>(() => f.Spawner.SetSelectObject([], null));
        Assert.Equal("������ ������: creatableObjects", error.Message);
        Assert.Same(box, Assert.Single(f.Spawner.SelectObjects!));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}
