using Knockabout.Engine.UI;
using VibratorUtil;

namespace Knockabout.Game.Monsters;

/// <summary>
/// What the player feels when the monster strikes the character they control: the screen's edges flash
/// red and fade, and the pad (or phone) rumbles hard.
/// </summary>
public sealed class MonsterHitFlash : Behaviour
{
    // scene settings
    public CanvasGroup? _group;
    public float _fadeTime = 0.6f;

    private float _left;

    protected override void Start()
    {
        if (_group is not null)
            _group.alpha = 0f;
    }

    public void Flash()
    {
        _left = _fadeTime;
        if (_group is not null)
            _group.alpha = 1f;
        VibraHands.Instance?.Play(VibraHandsType.HIGHT);
    }

    protected override void Update()
    {
        if (_left <= 0f || _group is null)
            return;
        _left -= Time.unscaledDeltaTime;
        var t = Math.Max(_left, 0f) / Math.Max(_fadeTime, 1e-3f);
        _group.alpha = t * t;
    }
}
