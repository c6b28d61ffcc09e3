using Knockabout.Engine.Services;

namespace Knockabout.Engine.Core;

/// <summary>What a runtime is built with: where its files go, its seed and its screen.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The settings file; the user's config folder when null.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>The analytics file; the user's data folder when null.</summary>
    public string? AnalyticsPath { get; init; }

    /// <summary>The folder of rebuildable files (rendered audio); the user's cache folder when null.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>The folder of saved scenes; "scenes" in the user's data folder when null.</summary>
    public string? ScenesDirectory { get; init; }

    /// <summary>A log file to write besides the in-memory log; none when null.</summary>
    public string? LogPath { get; init; }

    public bool LogToConsole { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Replaces the file-backed analytics service (a failing one, in tests).</summary>
    public IAnalyticsService? Analytics { get; init; }
}
