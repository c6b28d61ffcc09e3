using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// Fills the background music's tracks as the library finishes them on its workers (the menu theme
/// first), so no frame waits for music; a track the game already asks for starts as soon as it is ready.
/// </summary>
public sealed class MusicFeeder : Behaviour
{
    public BackgroundSound? _backgroundSound;
    public MusicLibrary? _library;
    private readonly List<TrackId> _waiting = [TrackId.Menu, TrackId.Fight, TrackId.Monster, TrackId.Dance, TrackId.CharacterMovement];

    private int _framesSeen;

    protected override void Update()
    {
        if (_library is null || _backgroundSound is null || _waiting.Count == 0)
            return;
        // asked from its second frame on: rendering five tracks at once on the workers slowed the first menu
        // frame (a fresh install renders them, and a short first run leaves them uncached)
        if (_framesSeen < 2)
        {
            if (++_framesSeen < 2)
                return;
            foreach (var id in _waiting)
                _ = _library.RenderAsync(id);
        }
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var id = _waiting[i];
            if (!_library.TryGet(id, out var pcm))
                continue;
            _waiting.RemoveAt(i);
            var clip = ToClip(pcm);
            var b = _backgroundSound;
            switch (id)
            {
                case TrackId.Menu: b._mainScreenSound = clip; break;
                case TrackId.Fight: b._fightSound = clip; break;
                case TrackId.Monster: b._monsterSound = clip; break;
                case TrackId.Dance: b._danceSound = clip; break;
                default: b._characterMovementSound = clip; break;
            }
            if (b.WantedClip == clip && b.isActiveAndEnabled)
                b.SetClip(clip);
        }
    }

    /// <summary>The engine plays mono clips: the stereo track is folded down.</summary>
    public static AudioClip ToClip(PcmSound pcm)
    {
        if (pcm.Channels == 1)
            return new AudioClip(pcm.Name, pcm.Samples, pcm.SampleRate);
        var frames = pcm.Frames;
        var mono = new float[frames];
        var ch = pcm.Channels;
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < ch; c++)
                sum += pcm.Samples[f * ch + c];
            mono[f] = sum / ch;
        }
        return new AudioClip(pcm.Name, mono, pcm.SampleRate);
    }
}
