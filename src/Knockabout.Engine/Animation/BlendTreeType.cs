namespace Knockabout.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by one float parameter; the two neighbours of the value blend.</summary>
    Simple1D,

    /// <summary>Children at points of a plane of two float parameters (gradient-band weights).</summary>
    FreeformCartesian2D,
}
