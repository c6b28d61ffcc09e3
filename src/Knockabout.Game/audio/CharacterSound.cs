using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>A pool of clips on an object; each subclass plays a random one through its own operation.</summary>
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
