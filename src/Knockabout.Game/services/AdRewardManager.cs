using Knockabout.Game.UI;

namespace Knockabout.Game.Services;

/// <summary>Adds the real Gelik entry to the cars page when the rewarded video has been watched.</summary>
public sealed class AdRewardManager : Behaviour
{
    public RewardedVideoAd? _rewardedAdObject;
    public ButtonsSpawner? _characterButtonSpawner;
    public ConfigureButton? _gelik;

    public void ShowAd() => _rewardedAdObject?.Show();

    public void OnReward()
    {
        if (_gelik is not null)
            _characterButtonSpawner?.AddButton(_gelik);
        Log.Info("The user earned the reward.");
    }

    public void RemoveInShop(GameObject placeholder)
    {
        if (placeholder.GetComponent<CreaterObjectButton>() is { } entry)
            _characterButtonSpawner?.RemoveButton(entry);
    }
}
