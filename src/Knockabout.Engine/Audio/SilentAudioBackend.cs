/*
 * Tracks voices in a dictionary keyed by voice number: Start adds or replaces an entry, Update
 * changes its settings, and Stop or Dispose removes it.
 */
namespace Knockabout.Engine.Audio;

/// <summary>For tests and machines without a sound card: remembers what would play, makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, VoiceSettings Settings)> _voices = new();

    public bool IsAvailable => false;

    public int StartedCount { get; private set; }

    public IReadOnlyDictionary<int, (AudioClip Clip, VoiceSettings Settings)> Voices => _voices;

    public void Start(int voice, AudioClip clip, VoiceSettings settings)
    {
        _voices[voice] = (clip, settings);
        StartedCount++;
    }

    public void Update(int voice, VoiceSettings settings)
    {
        // An update for a voice that is not in the dictionary is ignored, so it cannot bring a
        // stopped voice back.
        if (_voices.TryGetValue(voice, out var v))
            _voices[voice] = (v.Clip, settings);
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void EndFrame()
    {
    }

    public void Dispose() => _voices.Clear();
}
