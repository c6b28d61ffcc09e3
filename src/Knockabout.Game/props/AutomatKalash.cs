namespace Knockabout.Game.Props;

/// <summary>The rifle.</summary>
public sealed class AutomatKalash : ShootWeapon
{
}
