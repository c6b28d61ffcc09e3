using Knockabout.Desktop.Audio;
using Knockabout.Desktop.Input;
using Knockabout.Desktop.Recording;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Services;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Demos;
using Raylib_cs;

namespace Knockabout.Desktop;

public static class Program
{
    /// <summary>The exit code of a run that stopped on an error nobody caught.</summary>
    public const int StoppedOnErrorExitCode = 4;

    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Knockabout: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    private static int Run(CommandLine options)
    {
        if (!Scenes.Has(options.Scene))
        {
            Console.Error.WriteLine($"Knockabout: there is no scene {options.Scene}.");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // before the log, the settings or raylib: a run that cannot show a window changes nothing
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Knockabout: {noDisplay}");
            return DisplayCheck.NoDisplayExitCode;
        }
        // asked of X before the window opens: the window library turns a size the server cannot take into
        // a raw X error or a crash inside the opening call, before anything could be clamped
        if (options.WindowSizeGiven && DisplayCheck.ScreenSize() is var (screenWidth, screenHeight)
            && (options.Width > screenWidth || options.Height > screenHeight))
        {
            Console.Error.WriteLine($"Knockabout: --window {options.Width}x{options.Height} is larger than the display ({screenWidth}x{screenHeight}).");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        StartupJit.Start();
        var console = new ConsoleSink();
        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                Seed = options.Seed,
                SettingsPath = options.SettingsPath,
                LogPath = UserPaths.LogFile,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
            console.Follow(runtime.Log);
            var code = Play(options, runtime);
            runtime.Dispose();
            return code;
        }
        catch (Exception ex)
        {
            return Stopped(ex, runtime, console);
        }
    }

    /// <summary>
    /// A failure nobody caught ends the run as well as it can: the settings saved, the trace in the log
    /// file, one line on the console.
    /// </summary>
    private static int Stopped(Exception ex, Runtime? runtime, ConsoleSink console)
    {
        var what = $"stopped on an unexpected error ({ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")})";
        if (runtime is null)
        {
            Console.Error.WriteLine($"Knockabout: the game {what}.");
            return StoppedOnErrorExitCode;
        }
        runtime.Log.Error($"The game {what}; the details are in {UserPaths.LogFile}.");
        console.Muted = true;
        runtime.Log.Exception(ex, "The run stopped");
        console.Muted = false;
        try
        {
            runtime.Settings.Save();
            // its GPU resources go before the window that holds them
            runtime.Dispose();
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
        }
        catch (Exception late)
        {
            // the first failure is the one to report; this one only goes to the file
            console.Muted = true;
            runtime.Log.Exception(late, "Ending the stopped run failed too");
        }
        return StoppedOnErrorExitCode;
    }

    private static int Play(CommandLine options, Runtime runtime)
    {
        Scenes.Register(runtime);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icons = new IconRenderer(runtime.Log);
        // The first scene is built on a thread of its own while this one opens the window: each took about a
        // third of start-up. Until the join below only that thread touches the runtime, and it touches nothing
        // of the window's (the icons wait for the first frame; sound needs no window).
        var building = Task.Factory.StartNew(() => BuildFirstScene(options, runtime, icons), TaskCreationOptions.LongRunning);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        var windowReady = Raylib.IsWindowReady();
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var renderer = new DesktopRenderer(fontPath);
        if (windowReady)
            renderer.Open(runtime.Log);
        // a failure while building is the run's failure, reported as if it had happened on this thread
        building.GetAwaiter().GetResult();
        if (!windowReady)
        {
            runtime.Log.Error("No window could be opened: is there a display (DISPLAY) and OpenGL 3.3?");
            return DisplayCheck.NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        using var device = new InputDevice();
        if (options.PadFeed is { } padFeed)
            device.PadFeed = PadFeed.Open(padFeed, runtime.Log);
        if (options.Demo == DemoScript.Characters && options.Record is null)
        {
            DemoScript.EnterSandbox(runtime);
            runtime.FindObjectOfType<Knockabout.Game.Characters.CharacterHotkeys>()?.StartDemo();
        }
        if (options.Script is { } script)
        {
            DemoScript.EnterSandbox(runtime);
            // the command line has already refused an unknown name
            ControlDemo.Attach(runtime, script);
        }
        runtime.AddSystem(renderer);
        var desktopSettings = new DesktopSettings(runtime, renderer);
        desktopSettings.Apply();
        VibratorUtil.VibraHandsUtil.Device = new GamepadRumble();
        using var recorder = new WindowRecorder(runtime.Log);
        var recording = options.Record is not null;
        if (recording)
            recorder.Start(options.Record!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.BeforePresent = () => recorder.Capture(WallClock.Seconds, everyFrame: recording);
        var physicsClock = new PhysicsClock();
        physicsClock.Attach(runtime);
        renderer.PhysicsStats = () =>
        {
            physicsClock.EndFrame();
            return runtime.FindSystem<PhysicsWorld>() is { } pw ? (physicsClock.LastFrameSeconds, pw.BodyCount) : null;
        };

        // a recording's frames are stepped and drawn in turn, as the demo's script expects them
        using var loop = new FrameLoop(runtime, renderer, overlap: renderer.DeferredPresent && !recording);
        var last = WallClock.Seconds;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !runtime.Application.QuitRequested)
        {
            // the video is the job of a recording run: once it has failed there is nothing left to do
            if (recording && !recorder.IsRecording)
                break;
            var now = WallClock.Seconds;
            var dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            last = now;
            frame++;
            if (recording)
            {
                // a scripted demo runs at the video's own rate, however fast the machine draws
                dt = 1f / WindowRecorder.FramesPerSecond;
                DemoScript.Step(options.Demo, frame, runtime);
            }
            else
            {
                device.Poll(runtime.Input);
                HandleDesktopKeys(runtime, renderer, desktopSettings, recorder);
            }
            // after the last look at raylib's keys this frame, before the poll at the end of drawing
            InputDevice.HideScreenshotKeyFromRaylib();
            desktopSettings.Apply();
            var lastFrame = (options.Frames ?? (recording ? DemoScript.DefaultFrames : null)) is { } n && frame >= n;
            if (lastFrame && options.Screenshot is not null)
                renderer.CapturePath = options.Screenshot;
            else if (options.ScreenshotEvery > 0 && frame % options.ScreenshotEvery == 0)
            {
                Directory.CreateDirectory(options.ScreenshotDirectory!);
                renderer.CapturePath = Path.Combine(options.ScreenshotDirectory!, $"frame-{frame:D5}.png");
            }
            // a heavy blow's hit-stop slows the window's clock for a few frames
            if (runtime.FindSystem<Knockabout.Game.Core.ImpactFeel>() is { } feel)
                dt = feel.Stretch(dt);
            loop.Frame(dt);
            // icons asked for before the first frame, or while the game stepped beside the drawing, are drawn
            // now; not when no frame is left to show them
            if (!lastFrame)
            {
                // the first frame goes on screen before its icons are drawn
                if (frame == 1)
                    renderer.ShowPending();
                icons.DrawWaiting();
            }
            if (!renderer.ShowOverlay)
                physicsClock.EndFrame();
            if (lastFrame)
                break;
        }
        // a drawn frame waits for the next one to be shown: the last one is shown now
        renderer.ShowPending();
        // closing the window quits the way the menu's Quit does, so the scene is autosaved on the way out
        if (!runtime.Application.QuitRequested && Raylib.WindowShouldClose())
            runtime.Application.Quit();
        recorder.Stop();
        var captureFailed = (options.Screenshot is not null && renderer.CaptureError is not null)
            || (recording && recorder.Failure is not null);
        desktopSettings.Save();
        runtime.Dispose();
        Raylib.CloseWindow();
        return captureFailed ? 1 : 0;
    }

    private static void BuildFirstScene(CommandLine options, Runtime runtime, IconRenderer icons)
    {
        runtime.GetSystem<AudioSystem>().Backend = new RaylibAudioBackend(runtime.Log);
        // the props' and weapons' sounds come from the disk cache after the first launch, not rendered every time
        runtime.GetSystem<GameSounds>().Bank = new SoundBank(AudioCache.For(runtime));
        runtime.GetSystem<Knockabout.Engine.Rendering.TemplateIcons>().Renderer = icons;
        // an empty frame loads the scene at its end, before anything is drawn
        runtime.SceneManager.LoadScene(options.Scene);
        runtime.Frame(0f);
    }

    private static void HandleDesktopKeys(Runtime runtime, DesktopRenderer renderer, DesktopSettings settings, WindowRecorder recorder)
    {
        // through the engine's input, which keeps a tap shorter than a frame (the last frame's presses)
        var controls = runtime.GetSystem<Knockabout.Game.Input.PlayerControls>();
        bool Pressed(string action) => controls.Action("Global", action).WasPressedThisFrame();
        // a key being bound on the Controls page is not also a command
        if (runtime.FindObjectOfType<Knockabout.Game.UI.ControlsPanel>() is { IsCapturing: true })
            return;
        if (Pressed("Fullscreen"))
            settings.ToggleFullscreen();
        if (Pressed("Record"))
        {
            if (recorder.IsRecording)
                recorder.Stop();
            else
                recorder.Start(Path.Combine(UserPaths.VideosDirectory, $"knockabout-{WallClock.UtcNow.ToLocalTime():yyyyMMdd-HHmmss}.mp4"),
                    Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        if (Pressed("Statistics"))
            renderer.ShowOverlay = !renderer.ShowOverlay;
        if (Pressed("Screenshot"))
        {
            var name = $"knockabout-{WallClock.UtcNow.ToLocalTime():yyyyMMdd-HHmmss}.png";
            renderer.CapturePath = Path.Combine(UserPaths.PicturesDirectory, name);
            // the sandbox as it stands goes inside the picture: dropped back on the window, it loads
            if (runtime.FindObjectOfType<Knockabout.Game.Core.SceneFiles>() is not null)
                renderer.CaptureScene = Knockabout.Game.Core.SceneSnapshot.Take(runtime).ToBytes();
        }
        if (Raylib.IsFileDropped())
            foreach (var dropped in Raylib.GetDroppedFiles())
                if (runtime.FindObjectOfType<Knockabout.Game.Core.SceneFiles>() is { } files)
                {
                    files.LoadPicture(dropped);
                    break;
                }
    }
}
