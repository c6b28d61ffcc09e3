using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>Plays one of its bangs each time the explosion effect it sits on is shown.</summary>
public sealed class ExplotionSound : Behaviour
{
    public List<AudioClip> _clips = new();
    public AudioSource? _audioSource;

    protected override void OnEnable()
    {
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource is null)
            return;
        _audioSource.clip = _clips.Count > 0 ? _clips[Random.Range(0, _clips.Count)] : null;
        _audioSource.Play();
    }
}
