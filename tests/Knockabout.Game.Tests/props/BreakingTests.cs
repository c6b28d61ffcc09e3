/*
 * Checks how the cube and the glass break: the threshold, the push given to the pieces, a hit by a
 * thrown brick, and how loose pieces later dissolve. Each test builds its own sandbox, spawns
 * props through the shared Spawn helper, lets them settle for some frames and then breaks them, by
 * calling DestroyObject with an impact force or by a real collision. Results are read from the
 * CubePart objects found in the scene and from the container's count per kind, so a prop has to be
 * registered for its count to mean anything.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

public class BreakingTests
{
    [Fact]
    public void The_cube_breaks_only_on_an_impact_strictly_above_its_threshold_into_free_pieces_and_is_counted_down()
    {
        using var f = new SandboxFixture();
        var cube = Spawn(f, Type.CubikRubik, new Vector3(0, 0.5f, 0)).GetComponent<Cube>()!;
        f.Host.RunFrames(30);
        // An impact equal to the threshold must leave the cube whole; 0.01 more breaks it below.
        // The comparison in the prop has to stay strict.
        cube.DestroyObject(cube._destroyTreshold);
        f.Host.RunFrame();
        Assert.True(cube.gameObject.IsAlive);
        Assert.Empty(f.Host.Runtime.FindObjectsOfType<CubePart>());

        cube.DestroyObject(cube._destroyTreshold + 0.01f);
        f.Host.RunFrame();
        Assert.True(cube.gameObject.IsDestroyed);
        var pieces = f.Host.Runtime.FindObjectsOfType<CubePart>();
        Assert.Equal(27, pieces.Length);
        // Pieces without a parent no longer hang on the cube, so they outlive its destruction, and
        // with isKinematic off physics moves them.
        Assert.All(pieces, p => Assert.Null(p.transform.parent));
        Assert.All(pieces, p => Assert.False(p.GetComponent<Rigidbody>()!.isKinematic));
        Assert.Equal(0, f.Container.CurrentCount(Type.CubikRubik));
    }

    // every break threw its pieces out in the same even ring at full speed: the push took the unit vector of the
    // piece's offset instead of the difference of the two unit positions
    [Fact]
    public void Pieces_are_pushed_by_the_difference_of_their_unit_positions_so_a_break_far_from_the_centre_crumbles()
    {
        using var f = new SandboxFixture();
        // The cube stands about 28.3 from the world's origin (the root of 20² + 20²). Seen from
        // there a piece 0.03 off to the side differs in unit position by only 0.03 / 28.3, about
        // 0.001, which is why the push is weak here.
        var cube = Spawn(f, Type.CubikRubik, new Vector3(20f, 0.5f, 20f)).GetComponent<Cube>()!;
        f.Host.RunFrames(30);
        // Worked out before the break, while the pieces are still in place. The 40 is the impact
        // force passed to DestroyObject below and must change with it; dividing by the mass turns
        // the push into a change of velocity.
        var expected = cube._parts.Select(p => (p.transform.position.NormalizedOrZero() - cube.transform.position.NormalizedOrZero())
            * cube._explosionForce * 40f / p.mass).ToList();
        // The pieces may already be moving with the cube, so their earlier velocities are
        // subtracted and only the push is compared.
        var before = cube._parts.Select(p => p.velocity).ToList();
        cube.DestroyObject(40f);
        // No frame runs between the break and this reading, so gravity and contacts have added
        // nothing to the velocities.
        for (var i = 0; i < cube._parts.Count; i++)
            Assert.True(Vector3.Distance(cube._parts[i].velocity - before[i], expected[i]) < 0.05f,
                $"piece {i}: {cube._parts[i].velocity - before[i]} against {expected[i]}");
        // Guards the case itself: if the expected pushes were large, matching them would not show
        // that the break crumbles.
        Assert.All(expected, e => Assert.True(e.Length() < 2f));
    }

    [Theory]
    [InlineData(Type.CubikRubik, 27)]
    [InlineData(Type.Glass, 24)]
    public void A_thrown_brick_shatters_the_cube_and_the_glass(Type target, int pieces)
    {
        using var f = new SandboxFixture();
        Spawn(f, target, new Vector3(0, 0.9f, 5));
        f.Host.RunFrames(20);
        var brick = Spawn(f, Type.Brick, new Vector3(0, 0.9f, 0)).GetComponent<Rigidbody>()!;
        // At 16 a second the 5 units take about 0.31 s, some 19 frames, so the 40 frames below
        // cover the flight and the break.
        brick.velocity = new Vector3(0, 1.5f, 16f);
        f.Host.RunFrames(40);
        Assert.Equal(pieces, f.Host.Runtime.FindObjectsOfType<CubePart>().Length);
        Assert.Equal(0, f.Container.CurrentCount(target));
    }

    // Regression: broken pieces lay on the lawn for good, piling up with every break
    [Theory]
    [InlineData(Type.CubikRubik)]
    [InlineData(Type.Glass)]
    public void Pieces_that_lie_still_dissolve_after_a_while_unless_held_and_the_counts_stay_true(Type kind)
    {
        using var f = new SandboxFixture();
        // A bystander that is no broken piece: it must outlast the clean-up, and its count must
        // not drop with the pieces.
        var box = Spawn(f, Type.Box, new Vector3(4, 0.5f, 0));
        var broken = Spawn(f, kind, new Vector3(0, 0.9f, 0)).GetComponent<Cube>()!;
        f.Host.RunFrames(20);
        broken.DestroyObject(broken._destroyTreshold + 1f);
        f.Host.RunFrame();
        var pieces = f.Host.Runtime.FindObjectsOfType<CubePart>();
        var held = pieces[0];
        // A held piece must not dissolve however long it lies there, so this one should be the
        // only survivor.
        held.Select(true);
        f.Host.RunSeconds(8f);
        // After 8 seconds the pieces are all still present, which sets a lower limit on how soon
        // they may dissolve.
        Assert.Equal(pieces.Length, f.Host.Runtime.FindObjectsOfType<CubePart>().Length);
        // a shard may rock a while before it settles
        f.Host.RunSeconds(30f);
        Assert.Equal([held], f.Host.Runtime.FindObjectsOfType<CubePart>());
        Assert.Equal(0, f.Container.CurrentCount(kind));
        Assert.Equal(1, f.Container.CurrentCount(Type.Box));
        Assert.True(box.IsAlive);

        // let go, it rests and goes the same way
        held.Select(false);
        f.Host.RunSeconds(20f);
        Assert.Empty(f.Host.Runtime.FindObjectsOfType<CubePart>());
        Assert.Equal(1, f.Container.CurrentCount(Type.Box));
    }

    [Fact]
    public void Two_bricks_that_collide_only_knock_and_stay_whole()
    {
        using var f = new SandboxFixture();
        Spawn(f, Type.Brick, new Vector3(0, 0.2f, 3));
        var brick = Spawn(f, Type.Brick, new Vector3(0, 0.2f, 0)).GetComponent<Rigidbody>()!;
        // The gap of 3 is crossed in about 0.21 s at 14 a second, well inside the 40 frames.
        brick.velocity = new Vector3(0, 1f, 14f);
        f.Host.RunFrames(40);
        Assert.Equal(2, f.Host.Runtime.FindObjectsOfType<Brick>().Length);
        // The sound proves that the bricks really met; without this check a throw that missed
        // would pass too, with both bricks whole.
        Assert.Contains(f.Host.Runtime.GetSystem<Knockabout.Engine.Audio.AudioSystem>().PlayingVoices, v => v.Clip.name.StartsWith("ImpactBrick", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a prop straight from its template, without the shop, and registers it in the
    /// container. Without Add the zero counts checked after a break would prove nothing, as the
    /// prop would never have been counted.
    /// </summary>
    private static GameObject Spawn(SandboxFixture f, Type kind, Vector3 at)
    {
        var go = f.Host.Runtime.Instantiate(f.Parts.Props!.Props[kind], at, Quaternion.Identity);
        f.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }
}
