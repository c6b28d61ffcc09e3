using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Raylib_cs;
using Color = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The window's drawing step (frame phase 9): the scene through the main camera, the canvases, the
/// statistics overlay, and a screenshot when one was asked for.
/// </summary>
internal sealed class DesktopRenderer : RuntimeSystem, IDisposable
{
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private readonly string _fontPath;
    private readonly double[] _frameTimes = new double[60];
    private int _frameIndex;
    private double _lastFrameStart;

    public DesktopRenderer(string fontPath) => _fontPath = fontPath;

    public override int Order => 1000;

    public bool ShowOverlay { get; set; }

    /// <summary>Saved as a PNG at the end of the next drawn frame, then cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>A saved scene to put inside the next capture's PNG, then cleared.</summary>
    public byte[]? CaptureScene { get; set; }

    /// <summary>Reported by the last capture: null when it worked.</summary>
    public string? CaptureError { get; private set; }

    public int ShadowQuality
    {
        get => _scene?.ShadowQuality ?? 1;
        set
        {
            if (_scene is not null)
                _scene.ShadowQuality = Math.Clamp(value, 0, 2);
        }
    }

    /// <summary>Seconds spent in the physics step last frame, when there is a physics world.</summary>
    public Func<(double Seconds, int Bodies)?>? PhysicsStats { get; set; }

    public int DrawCalls => _scene?.DrawCalls ?? 0;

    public int Triangles => _scene?.Triangles ?? 0;

    /// <summary>Runs with the frame drawn but not yet shown (the video recorder reads the screen here).</summary>
    public Action? BeforePresent { get; set; }

    /// <summary>
    /// On a software rasteriser a drawn frame is flushed and shown at the start of the next one's drawing, so its
    /// pixels are filled by the rasteriser's threads while the game steps, not while the main thread waits at the
    /// swap. The picture is then one step later; a GPU already overlaps them, so there the swap ends the frame.
    /// </summary>
    public bool DeferredPresent { get; set; }

    private bool _presentPending;

    /// <summary>
    /// Makes the shaders and the font atlas; the window must be open. Start-up calls it while the first scene
    /// is still being built, before the runtime is the window's to touch; otherwise attaching does.
    /// </summary>
    public void Open(EngineLog log)
    {
        if (_scene is null)
            DeferredPresent = DepthCompare.IsSoftware() && RasterFlush.Available;
        _scene ??= new SceneRenderer();
        _ui ??= new UiRenderer(_fontPath, log.Warning);
    }

    protected override void OnAttached()
    {
        Open(Runtime.Log);
        _scene!.ShadowQuality = Math.Clamp(Runtime.Settings.GetInt("desktop_shadow_quality", 1), 0, 2);
        // long texts break their lines by the font they are drawn in
        Runtime.GetSystem<UISystem>().TextWidth = _ui!.MeasureWidth;
        _lastFrameStart = WallClock.Seconds;
    }

    /// <summary>
    /// Set by the frame loop that steps the game on a worker during <see cref="SubmitScene"/>: the scene's meshes
    /// drawn are then those read at the end of the frame before, and each frame's drawing reads the next.
    /// </summary>
    public bool Overlapped { get; set; }

    // a scene read at the end of the last frame waits to be drawn; its opaque part was drawn this frame; drawing began
    private bool _prepared, _submitted, _begun;
    // time spent showing frames since the last frame's drawing was timed
    private long _swapTicks;

    /// <summary>
    /// What the frame loop does on the main thread while the game steps: shows the frame before, and draws the
    /// prepared scene's shadows and opaque meshes. GL work only: nothing of the game's is read.
    /// </summary>
    public void SubmitScene()
    {
        ShowPending();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _begun = true;
        if (_prepared)
        {
            _prepared = false;
            _scene!.SubmitOpaque();
            _submitted = true;
        }
        Timings.Scene += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    protected override void RenderPhase()
    {
        var now = WallClock.Seconds;
        _frameTimes[_frameIndex++ % _frameTimes.Length] = now - _lastFrameStart;
        _lastFrameStart = now;

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (!_begun)
        {
            ShowPending();
            Raylib.BeginDrawing();
        }
        _begun = false;
        var world = Runtime.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        var thumbnail = world is not null && camera is not null && Runtime.FindSystem<ViewCapture>() is { Pending: not null } vc ? vc : null;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_submitted)
        {
            // the rest of the scene whose meshes went out while the game stepped; its effects are the world's now
            _submitted = false;
            _scene!.SubmitRest(world, camera);
        }
        else if (world is not null && camera is not null)
        {
            // a saved scene's thumbnail is the view alone, drawn first and read back, then drawn over by the frame
            if (thumbnail is not null && !Overlapped)
            {
                CaptureView(world, camera, thumbnail, thumbnail.Pending!, w, h);
                thumbnail = null;
            }
            _scene!.Draw(world, camera, w, h);
        }
        else
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Runtime.FindSystem<UISystem>() is { } ui)
            _ui!.Draw(ui, h);
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (ShowOverlay)
            DrawOverlay(world);
        BeforePresent?.Invoke();
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Capture(path, CaptureScene);
            CaptureScene = null;
        }
        if (DeferredPresent)
        {
            // what EndDrawing does, less the swap: the frame goes to the rasteriser now and is shown next frame
            Rlgl.DrawRenderBatchActive();
            RasterFlush.Flush();
            Raylib.PollInputEvents();
            _presentPending = true;
        }
        else
            Raylib.EndDrawing();
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Overlapped && world is not null && camera is not null)
        {
            if (thumbnail is not null)
            {
                // drawn on a fresh back buffer after the frame is out; the next frame's clear draws over it
                ShowPending();
                Raylib.BeginDrawing();
                CaptureView(world, camera, thumbnail, thumbnail.Pending!, w, h);
            }
            _scene!.Prepare(world, camera, w, h);
            _prepared = true;
        }
        else
            _prepared = false;
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings.Scene += t1 - t0 + (t4 - t3);
        Timings.Interface += t2 - t1;
        Timings.Present += t3 - t2 + _swapTicks;
        _swapTicks = 0;
    }

    /// <summary>Shows the frame drawn last, if it is still waiting (before anything else draws to the window).</summary>
    public void ShowPending()
    {
        if (!_presentPending)
            return;
        _presentPending = false;
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.SwapScreenBuffer();
        _swapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    // the middle of the screen at the thumbnail's shape, scaled down into it, rows turned bottom-up
    private unsafe void CaptureView(RenderWorld world, Camera camera, ViewCapture capture, Knockabout.Engine.Rendering.Texture2D target, int w, int h)
    {
        var t = camera.transform;
        var (position, rotation) = (t.position, t.rotation);
        if (capture.From is { } from)
            t.SetPositionAndRotation(from.Position, from.Rotation);
        _scene!.Draw(world, camera, w, h);
        if (capture.From is not null)
            t.SetPositionAndRotation(position, rotation);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var aspect = (float)target.width / target.height;
            var cropW = Math.Min(image.Width, (int)(image.Height * aspect));
            var cropH = Math.Min(image.Height, (int)(cropW / aspect));
            Raylib.ImageCrop(ref image, new Rectangle((image.Width - cropW) / 2, (image.Height - cropH) / 2, cropW, cropH));
            Raylib.ImageResize(ref image, target.width, target.height);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var source = new ReadOnlySpan<byte>(image.Data, target.width * target.height * 4);
            var row = target.width * 4;
            for (var y = 0; y < target.height; y++)
                source.Slice(y * row, row).CopyTo(target.pixels.AsSpan((target.height - 1 - y) * row, row));
            for (var i = 3; i < target.pixels.Length; i += 4)
                target.pixels[i] = 255;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        capture.Filled(target);
    }

    /// <summary>Where the drawing step's time went, summed in stopwatch ticks since the bench last cleared it.</summary>
    internal struct SectionTimes
    {
        public long Scene, Interface, Present;
    }

    internal SectionTimes Timings;

    internal SceneRenderer? Scene => _scene;

    private void Capture(string path, byte[]? scene)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            // the 2D batch (the interface) is still queued: draw it before reading the screen back
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            CaptureError = ok ? null : $"The screenshot could not be written to '{path}'.";
            if (ok && scene is not null)
                EmbedScene(path, scene);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CaptureError = $"The screenshot could not be written to '{path}': {ex.Message}";
        }
        if (CaptureError is not null)
            Runtime.Log.Error(CaptureError);
        else if (scene is not null)
            Runtime.Log.Info($"Screenshot saved to {path} with the scene inside ({scene.Length} bytes)");
        else
            Runtime.Log.Info($"Screenshot saved to {path}");
    }

    // the picture stays whatever happens: the scene goes in through a file beside it, moved over when whole
    private void EmbedScene(string path, byte[] scene)
    {
        try
        {
            var temp = path + ".part";
            File.WriteAllBytes(temp, Knockabout.Game.Core.ScenePng.Embed(File.ReadAllBytes(path), scene));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Knockabout.Game.Core.SceneSnapshot.Refused)
        {
            Runtime.Log.Warning($"The screenshot {path} was saved without its scene: {ex.Message}");
        }
    }

    private void DrawOverlay(RenderWorld? world)
    {
        var n = Math.Min(_frameIndex, _frameTimes.Length);
        var mean = 0.0;
        for (var i = 0; i < n; i++)
            mean += _frameTimes[i];
        mean = n > 0 ? mean / n : 0;
        var fps = mean > 0 ? 1.0 / mean : 0;
        var physics = PhysicsStats?.Invoke();
        var lines = new List<string>
        {
            $"{fps:0} fps   {mean * 1000:0.0} ms",
            physics is { } p ? $"physics {p.Seconds * 1000:0.00} ms   bodies {p.Bodies}" : "physics —",
            $"draw calls {DrawCalls}   triangles {_scene?.Triangles ?? 0}",
            $"renderers {world?.Renderers.Count ?? 0}",
        };
        var size = 22f;
        // the box takes the width of its longest line, whatever the counts grow to
        var textWidth = 0f;
        foreach (var line in lines)
            textWidth = MathF.Max(textWidth, _ui!.MeasureWidth(line, size));
        var width = MathF.Ceiling(textWidth) + 24f;
        // top middle: the corners hold the menu button, the catalogue and the tool buttons
        var x = MathF.Max(10f, (Raylib.GetScreenWidth() - width) / 2f);
        var box = new Rectangle(x, 10, width, lines.Count * (size + 4) + 16);
        Raylib.DrawRectangleRounded(box, 0.15f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        for (var i = 0; i < lines.Count; i++)
            _ui!.DrawText(lines[i], new Rectangle(x + 12, 18 + i * (size + 4), width - 24f, size + 4), size, TextAnchor.MiddleLeft, Color.white, fit: false);
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _scene?.Dispose();
        _ui = null;
        _scene = null;
    }
}
