/*
 * Checks the GameAnalytics wrapper from its start-up check to the events that reach a service. Two
 * tests inject GatedService, whose check stays pending until the test sets a result, so events can
 * be logged on either side of it. The others run on the host's default service, one for the
 * wrapper's single instance across scene loads and one for the written file. The wrapper is
 * reached through the static GameAnalytics.gameAnalytics, which is filled once a scene holding the
 * component is built.
 */
using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Services;

namespace Knockabout.Game.Tests.Services;

public class GameAnalyticsTests
{
    /// <summary>An analytics service whose start-up check ends when the test says so.</summary>
    private sealed class GatedService : IAnalyticsService
    {
        /// <summary>
        /// Asynchronous continuations keep SetResult from running the wrapper's waiting code inside
        /// the test's own call; the test must therefore await StartupCheck before it logs again.
        /// </summary>
        public readonly TaskCompletionSource<DependencyStatus> Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<AnalyticsEvent> _sent = new();

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Gate.Task;

        /// <summary>
        /// Null until the gate opens, whatever status it opens with.
        /// </summary>
        public object? DefaultInstance => Gate.Task.IsCompleted ? this : null;

        /// <summary>
        /// The empty second argument selects the overload with parameters; without it the method
        /// would call itself for ever.
        /// </summary>
        public void LogEvent(string name) => LogEvent(name, []);

        /// <summary>
        /// Time and session are constants here, so tests can compare names and parameters alone.
        /// </summary>
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => _sent.Add(new AnalyticsEvent(0, "s", name, parameters));

        public IReadOnlyList<AnalyticsEvent> Sent => _sent;
    }

    [Fact]
    public async Task Events_before_the_check_completes_are_lost_and_later_ones_are_sent()
    {
        var service = new GatedService();
        using var host = new GameHost(analytics: service);
        host.BuildScene(s => s.CreateObject("Analytics").AddComponent<GameAnalytics>());
        // The gate is still closed, so this event is dropped rather than queued: it is missing
        // from the list below even after the check succeeds.
        GameAnalytics.gameAnalytics!.LogEvent("tap_menu");
        service.Gate.SetResult(DependencyStatus.Available);
        await GameAnalytics.gameAnalytics.StartupCheck;
        GameAnalytics.gameAnalytics.LogEvent("tap_exit");
        GameAnalytics.gameAnalytics.LevelUp(3);
        Assert.Equal(["tap_exit", IAnalyticsService.EventLevelUp], host.AnalyticsEvents);
        // Index 1 is the level-up, after tap_exit at 0; the number 3 arrives as the text "3".
        Assert.Equal(new AnalyticsParameter("level", "3"), service.Sent[1].Parameters[0]);
    }

    [Fact]
    public async Task An_unavailable_service_logs_one_error_with_its_status_and_drops_everything()
    {
        var service = new GatedService();
        using var host = new GameHost(analytics: service);
        host.BuildScene(s => s.CreateObject("Analytics").AddComponent<GameAnalytics>());
        service.Gate.SetResult(DependencyStatus.UnavailableMissing);
        await GameAnalytics.gameAnalytics!.StartupCheck;
        // The check has finished by now, so it is the status, not the timing, that makes these two
        // calls send nothing.
        GameAnalytics.gameAnalytics!.LogEvent("tap_menu");
        GameAnalytics.gameAnalytics.RewardedAd();
        Assert.Empty(host.AnalyticsEvents);
        Assert.Equal(1, host.Log.Count("Could not resolve all analytics dependencies"));
    }

    [Fact]
    public void The_first_wrapper_survives_scene_loads_and_a_second_one_removes_itself()
    {
        using var host = new GameHost(registerScenes: rt =>
            rt.SceneManager.Register(0, "Sandbox", s => s.CreateObject("Analytics").AddComponent<GameAnalytics>()));
        host.LoadScene(0);
        var first = GameAnalytics.gameAnalytics;
        // Loading the scene again runs its builder again and so adds a second wrapper; the two
        // frames after it give that one time to go.
        host.Runtime.SceneManager.LoadScene(0);
        host.RunFrames(2);
        Assert.Same(first, GameAnalytics.gameAnalytics);
        Assert.Single(host.Runtime.FindObjectsOfType<GameAnalytics>());
        Assert.False(first!.IsDestroyed);
    }

    [Fact]
    public async Task Events_go_to_a_json_lines_file_with_time_session_name_and_parameters()
    {
        using var host = new GameHost();
        host.BuildScene(s => s.CreateObject("Analytics").AddComponent<GameAnalytics>());
        Assert.Equal(DependencyStatus.Available, await host.Runtime.Analytics.CheckAndFixDependenciesAsync());
        await GameAnalytics.gameAnalytics!.StartupCheck;
        GameAnalytics.gameAnalytics!.LogEvent("tap_go_to_sandbox");
        GameAnalytics.gameAnalytics.BannerAd();
        // Events must be flushed before the file is read back, or lines could still be waiting in
        // the service.
        host.Runtime.Analytics.Flush();
        var lines = File.ReadAllLines(Path.Combine(host.Folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        // One line per event in logging order, so index 1 holds the banner ad.
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        var root = doc.RootElement;
        Assert.Equal("ad_impression", root.GetProperty("name").GetString());
        Assert.Equal("Banner_Ad", root.GetProperty("parameters").GetProperty("Ad_Type").GetString());
        Assert.True(root.TryGetProperty("time", out _));
        Assert.Equal(32, root.GetProperty("session").GetString()!.Length);
    }
}
