namespace Knockabout.Game.Core;

/// <summary>Marks the scene's floor.</summary>
public sealed class Ground : Behaviour;
