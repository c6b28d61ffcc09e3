namespace Knockabout.Game.Characters;

/// <summary>When the orbit camera moves its transform.</summary>
public enum UpdateMode
{
    EveryFrame = 0,
    EveryPhysicsStep = 1,
    AfterFrame = 2,
    AfterPhysicsFrame = 3,
}
