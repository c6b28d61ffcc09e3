using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Tests;

public class ShadowViewTests
{
    private static SceneRenderer.ShadowView View(Vector3 sunDir)
    {
        // at head height, looking along +Z
        var eye = new Vector3(0, 2, 0);
        var view = CameraMath.ViewMatrix(eye, Quaternion.Identity);
        var proj = CameraMath.Perspective(60f, 16f / 9f, 0.1f, 300f);
        return new SceneRenderer.ShadowView(new SceneRenderer.Frustum(view * proj), eye, Vector3.Normalize(sunDir));
    }

    // guards against a caster being left out of the shadow map while its shadow can still be seen
    [Theory]
    [InlineData(0f, 1f, 10f, 0.3f, -1f, -1.5f, 0f, true)] // in view
    [InlineData(0f, 0.5f, -40f, 0.5f, 0f, -1f, 0f, false)] // far behind, the sun straight down
    [InlineData(0f, 8f, -6f, 0.5f, 0f, -1f, 1.2f, true)] // behind, tall, its shadow thrown forward into view
    [InlineData(40f, 0.5f, 0f, 0.5f, 0f, -1f, 0f, false)] // far off to the side
    [InlineData(0f, 0.5f, -40f, 0.5f, 0f, -0.1f, 1f, true)] // a low sun: shadows too long to bound
    public void A_caster_is_kept_whenever_its_shadow_can_fall_in_view(float x, float y, float z, float radius,
        float sunX, float sunY, float sunZ, bool kept)
    {
        var sees = View(new Vector3(sunX, sunY, sunZ));
        Assert.Equal(kept, sees.MaySee(new Vector4(x, y, z, radius)));
    }
}
