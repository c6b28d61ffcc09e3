using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Characters;

/// <summary>The hit effect: a short spurt of dark red drops that fall and ends itself.</summary>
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
            p.burstCount = 6;
            p.startLifetime = 0.7f;
            p.startSpeed = 2.2f;
            p.startSize = 0.06f;
            p.endSizeFactor = 0.5f;
            p.startColor = new Color(0.62f, 0.03f, 0.04f);
            p.endColor = new Color(0.35f, 0.0f, 0.02f, 0f);
            p.spreadAngle = 60f;
            p.gravityModifier = 1f;
            p.maxParticles = 200;
            p.stopAction = ParticleStopAction.Destroy;
        });
        return go;
    }
}
