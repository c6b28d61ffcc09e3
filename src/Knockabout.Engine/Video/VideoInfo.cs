namespace Knockabout.Engine.Video;

/// <summary>What probing a video file found.</summary>
public sealed record VideoInfo(int Width, int Height, float FrameRate);
