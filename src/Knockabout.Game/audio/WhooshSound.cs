/*
 * Plays the shout, if one is set, and the swish together as one-shots on a single source, so
 * neither cuts the other off.
 */
using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>The swish (and an optional shout) of an object being thrown.</summary>
public sealed class WhooshSound : Behaviour
{
    public AudioClip? _whooshSound;
    public AudioClip? _voiceSound;
    public AudioSource? _audioSource;

    protected override void Start() => _audioSource = GetComponent<AudioSource>();

    public void PlaySound()
    {
        // Covers a throw that comes before Start.
        _audioSource ??= GetComponent<AudioSource>();
        if (_voiceSound is not null)
            _audioSource?.PlayOneShot(_voiceSound);
        _audioSource?.PlayOneShot(_whooshSound);
    }
}
