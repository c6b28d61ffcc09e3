namespace Knockabout.Game.Core;

/// <summary>The input interpreter ignores taps on it; it handles its own touches.</summary>
public interface IDontMoveble
{
}
