namespace Knockabout.Game.Props;

/// <summary>Marks the red barrel among the explosives; it adds nothing to them.</summary>
public sealed class RedBarrel : Behaviour
{
}
