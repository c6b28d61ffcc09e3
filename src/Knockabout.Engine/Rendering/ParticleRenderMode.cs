namespace Knockabout.Engine.Rendering;

/// <summary>How a particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A small solid cube (drops, chips, debris).</summary>
    Cube,

    /// <summary>A soft round disc facing the camera, solid in the middle and clear at the rim (fire, smoke, dust).</summary>
    Blob,

    /// <summary>A thin line drawn back along the particle's velocity (sparks).</summary>
    Streak,
}
