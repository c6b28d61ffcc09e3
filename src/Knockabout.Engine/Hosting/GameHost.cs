using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Hosting;

/// <summary>
/// Runs a game headless for tests and tools: build or load a scene, step frames with a fixed delta,
/// inject input at pixel positions (bottom-left origin), read the log and the analytics sent. Each host
/// keeps its settings, analytics and log in a temporary folder of its own, deleted on dispose.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool _ownsFolder;

    public GameHost(int seed = 1, int screenWidth = 1920, int screenHeight = 1080, string? folder = null,
        IAnalyticsService? analytics = null, Action<Runtime>? registerScenes = null)
    {
        StaticState.ResetAll();
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "knockabout-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            SettingsPath = Path.Combine(Folder, "settings.json"),
            AnalyticsPath = Path.Combine(Folder, "analytics.jsonl"),
            LogPath = Path.Combine(Folder, "knockabout.log"),
            ScenesDirectory = Path.Combine(Folder, "scenes"),
            // shared by the hosts of a test run so music renders once, and never the player's cache
            CacheDirectory = Path.Combine(Path.GetTempPath(), "knockabout-host-cache"),
            Analytics = analytics,
        });
        registerScenes?.Invoke(Runtime);
    }

    /// <summary>The folder that holds this host's files.</summary>
    public string Folder { get; }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene;

    public EngineLog Log => Runtime.Log;

    public InputState Input => Runtime.Input;

    /// <summary>Seconds each frame lasts; 1/60 unless changed.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Names of the analytics events sent so far (the newest <see cref="AnalyticsService.KeptEvents"/>), oldest first.</summary>
    public IReadOnlyList<string> AnalyticsEvents => Runtime.Analytics.Sent.Select(e => e.Name).ToArray();

    /// <summary>How often the event was sent, however long ago.</summary>
    public int AnalyticsCount(string name) => Runtime.Analytics.SentCount(name);

    /// <summary>Builds a scene at once (its objects wake up when the builder returns); a builder that throws fails the caller.</summary>
    public Scene BuildScene(Action<Scene> build, string name = "Test", int buildIndex = 0)
    {
        Exception? failure = null;
        var scene = Runtime.SceneManager.LoadBuilt(name, buildIndex, s =>
        {
            try
            {
                build(s);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        if (failure is not null)
            throw new InvalidOperationException($"Building scene '{name}' failed: {failure.Message}", failure);
        return scene;
    }

    /// <summary>Loads a registered scene at once.</summary>
    public Scene LoadScene(int buildIndex)
    {
        Runtime.SceneManager.LoadNow(buildIndex);
        return Scene;
    }

    public void RunFrame() => Runtime.Frame(FrameDelta);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Frame(FrameDelta);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Runs frames until the condition holds; throws when it still fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Runtime.Frame(FrameDelta);
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Blocks until the analytics start-up check finished (it runs off the main thread).</summary>
    public DependencyStatus WaitForAnalyticsCheck() => Runtime.Analytics.CheckAndFixDependenciesAsync().GetAwaiter().GetResult();

    public void SetScreenSize(int width, int height)
    {
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
    }

    // ------------------------------------------------------------ input

    public void TouchDown(int fingerId, float x, float y) => Input.SetFinger(fingerId, new Vector2(x, y), true);

    public void TouchMove(int fingerId, float x, float y) => Input.SetFinger(fingerId, new Vector2(x, y), true);

    public void TouchUp(int fingerId, float x, float y) => Input.SetFinger(fingerId, new Vector2(x, y), false);

    public void TouchCancel(int fingerId) => Input.CancelFinger(fingerId);

    public void MouseMove(float x, float y) => Input.SetMousePosition(new Vector2(x, y));

    public void MouseDown(float x, float y, int button = 0)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(button, true);
    }

    public void MouseUp(float x, float y, int button = 0)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(button, false);
    }

    public void Scroll(float notches) => Input.AddScroll(notches);

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Plugs the first gamepad in (or pulls it out).</summary>
    public void PadConnect(bool connected = true) => Input.Gamepad.SetConnected(connected, connected ? "Test pad" : "");

    public void PadButton(GamepadButton button, bool down) => Input.Gamepad.SetButton(button, down);

    /// <summary>Pushes a stick (y up), before the dead zone and curve.</summary>
    public void PadStick(bool left, Vector2 value)
    {
        Input.Gamepad.SetAxis(left ? GamepadAxis.LeftX : GamepadAxis.RightX, value.X);
        Input.Gamepad.SetAxis(left ? GamepadAxis.LeftY : GamepadAxis.RightY, value.Y);
    }

    public void PadTrigger(bool left, float value) => Input.Gamepad.SetAxis(left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger, value);

    /// <summary>Presses a pad button for one frame and releases it.</summary>
    public void PressPad(GamepadButton button)
    {
        PadButton(button, true);
        RunFrame();
        PadButton(button, false);
    }

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        RunFrame();
        KeyUp(key);
    }

    /// <summary>A tap: finger down for one frame, up the next.</summary>
    public void Tap(float x, float y, int fingerId = 0)
    {
        TouchDown(fingerId, x, y);
        RunFrame();
        TouchUp(fingerId, x, y);
        RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // the analytics check may still hold a file for a moment; the OS cleans temp folders
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        StaticState.ResetAll();
    }
}
