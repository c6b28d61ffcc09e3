using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Core;

/// <summary>The burst a blow raises on a body: the more damage it has taken in all, the denser it comes.</summary>
public static class HitEffect
{
    public static void Spawn(Runtime runtime, GameObject? template, Transform? at, float damageTaken)
    {
        if (template is null || at is null)
            return;
        var effect = ParticleSystem.Spawn(runtime, template, at.position, Quaternion.Identity);
        if (effect is null)
            return;
        effect.emissionRate = damageTaken * 5f;
        effect.Play();
    }
}
