using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Tests;

public class MeshWeldTests
{
    public static TheoryData<string> Meshes => new() { "cube", "sphere", "cylinder", "capsule", "cone", "plane" };

    private static Mesh Named(string name) => name switch
    {
        "cube" => MeshFactory.UnitCube,
        "sphere" => MeshFactory.UnitSphere,
        "cylinder" => MeshFactory.UnitCylinder,
        "capsule" => MeshFactory.UnitCapsule,
        "cone" => MeshFactory.UnitCone,
        _ => MeshFactory.Plane(4f, 4f, 3, 3),
    };

    // guards against the shared corners drawing another shape, another shading or the other side of a face
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Welding_keeps_every_triangle_its_corners_normals_and_facing_and_shares_corners(string name)
    {
        var mesh = Named(name);
        var (positions, normals, indices) = SceneRenderer.Weld(mesh)!.Value;
        var tris = mesh.triangles;
        Assert.Equal(tris.Length, indices.Length);
        // the view mirrors Z, so each triangle goes to the GPU turned around: corners 0, 2, 1
        int[] turned = [0, 2, 1];
        for (var t = 0; t < tris.Length; t += 3)
            for (var c = 0; c < 3; c++)
            {
                Assert.Equal(mesh.vertices[tris[t + turned[c]]], positions[indices[t + c]]);
                Assert.Equal(mesh.normals[tris[t + turned[c]]], normals[indices[t + c]]);
            }
        Assert.True(positions.Length < tris.Length, $"{positions.Length} corners for {tris.Length} triangle corners");
    }
}
