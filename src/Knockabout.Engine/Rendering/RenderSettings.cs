namespace Knockabout.Engine.Rendering;

/// <summary>The look of a scene's air: sky gradient, ambient light and fog. Scenes set these when built.</summary>
public sealed class RenderSettings
{
    public Color skyTopColor { get; set; } = Color.FromHex("#5B8FD6");

    public Color skyHorizonColor { get; set; } = Color.FromHex("#CFE3F2");

    /// <summary>Below the horizon, where the ground would be if it ended.</summary>
    public Color skyBottomColor { get; set; } = Color.FromHex("#9FB3A8");

    /// <summary>Light from the sky on surfaces facing up; surfaces facing down get <see cref="ambientGroundColor"/>.</summary>
    public Color ambientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color ambientGroundColor { get; set; } = new(0.35f, 0.32f, 0.3f);

    public bool fog { get; set; } = true;

    public Color fogColor { get; set; } = Color.FromHex("#CFE3F2");

    public float fogStartDistance { get; set; } = 60f;

    public float fogEndDistance { get; set; } = 260f;

    /// <summary>How many clouds drift across the sky (0 = a clear sky).</summary>
    public int clouds { get; set; }

    public void CopyFrom(RenderSettings other)
    {
        clouds = other.clouds;
        skyTopColor = other.skyTopColor;
        skyHorizonColor = other.skyHorizonColor;
        skyBottomColor = other.skyBottomColor;
        ambientSkyColor = other.ambientSkyColor;
        ambientGroundColor = other.ambientGroundColor;
        fog = other.fog;
        fogColor = other.fogColor;
        fogStartDistance = other.fogStartDistance;
        fogEndDistance = other.fogEndDistance;
    }
}
