using System.Numerics;

namespace Knockabout.Engine.Animation;

/// <summary>A child of a blend tree: its motion and where it sits (threshold in 1D, position in 2D).</summary>
public readonly record struct ChildMotion(Motion motion, float threshold, Vector2 position);
