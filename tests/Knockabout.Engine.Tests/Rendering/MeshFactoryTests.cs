/*
 * Checks the generated meshes: the winding of their triangles, the triangle counts of the ball and
 * the cube, and how bounds change under a transform. Make turns each name in Shapes into a mesh
 * for the winding test.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshFactory.Sphere(0.5f),
        "capsule" => MeshFactory.Capsule(0.5f, 2f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 1f),
        _ => MeshFactory.Cone(0.5f, 1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_of_a_closed_shape_winds_outwards_so_culling_keeps_the_outside(string shape)
    {
        var mesh = Make(shape);
        var centre = mesh.bounds.center;
        for (var i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // The cross product gives the normal that the vertex order implies. These shapes are
            // convex, so an outward normal points away from the centre and its dot product is
            // positive.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle collapsed to a line or a point has no direction to test.
            if (face.LengthSquared() < 1e-12f)
                continue;
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void The_ball_stays_low_poly_for_software_rendering()
    {
        Assert.Equal(80, MeshFactory.Sphere(0.5f).triangleCount);
        Assert.Equal(12, MeshFactory.UnitCube.triangleCount);
    }

    [Fact]
    public void Render_bounds_follow_the_transform()
    {
        // The scale applies first. In the other order the offset would be doubled too, and the
        // centre would end up at x = 20.
        var b = MeshFactory.UnitCube.bounds.Transformed(Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), b.center);
        Assert.Equal(new Vector3(2, 1, 4), b.size);
    }
}
