namespace Knockabout.Game.Core;

/// <summary>The removal tool may delete it.</summary>
public interface IDestroyble
{
}
