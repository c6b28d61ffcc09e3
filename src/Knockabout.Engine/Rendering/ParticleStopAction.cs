/*
 * Picks what ParticleSystem does with its object once a finished effect has no particles left.
 */
namespace Knockabout.Engine.Rendering;

public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
