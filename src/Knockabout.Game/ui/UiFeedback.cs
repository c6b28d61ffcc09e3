using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using VibratorUtil;

namespace Knockabout.Game.UI;

/// <summary>A click and a light pulse for every menu button; the click is rendered off the main thread.</summary>
public sealed class UiFeedback : Behaviour
{
    public SoundBank? _sounds;
    private AudioSource? _source;
    private AudioClip? _click;
    private Task<PcmSound>? _rendering;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        var bank = _sounds;
        if (bank is not null)
            _rendering = Task.Run(() => bank.Get(SoundId.ButtonClick));
    }

    protected override void Update()
    {
        if (_click is null && _rendering is { IsCompletedSuccessfully: true } done)
            _click = MusicFeeder.ToClip(done.Result);
    }

    /// <summary>Makes <paramref name="button"/> click and pulse before it runs <paramref name="action"/>.</summary>
    public void Wire(Button button, Action action) => button.onClick.AddListener(() =>
    {
        Press();
        action();
    });

    public void Press()
    {
        if (_source is not null && _click is not null)
            _source.PlayOneShot(_click, 0.7f);
        VibraHands.Instance?.Play(VibraHandsType.EASY);
    }
}
