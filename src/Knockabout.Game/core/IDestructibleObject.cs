namespace Knockabout.Game.Core;

/// <summary>Can be damaged by an impact of the given strength.</summary>
public interface IDestructibleObject
{
    void DestroyObject(float impsctForce);
}
