using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Tests;

public class CoarseMeshTests
{
    public static TheoryData<string> Meshes => new() { "sphere", "capsule", "cylinder", "disc", "cone" };

    private static Mesh Named(string name) => name switch
    {
        "sphere" => MeshFactory.UnitSphere,
        "capsule" => MeshFactory.UnitCapsule,
        "cylinder" => MeshFactory.UnitCylinder,
        // thin on one axis: a grid over the bounds must not fold it flat
        "disc" => MeshFactory.Cylinder(0.5f, 0.02f),
        _ => MeshFactory.UnitCone,
    };

    // guards against a far thing's coarse copy vanishing, shrinking or leaving its surface instead of just losing detail
    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_coarse_copy_has_fewer_triangles_on_the_original_surface_and_keeps_its_size(string name)
    {
        var mesh = Named(name);
        var coarse = SceneRenderer.Coarse(mesh);
        Assert.NotNull(coarse);
        Assert.InRange(coarse.triangleCount, 1, mesh.triangleCount * 2 / 3);
        var corners = new HashSet<Vector3>(mesh.vertices);
        Assert.All(coarse.vertices, v => Assert.Contains(v, corners));
        var size = mesh.bounds.size;
        var kept = coarse.bounds.size;
        for (var axis = 0; axis < 3; axis++)
            Assert.True(kept[axis] >= size[axis] * 0.6f, $"{name}: axis {axis} kept {kept[axis]} of {size[axis]}");
    }

    // guards against the coarse copy being chosen for something large enough on screen to show its facets
    [Theory]
    [InlineData(0.3f, 10f, false)] // about 19 px across the radius
    [InlineData(0.05f, 3f, false)] // a small thing close by
    [InlineData(0.5f, 0.2f, false)] // the camera beside it
    [InlineData(0.5f, -4f, false)] // behind the camera
    [InlineData(0.05f, 10f, true)] // about 3 px
    [InlineData(1f, 150f, true)]
    public void Only_things_a_few_pixels_across_take_the_coarse_copy(float radius, float depth, bool small)
    {
        // 720 rows under a 60 degree view
        var focal = 360f / MathF.Tan(MathF.PI / 6f);
        Assert.Equal(small, SceneRenderer.SmallOnScreen(radius, depth, focal));
    }
}
