/*
 * Names the kinds of light; a default value is Directional.
 */
namespace Knockabout.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}
