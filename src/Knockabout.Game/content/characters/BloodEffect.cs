using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Characters;

/// <summary>
/// The hit effect: a short spurt of round dark red drops of mixed sizes that fall, splash where they land (on
/// the ground, a prop or a body) and leave splats that fade slowly; it ends itself.
/// </summary>
public static class BloodEffect
{
    public static GameObject CreateTemplate()
    {
        var go = GameObject.CreateTemplate("BloodHit");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.duration = 0.35f;
            p.loop = false;
            p.emissionRate = 0f;
            p.burstCount = 10;
            p.startLifetime = 0.7f;
            p.startSpeed = 2.6f;
            p.startSize = 0.055f;
            p.sizeVariation = 0.6f;
            p.endSizeFactor = 0.7f;
            p.renderMode = ParticleRenderMode.Blob;
            p.splatSize = 0.11f;
            p.startColor = new Color(0.62f, 0.03f, 0.04f);
            p.endColor = new Color(0.35f, 0.0f, 0.02f, 0.6f);
            p.spreadAngle = 60f;
            p.gravityModifier = 1f;
            p.maxParticles = 200;
            p.stopAction = ParticleStopAction.Destroy;
        });
        return go;
    }
}
