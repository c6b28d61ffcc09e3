using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Audio;

/// <summary>A thud on every contact of a body part, whatever its strength.</summary>
public sealed class CharacterBodySound : Behaviour
{
    public List<AudioClip> _clips = new();
    public AudioSource? _audioSource;

    protected override void Awake() => _audioSource ??= GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_clips.Count > 0)
            _audioSource?.PlayOneShot(_clips[Random.Range(0, _clips.Count)]);
    }
}
