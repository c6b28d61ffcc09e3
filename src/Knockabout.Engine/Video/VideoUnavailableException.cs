namespace Knockabout.Engine.Video;

/// <summary>The video cannot be decoded here (no decoder program, a damaged or missing file).</summary>
public sealed class VideoUnavailableException : Exception
{
    public VideoUnavailableException()
    {
    }

    public VideoUnavailableException(string message)
        : base(message)
    {
    }

    public VideoUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>True when the decoder programs themselves are missing, not just this file.</summary>
    public bool DecoderMissing { get; init; }
}
