using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Audio;

/// <summary>
/// The sound bank's clips as engine audio clips, one per runtime, made once and shared by every
/// template that plays them.
/// </summary>
public sealed class GameSounds : RuntimeSystem
{
    private readonly Dictionary<(SoundId, int), AudioClip> _clips = new();

    /// <summary>Where the samples come from; a window can hand in one with a disk cache.</summary>
    public SoundBank Bank { get; set; } = new();

    public static AudioClip ToClip(PcmSound sound) => new(sound.Name, sound.Samples, sound.SampleRate);

    public AudioClip Clip(SoundId id, int variant = 0)
    {
        if (!_clips.TryGetValue((id, variant), out var clip))
            _clips[(id, variant)] = clip = ToClip(Bank.Get(id, variant));
        return clip;
    }

    /// <summary>Every variant of a sound: the clip list of a random pool.</summary>
    public List<AudioClip> Variants(SoundId id)
    {
        var list = new List<AudioClip>(SoundBank.VariantCount(id));
        for (var v = 0; v < SoundBank.VariantCount(id); v++)
            list.Add(Clip(id, v));
        return list;
    }

    /// <summary>Renders the given sounds side by side before they are first asked for.</summary>
    public void Prepare(IEnumerable<SoundId> ids)
    {
        var work = ids.SelectMany(id => Enumerable.Range(0, SoundBank.VariantCount(id)).Select(v => (id, v))).ToArray();
        Parallel.ForEach(work, w => Bank.Get(w.id, w.v));
    }
}
