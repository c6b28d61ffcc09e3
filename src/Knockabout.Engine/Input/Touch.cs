using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>One finger this frame. Screen positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
