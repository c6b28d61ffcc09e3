using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Core;

namespace Knockabout.Game.Audio;

/// <summary>
/// Gives every character's own music source the synthesised dance track, for dancing on its own.
/// The track renders on a worker (or comes from the disk cache); characters spawned before it is
/// ready get it the moment it is.
/// </summary>
public sealed class DanceTrack : Behaviour
{
    public ObjectContainer? _container;
    public MusicLibrary? _library;
    public float _volume = 0.7f;

    public AudioClip? Clip { get; private set; }

    protected override void OnEnable()
    {
        if (_container is not null)
            _container.AddedChatacter += Apply;
    }

    protected override void OnDisable()
    {
        if (_container is not null)
            _container.AddedChatacter -= Apply;
    }

    private int _framesSeen;

    protected override void Update()
    {
        // asked from its second frame on, so the first frame is drawn before the workers start rendering
        if (_framesSeen < 2 && _library is not null)
        {
            if (++_framesSeen < 2)
                return;
            _ = _library.RenderAsync(TrackId.Dance);
        }
        if (Clip is not null || _library is null || !_library.TryGet(TrackId.Dance, out var pcm))
            return;
        Clip = ToMono(pcm);
        if (_container is not null)
            foreach (var character in _container.Players)
                Apply(character);
    }

    public void Apply(Character character)
    {
        if (Clip is null || character._audioSource is not { } source || source.clip is not null)
            return;
        source.clip = Clip;
        source.loop = true;
        source.volume = _volume;
    }

    private static AudioClip ToMono(PcmSound pcm)
    {
        if (pcm.Channels == 1)
            return new AudioClip(pcm.Name, pcm.Samples, pcm.SampleRate);
        var mono = new float[pcm.Frames];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < pcm.Channels; c++)
                sum += pcm.Samples[i * pcm.Channels + c];
            mono[i] = sum / pcm.Channels;
        }
        return new AudioClip(pcm.Name, mono, pcm.SampleRate);
    }
}
