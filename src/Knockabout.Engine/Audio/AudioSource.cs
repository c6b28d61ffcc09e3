using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> runs the main clip (looping if asked);
/// <see cref="PlayOneShot"/> layers extra sounds. 3D sources fade with distance from the live camera.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioSystem? _system;

    public AudioClip? clip { get; set; }

    public float volume { get; set; } = 1f;

    public float pitch { get; set; } = 1f;

    public bool loop { get; set; }

    /// <summary>The volume control this source follows (effects unless set).</summary>
    public AudioGroup group { get; set; }

    public bool mute { get; set; }

    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plays flat (music), 1 fully positional.</summary>
    public float spatialBlend { get; set; } = 1f;

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 100f;

    public float dopplerLevel { get; set; } = 1f;

    public AudioRolloff rolloffMode { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>True while the main clip plays.</summary>
    public bool isPlaying => _system?.IsMainPlaying(this) ?? false;

    /// <summary>Seconds into the main clip.</summary>
    public float time => _system?.MainTime(this) ?? 0f;

    private AudioSystem System => _system ??= Runtime.GetSystem<AudioSystem>();

    protected override void OnCopied() => _system = null;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected override void OnDisable() => _system?.StopAll(this);

    protected override void OnDestroy() => _system?.StopAll(this);

    public void Play()
    {
        if (gameObject?.runtime is null)
            return;
        System.PlayMain(this);
    }

    public void Stop() => _system?.StopAll(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || gameObject?.runtime is null || !isActiveAndEnabled)
            return;
        System.PlayOneShot(this, oneShot, volumeScale);
    }

    /// <summary>A temporary 3D sound at a point that goes away when it ends.</summary>
    public static void PlayClipAtPoint(Runtime runtime, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
            return;
        runtime.GetSystem<AudioSystem>().PlayAtPoint(clip, position, volume);
    }
}
