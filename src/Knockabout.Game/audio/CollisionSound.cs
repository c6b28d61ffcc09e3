using Knockabout.Engine.Audio;
using VibratorUtil;

namespace Knockabout.Game.Audio;

/// <summary>Grades an impact into light, middle or hard and plays a clip of that grade; the weakest are silent.</summary>
public sealed class CollisionSound : Behaviour
{
    public List<AudioClip> _lowClips = new();
    public List<AudioClip> _middleClips = new();
    public List<AudioClip> _hardClips = new();
    public float _ignoreTrashold = 1f;
    public float _lowTrashold = 4f;
    public float _middleTrashold = 9f;

    public AudioSource? AudioSource { get; private set; }

    protected override void Awake() => AudioSource = GetComponent<AudioSource>();

    public void PlaySound(float force)
    {
        if (force < _ignoreTrashold)
            return;
        var hard = force >= _middleTrashold;
        var clips = force < _lowTrashold ? _lowClips : hard ? _hardClips : _middleClips;
        // a hard knock is felt in the hands as well as heard
        if (hard)
            VibraHands.Instance?.Play(VibraHandsType.MEDIUM);
        if (clips.Count == 0)
        {
            Log.Error("Вы забыли положить звуки в список к объекту: " + name);
            return;
        }
        AudioSource?.PlayOneShot(clips[Random.Range(0, clips.Count)]);
    }
}
