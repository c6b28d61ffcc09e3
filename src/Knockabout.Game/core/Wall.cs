namespace Knockabout.Game.Core;

/// <summary>Marks the scene's walls.</summary>
public sealed class Wall : Behaviour;
