using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// A pool of one-shot clips on an object's own audio source; each subclass names one operation that
/// animation events (or code) call to play a random clip of its pool.
/// </summary>
public abstract class CharacterSound : Behaviour
{
    public List<AudioClip> _sounds = new();
    public AudioSource? _audioSource;

    protected override void Awake() => _audioSource ??= GetComponent<AudioSource>();

    public void PlayRandomSound()
    {
        if (_sounds.Count == 0)
        {
            Log.Error("Вы забыли добавить звуки в пулл для " + name);
            return;
        }
        _audioSource?.PlayOneShot(_sounds[Random.Range(0, _sounds.Count)]);
    }
}
