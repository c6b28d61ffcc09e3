namespace Knockabout.Engine.Animation;

/// <summary>Writes a clip's pose at <paramref name="normalizedTime"/> (0..1) into <paramref name="pose"/>, which starts at rest.</summary>
public delegate void ClipSampler(float normalizedTime, AnimatedPose pose);
