using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Game.Services;

/// <summary>
/// The Gelik's placeholder on the cars page: a press shows the rewarded video; the reward (now, or on any
/// later load once earned) swaps it for the real entry for good.
/// </summary>
public sealed class RewardButton : Behaviour
{
    public const string GelikIsRewardKey = "GelikIsReward";

    public RewardedVideoAd? _rewardedAdObject;
    public CreaterObjectButton? _createrObjectButton;
    public AdRewardManager? _rewardManager;

    private Action? _onReward;
    private bool _rewarded;

    protected override void Awake()
    {
        _createrObjectButton ??= GetComponent<CreaterObjectButton>();
        _onReward = OnReward;
    }

    protected override void Start()
    {
        _rewardedAdObject ??= FindObjectOfType<RewardedVideoAd>();
        _rewardManager ??= FindObjectOfType<AdRewardManager>();
        _rewardManager?.RemoveInShop(gameObject);
        if (_rewardedAdObject is not null)
            _rewardedAdObject.OnUserEarnedReward += _onReward;
        // never a catalogue entry itself: its press is the video's
        if (_createrObjectButton is not null)
            Destroy(_createrObjectButton);
        GetComponent<Button>()?.onClick.AddListener(ShowAd);
        if (SettingsStore.GetInt(GelikIsRewardKey) == 1)
            OnReward();
    }

    protected override void OnDestroy()
    {
        if (_rewardedAdObject is not null)
            _rewardedAdObject.OnUserEarnedReward -= _onReward;
    }

    public void ShowAd() => _rewardedAdObject?.Show();

    public void OnReward()
    {
        if (_rewarded)
            return;
        _rewarded = true;
        _rewardManager?.OnReward();
        if (_rewardedAdObject is not null)
            _rewardedAdObject.OnUserEarnedReward -= _onReward;
        Destroy(gameObject);
        SettingsStore.SetInt(GelikIsRewardKey, 1);
        SettingsStore.Save();
    }
}
