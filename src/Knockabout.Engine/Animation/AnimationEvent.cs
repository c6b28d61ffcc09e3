namespace Knockabout.Engine.Animation;

/// <summary>A named moment on a clip, at a normalised time in [0, 1], with optional arguments.</summary>
public readonly record struct AnimationEvent(string functionName, float time, string? stringParameter = null,
    int intParameter = 0, float floatParameter = 0f);
