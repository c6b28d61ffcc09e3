/*
 * Plays clips through raylib, loading a clip id once and giving each started voice its own alias,
 * so voices share samples but differ in volume, pitch and pan. Start replaces what the voice
 * number held, Update adjusts a voice that is still registered, and Stop releases it. Without a
 * sound card Start returns early, so both dictionaries stay empty and the other calls find nothing
 * to act on.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;

namespace Knockabout.Desktop.Audio;

/// <summary>Sound through the sound card; without one it says so once and stays silent.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<int, Sound> _voices = new();
    /// <summary>
    /// Voices paused by a pitch of zero or less; membership lets Apply pause or resume only when
    /// that state changes.
    /// </summary>
    private readonly HashSet<int> _held = new();

    public RaylibAudioBackend(EngineLog log)
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
            log.Warning("No sound card was found; the game runs silent.");
    }

    public bool IsAvailable { get; }

    private Sound SoundOf(AudioClip clip)
    {
        // Samples are read on the first use of an id; later changes to that clip are not heard.
        if (_clips.TryGetValue(clip.Id, out var s))
            return s;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip.Id] = s;
        return s;
    }

    public void Start(int voice, AudioClip clip, VoiceSettings settings)
    {
        if (!IsAvailable || clip.samples.Length == 0)
            return;
        // Frees the old alias and its held mark, so Apply below judges the new alias afresh.
        Stop(voice);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        _voices[voice] = alias;
        Apply(voice, alias, settings);
        Raylib.PlaySound(alias);
        // started while the game is paused: it waits at its first sample
        if (_held.Contains(voice))
            Raylib.PauseSound(alias);
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var s))
            Apply(voice, s, settings);
    }

    // raylib's pan runs from 1 (left) to 0 (right); a pitch of zero is a paused game: the voice holds where it is
    private void Apply(int voice, Sound s, VoiceSettings v)
    {
        Raylib.SetSoundVolume(s, v.Volume);
        if (v.Pitch <= 0f)
        {
            if (_held.Add(voice))
                Raylib.PauseSound(s);
        }
        else
        {
            if (_held.Remove(voice))
                Raylib.ResumeSound(s);
            Raylib.SetSoundPitch(s, Math.Clamp(v.Pitch, 0.05f, 4f));
        }
        // Pan -1 gives 1, 0 gives 0.5 and 1 gives 0.
        Raylib.SetSoundPan(s, 0.5f - v.Pan * 0.5f);
    }

    public void Stop(int voice)
    {
        _held.Remove(voice);
        if (!_voices.Remove(voice, out var s))
            return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void EndFrame()
    {
    }

    public void Dispose()
    {
        if (!IsAvailable)
            return;
        // Aliases go first because they play from the sample data of the clips unloaded next.
        foreach (var s in _voices.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        _voices.Clear();
        foreach (var s in _clips.Values)
            Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
