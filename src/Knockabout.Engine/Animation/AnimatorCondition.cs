namespace Knockabout.Engine.Animation;

/// <summary>One test a transition needs: a parameter against a threshold.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);
