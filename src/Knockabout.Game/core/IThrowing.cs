namespace Knockabout.Game.Core;

/// <summary>The throw button is shown when the object is held.</summary>
public interface IThrowing
{
}
