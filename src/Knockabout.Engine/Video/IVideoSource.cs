namespace Knockabout.Engine.Video;

/// <summary>A stream of decoded frames: RGBA, rows bottom-up, as textures keep them.</summary>
public interface IVideoSource : IDisposable
{
    int Width { get; }

    int Height { get; }

    float FrameRate { get; }

    /// <summary>True once every frame was handed out.</summary>
    bool Ended { get; }

    /// <summary>The next frame if one is decoded already, without waiting. Give the buffer back with <see cref="Recycle"/>.</summary>
    bool TryTakeFrame(out byte[] frame);

    /// <summary>The next frame, waiting at most <paramref name="timeoutMs"/>; false at the end.</summary>
    bool TakeFrame(out byte[] frame, int timeoutMs);

    void Recycle(byte[] frame);
}
