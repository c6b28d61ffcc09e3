namespace Knockabout.Engine.Audio;

/// <summary>
/// The sound output. The engine keeps time and decides volumes; the backend only makes noise.
/// Handles are the engine's own voice numbers.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound card; nothing is heard then.</summary>
    bool IsAvailable { get; }

    void Start(int voice, AudioClip clip, VoiceSettings settings);

    void Update(int voice, VoiceSettings settings);

    void Stop(int voice);

    /// <summary>Called once per frame after all updates.</summary>
    void EndFrame();
}
