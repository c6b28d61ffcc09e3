namespace Knockabout.Engine.Services;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

public readonly record struct AnalyticsParameter(string Name, string Value);

public readonly record struct AnalyticsEvent(double Time, string SessionId, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>The analytics event service the game reports to.</summary>
public interface IAnalyticsService
{
    const string EventAdImpression = "ad_impression";
    const string EventLevelUp = "level_up";
    const string ParameterLevel = "level";

    /// <summary>Checks (and where it can, fixes) what the service needs; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default application handle, once the check succeeded.</summary>
    object? DefaultInstance { get; }

    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>The events sent in this process, oldest first; a service may keep only the newest.</summary>
    IReadOnlyList<AnalyticsEvent> Sent { get; }

    /// <summary>Hands every event sent so far to its destination now (a service that queues writes them out).</summary>
    void Flush()
    {
    }

    /// <summary>How many events of this name were sent in this process.</summary>
    int SentCount(string name) => Sent.Count(e => e.Name == name);
}
