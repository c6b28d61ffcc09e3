namespace Knockabout.Engine.Animation;

/// <summary>A parameter a controller declares, with the value every animator starts from.</summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f);
