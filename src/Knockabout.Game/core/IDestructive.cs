namespace Knockabout.Game.Core;

/// <summary>Passes its impact on to a destructible object it hits.</summary>
public interface IDestructive
{
    void Destruct(IDestructibleObject destructableObject);
}
