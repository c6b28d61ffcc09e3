using Knockabout.Engine.Services;

namespace Analytics;

/// <summary>
/// The one analytics wrapper every part of the game logs through. Events sent before the service
/// reported itself ready are dropped, never queued.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    public static GameAnalytics? gameAnalytics;

    private int _canUseAnalyticsFlag;

    static GameAnalytics() => StaticState.Register(static () => gameAnalytics = null);

    /// <summary>True once the service's start-up check reported it available; never turns off again.</summary>
    public bool _canUseAnalytics => Volatile.Read(ref _canUseAnalyticsFlag) == 1;

    /// <summary>The start-up check and what follows it; done once the ready flag is decided.</summary>
    public Task StartupCheck { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        if (gameAnalytics is not null && !gameAnalytics.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        gameAnalytics = this;
        DontDestroyOnLoad(gameObject);
        var log = Log;
        StartupCheck = Runtime.Analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
                Volatile.Write(ref _canUseAnalyticsFlag, 1);
            else
                log.Error(AnalyticsSetup.DependencyError(status));
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (gameAnalytics == this)
            gameAnalytics = null;
    }

    public void LogEvent(string eventName)
    {
        if (_canUseAnalytics)
            Runtime.Analytics.LogEvent(eventName);
    }

    public void RewardedAd() => LogAdImpression("Rewarded_Ad");

    public void BannerAd() => LogAdImpression("Banner_Ad");

    public void LevelUp(int level)
    {
        if (_canUseAnalytics)
            Runtime.Analytics.LogEvent(IAnalyticsService.EventLevelUp,
                new AnalyticsParameter(IAnalyticsService.ParameterLevel, level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private void LogAdImpression(string adType)
    {
        if (_canUseAnalytics)
            Runtime.Analytics.LogEvent(IAnalyticsService.EventAdImpression, new AnalyticsParameter("Ad_Type", adType));
    }
}
