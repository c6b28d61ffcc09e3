/*
 * Starts the dependency check, whose continuation runs on the thread pool and either publishes the
 * service instance for App or logs the status.
 */
using Knockabout.Engine.Services;

namespace Analytics;

/// <summary>Runs the analytics check on its first frame and keeps the service's application handle.</summary>
public sealed class AnalyticsSetup : Behaviour
{
    private object? _app;

    /// <summary>
    /// Null until the check has ended as Available.
    /// </summary>
    public object? App => _app;

    public static string DependencyError(DependencyStatus status) =>
        $"Could not resolve all analytics dependencies: {status}";

    protected override void Start()
    {
        var service = Runtime.Analytics;
        var log = Log;
        service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // A faulted or cancelled check becomes UnavailableOther, because reading Result would
            // throw and skip the log.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
                Volatile.Write(ref _app, service.DefaultInstance);
            else
                log.Error(DependencyError(status));
        }, TaskScheduler.Default);
    }
}
