/*
 * Checks that the camera's conversions between pixels and world points agree with each other, with
 * the axis directions and with the matrices from CameraMath. CameraAt places one camera in a fresh
 * host of a given screen size, and each test then compares projected points without running a
 * frame. Pixel coordinates start at the bottom left, and the Z of a screen point is its depth in
 * front of the camera.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller takes over the host and must dispose of it, which the tests do through a
    /// discard-named using variable.
    /// </summary>
    private static (GameHost Host, Camera Camera) CameraAt(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var host = new GameHost(screenWidth: width, screenHeight: height);
        Camera cam = null!;
        host.BuildScene(s =>
        {
            var go = s.CreateObject("Camera");
            go.transform.SetPositionAndRotation(position, Euler.ToQuaternion(euler));
            cam = go.AddComponent<Camera>(c => c.fieldOfView = 60f);
        });
        return (host, cam);
    }

    /// <summary>
    /// The cases cover no rotation, all three angles at once, a pitch of 89 degrees that looks
    /// almost straight down, and a screen taller than it is wide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1280, 720)]
    [InlineData(3, 8, -20, 25, 40, 0, 1280, 720)]
    [InlineData(-5, 2, 7, -30, 200, 10, 1920, 1080)]
    [InlineData(0, 50, 0, 89, 0, 0, 800, 1200)]
    public void A_ray_through_a_pixel_passes_through_points_that_project_back_onto_that_pixel(
        float x, float y, float z, float pitch, float yaw, float roll, int width, int height)
    {
        var (host, cam) = CameraAt(new Vector3(x, y, z), new Vector3(pitch, yaw, roll), width, height);
        using var _ = host;
        foreach (var pixel in new[] { new Vector2(10, 10), new Vector2(width / 2f, height / 2f), new Vector2(width - 3, height * 0.8f) })
        {
            var ray = cam.ScreenPointToRay(pixel);
            // One pixel stands for a whole line of points, so near, middle and far distances must
            // all land on it again; a ray with a wrong origin would drift with distance.
            foreach (var distance in new[] { 1f, 10f, 150f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.Equal(pixel.X, back.X, 0.05f);
                Assert.Equal(pixel.Y, back.Y, 0.05f);
                Assert.True(back.Z > 0f);
            }
        }
    }

    [Fact]
    public void Looking_along_plus_z_a_point_at_plus_x_is_right_of_centre_and_up_is_up_and_the_centre_ray_goes_forward()
    {
        var (host, cam) = CameraAt(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        // On the 1280 by 720 screen the centre is (640, 360), so a point to the right must exceed
        // 640 in X and a raised one 360 in Y. A mirrored axis would fall below.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(right.X > 640f + 1f, $"+X projected to x={right.X}");
        Assert.True(up.Y > 360f + 1f, $"+Y projected to y={up.Y} (screen y grows upwards)");
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(1f, centre.direction.Z, 1e-4f);
        // behind the camera reads as negative depth
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(20, 135, 0)]
    [InlineData(-40, -70, 15)]
    public void The_window_matrices_put_every_point_where_the_camera_says_it_is(float pitch, float yaw, float roll)
    {
        // guards against the renderer and the input rays disagreeing about handedness
        var (host, cam) = CameraAt(new Vector3(1, 4, -6), new Vector3(pitch, yaw, roll));
        using var _ = host;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = CameraMath.ViewMatrix(cam.transform.position, cam.transform.rotation)
                 * CameraMath.Perspective(cam.fieldOfView, cam.aspect, 0.1f, 500f);
        foreach (var p in new[] { new Vector3(3, 1, 8), new Vector3(-4, 6, 2), new Vector3(10, -2, 30) })
        {
            var expected = cam.WorldToScreenPoint(p);
            // Points behind the camera or almost on the near plane at 0.1 are left out, because
            // the division by W gives no usable screen position there.
            if (expected.Z <= 0.2f)
                continue;
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            // After the division, -1 to 1 spans the screen: 0 gives pixel 640 of 1280 and 0.5
            // gives 960. Y is not flipped, as screen y grows upwards too.
            var sx = (clip.X / clip.W + 1f) * 0.5f * cam.pixelWidth;
            var sy = (clip.Y / clip.W + 1f) * 0.5f * cam.pixelHeight;
            Assert.Equal(expected.X, sx, 0.05f);
            Assert.Equal(expected.Y, sy, 0.05f);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }
}
