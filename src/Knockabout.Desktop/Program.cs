using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Services;
using Knockabout.Game.Demos;
using Raylib_cs;

namespace Knockabout.Desktop;

public static class Program
{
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

        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            SettingsPath = options.SettingsPath,
            LogPath = UserPaths.LogFile,
            LogToConsole = true,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        Scenes.Register(runtime);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("No window could be opened: is there a display (DISPLAY) and OpenGL 3.3?");
            return DisplayCheck.NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        runtime.GetSystem<AudioSystem>().Backend = new RaylibAudioBackend(runtime.Log);
        runtime.GetSystem<Knockabout.Engine.Rendering.TemplateIcons>().Renderer = new IconRenderer();
        using var device = new InputDevice();
        device.Poll(runtime.Input);
        // an empty frame loads the scene at its end, before anything is drawn
        runtime.SceneManager.LoadScene(options.Scene);
        runtime.Frame(0f);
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
        var renderer = new DesktopRenderer(fontPath);
        runtime.AddSystem(renderer);
        var desktopSettings = new DesktopSettings(runtime, renderer);
        desktopSettings.Apply();
        VibratorUtil.VibraHandsUtil.Device = new GamepadRumble();
        using var recorder = new WindowRecorder(runtime.Log);
        var recording = options.Record is not null;
        if (recording && !recorder.Start(options.Record!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            return 1;
        renderer.BeforePresent = () => recorder.Capture(WallClock.Seconds, everyFrame: recording);
        var physicsClock = new PhysicsClock();
        physicsClock.Attach(runtime);
        renderer.PhysicsStats = () =>
        {
            physicsClock.EndFrame();
            return runtime.FindSystem<PhysicsWorld>() is { } pw ? (physicsClock.LastFrameSeconds, pw.BodyCount) : null;
        };

        var last = WallClock.Seconds;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !runtime.Application.QuitRequested)
        {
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
            runtime.Frame(dt);
            if (!renderer.ShowOverlay)
                physicsClock.EndFrame();
            if (lastFrame)
                break;
        }
        var captureFailed = options.Screenshot is not null && renderer.CaptureError is not null;
        recorder.Stop();
        desktopSettings.Save();
        runtime.Dispose();
        Raylib.CloseWindow();
        return captureFailed ? 1 : 0;
    }

    private static void HandleDesktopKeys(Runtime runtime, DesktopRenderer renderer, DesktopSettings settings, WindowRecorder recorder)
    {
        // through the engine's input, which keeps a tap shorter than a frame (the last frame's presses)
        var input = runtime.Input;
        if (input.GetKeyDown(Key.F11))
            settings.ToggleFullscreen();
        if (input.GetKeyDown(Key.F9))
        {
            if (recorder.IsRecording)
                recorder.Stop();
            else
                recorder.Start(Path.Combine(UserPaths.VideosDirectory, $"knockabout-{WallClock.UtcNow.ToLocalTime():yyyyMMdd-HHmmss}.mp4"),
                    Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        if (input.GetKeyDown(Key.F3))
            renderer.ShowOverlay = !renderer.ShowOverlay;
        if (input.GetKeyDown(Key.F12))
        {
            var name = $"knockabout-{WallClock.UtcNow.ToLocalTime():yyyyMMdd-HHmmss}.png";
            renderer.CapturePath = Path.Combine(UserPaths.PicturesDirectory, name);
        }
    }
}
