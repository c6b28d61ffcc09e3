/*
 * Opens one window and times pairs of frame functions in it through Compare, which gives the ratio
 * of their medians. The first half draws a fixed field of props with two SceneRenderers and with
 * BareLoop, which borrows meshes from the first of them and so has to be used while that renderer
 * lives. The second half keeps an empty and a crowded sandbox alive together, each driven by its
 * own FrameLoop, and compares them at three shadow settings. The window must open before anything
 * is loaded to the graphics card and close after the renderers' scopes have ended.
 */
#pragma warning disable CA1303, RS0030
using System.Diagnostics;
using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Desktop;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content;
using Raylib_cs;
using Camera = Knockabout.Engine.Rendering.Camera;
using Color = Knockabout.Engine.Rendering.Color;
using Material = Knockabout.Engine.Rendering.Material;
using Transform = Knockabout.Engine.Core.Transform;

namespace Knockabout.Bench;

/// <summary>
/// Renderer costs under a (virtual) display, as ratios measured in alternating blocks in one run:
/// 2 000 boxes and 200 balls through the game's renderer against a bare raylib instanced loop drawing
/// the same meshes (with shadows also with one box moving, as the shadow map is kept while nothing moves), and the sandbox's whole frame against a clear-only frame. Run under
/// xvfb-run -s "-screen 0 1280x720x24".
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Shared by the window, the hosts and the bare projection, so that both sides of a comparison
    /// fill the same number of pixels.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Returns 1 when no window opens and 0 otherwise. The block count is read from the first
    /// argument; if that is no number, as with --sequential in first place, it stays at 6.
    /// </summary>
    public static int Run(string[] args)
    {
        var blocks = args.Length > 0 && int.TryParse(args[0], out var b) ? b : 6;
        const int framesPerBlock = 60;
        // Set before the window opens, so that raylib's start-up messages do not mix with the
        // report.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Knockabout render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window could be opened; run under xvfb-run -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        Console.WriteLine($"renderer: {Rlgl.GetVersion()} (OpenGL), {Width}x{Height}, {blocks} blocks of {framesPerBlock} frames, no frame cap");

        double propsRatio, propsShadowRatio, propsMovingRatio, sandboxRatio;
        using (var host = new GameHost(seed: 1, screenWidth: Width, screenHeight: Height))
        {
            var (world, camera, boxes, balls, mover) = BuildProps(host);
            // One renderer per shadow setting, so that neither has to change its setting between
            // the comparisons.
            using var renderer = new SceneRenderer { ShadowQuality = 0 };
            using var shadowed = new SceneRenderer { ShadowQuality = 1 };
            var bare = new BareLoop(renderer, boxes, balls, camera);
            // The begin and end calls are inside the timed function, as they are in the bare loop,
            // so presenting the frame counts on both sides.
            void Game() { Raylib.BeginDrawing(); renderer.Draw(world, camera, Width, Height); Raylib.EndDrawing(); }
            void GameShadows() { Raylib.BeginDrawing(); shadowed.Draw(world, camera, Width, Height); Raylib.EndDrawing(); }
            // the shadow map is kept while nothing moves; one box stirring every frame makes it redraw each time
            var step = 0;
            void GameShadowsMoving()
            {
                // Up on even steps and down on odd ones, so the box stays within 1 cm however long
                // the run is. The bare loop goes on drawing it at its first position.
                mover.position += new Vector3(0, (step++ & 1) == 0 ? 0.01f : -0.01f, 0);
                GameShadows();
            }
            // The game is the first action and the bare loop the second, so a ratio above 1 means
            // that the renderer is the slower one.
            var r = Compare(blocks, framesPerBlock, Game, bare.Frame);
            propsRatio = r.Ratio;
            Console.WriteLine($"props: renderer {r.A * 1000:0.00} ms, bare raylib {r.B * 1000:0.00} ms (p99 {r.P99A * 1000:0.00} / {r.P99B * 1000:0.00})");
            var s = Compare(blocks, framesPerBlock, GameShadows, bare.Frame);
            propsShadowRatio = s.Ratio;
            Console.WriteLine($"props with soft shadows: renderer {s.A * 1000:0.00} ms, bare raylib {s.B * 1000:0.00} ms");
            var mv = Compare(blocks, framesPerBlock, GameShadowsMoving, bare.Frame);
            propsMovingRatio = mv.Ratio;
            Console.WriteLine($"props with soft shadows, one moving: renderer {mv.A * 1000:0.00} ms, bare raylib {mv.B * 1000:0.00} ms");
            // Released by hand here, before the using scopes end and take away the renderer whose
            // meshes it draws.
            bare.Dispose();
        }
        static void Clear() { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.EndDrawing(); }
        // Indexed by shadow quality, 0 to 2.
        var fullOverSandbox = new double[3];
        var fullOverClear = new double[3];
        // Both sandboxes stay alive to the end, so empty and full frames can be timed in
        // alternating blocks.
        using (var host = new GameHost(seed: 1, screenWidth: Width, screenHeight: Height, registerScenes: SandboxScene.Register))
        using (var full = new GameHost(seed: 1, screenWidth: Width, screenHeight: Height, registerScenes: SandboxScene.Register))
        {
            var desktop = Sandbox(host);
            // the window's own frame loop: on a software rasteriser the game steps while the scene is sent
            // ("--sequential": one after the other)
            var overlap = !args.Contains("--sequential");
            // Stepping and drawing overlap when the renderer reports a deferred present and the
            // switch does not forbid it.
            using var emptyLoop = new FrameLoop(host.Runtime, desktop, overlap && desktop.DeferredPresent);
            // The time step is fixed whatever the frame really took, so a slow machine simulates
            // the same amount per frame as a fast one.
            void Empty() => emptyLoop.Frame(1f / 60f);
            var r = Compare(blocks, framesPerBlock, Empty, Clear);
            sandboxRatio = r.Ratio;
            Console.WriteLine($"sandbox: frame {r.A * 1000:0.00} ms, clear-only {r.B * 1000:0.00} ms, {host.Runtime.GetSystem<RenderWorld>().Renderers.Count} renderers, {desktop.DrawCalls} draw calls");

            // every limit of the registry full and a fight running: the window's worst ordinary frame
            var fullDesktop = Sandbox(full);
            using var fullLoop = new FrameLoop(full.Runtime, fullDesktop, overlap && fullDesktop.DeferredPresent);
            var spawned = FillEveryLimit(full);
            full.Runtime.FindObjectOfType<Knockabout.Game.UI.FightButton>()?.FightPlay();
            // Two simulated seconds, untimed, let the objects land and the fight get going.
            for (var i = 0; i < 120; i++)
                fullLoop.Frame(1f / 60f);
            void Full() => fullLoop.Frame(1f / 60f);
            // The fight runs on through this loop. With 6 blocks a Compare takes 60 + 360 = 420
            // full frames, so two of them move the scene on by 840 frames, or 14 simulated
            // seconds, before the next quality.
            for (var q = 2; q >= 0; q--)
            {
                // Set on both renderers, so that the ratio shows the cost of the content and not
                // of different shadows.
                desktop.ShadowQuality = q;
                fullDesktop.ShadowQuality = q;
                var f = Compare(blocks, framesPerBlock, Full, Empty);
                var c = Compare(blocks, framesPerBlock, Full, Clear);
                fullOverSandbox[q] = f.Ratio;
                fullOverClear[q] = c.Ratio;
                Console.WriteLine($"full scene, shadows {q}: frame {f.A * 1000:0.00} ms (p99 {f.P99A * 1000:0.00}), empty sandbox {f.B * 1000:0.00} ms, clear-only {c.B * 1000:0.00} ms, " +
                    $"{spawned} spawned, {full.Runtime.GetSystem<RenderWorld>().Renderers.Count} renderers, {fullDesktop.DrawCalls} draw calls, {fullDesktop.Triangles} triangles");
            }
        }
        Raylib.CloseWindow();
        Result.Print("render_props_ratio", propsRatio, "0.000");
        Result.Print("render_props_shadows_ratio", propsShadowRatio, "0.000");
        Result.Print("render_props_shadows_moving_ratio", propsMovingRatio, "0.000");
        Result.Print("render_sandbox_ratio", sandboxRatio, "0.000");
        // the shipped default is the soft shadows
        Result.Print("render_fullscene_ratio", fullOverSandbox[1], "0.000");
        Result.Print("render_fullscene_clear_ratio", fullOverClear[1], "0.000");
        // The entry for quality 1 repeats render_fullscene_ratio under its own name.
        for (var q = 0; q < 3; q++)
            Result.Print($"render_fullscene_shadows_{q}_ratio", fullOverSandbox[q], "0.000");
        return 0;
    }

    // the sandbox in play with the window's renderer, as a player sees it after the menu
    internal static DesktopRenderer Sandbox(GameHost host)
    {
        host.LoadScene(SandboxScene.BuildIndex);
        var desktop = new DesktopRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));
        // The returned renderer is the one the runtime uses, so setting ShadowQuality on it takes
        // effect in the frames that follow.
        host.Runtime.AddSystem(desktop);
        Knockabout.Game.UI.MenuParts.Of(host.Runtime)?.SkipToPlay();
        // Runs one frame here, so that the first one after the menu stays out of the timing.
        host.Runtime.Frame(1f / 60f);
        return desktop;
    }

    // Every kind the catalogue offers, up to its limit, laid out in rows in front of the free camera's start:
    // the characters in the middle, the props around them.
    internal static int FillEveryLimit(GameHost host)
    {
        var runtime = host.Runtime;
        var container = runtime.FindObjectOfType<Knockabout.Game.Core.ObjectContainer>()!;
        var kinds = new Dictionary<Knockabout.Game.Type, Knockabout.Game.Core.CreatbleObject>();
        // Several buttons may offer the same kind. TryAdd keeps the first template found, so a
        // kind is filled once.
        foreach (var button in runtime.FindObjectsOfType<Knockabout.Game.UI.CreaterObjectButton>())
            foreach (var t in button._creatableObjects)
                kinds.TryAdd(t.TypeObject, t);
        // Counts the props; characters have a counter of their own because they are laid out in
        // another pattern.
        var n = 0;
        var characters = 0;
        foreach (var (kind, template) in kinds)
        {
            var isCharacter = template.GetComponent<Knockabout.Game.Characters.Character>() is not null;
            // Stops at the kind's limit or as soon as the container refuses another, whichever
            // comes first. Each object is handed to the container before the next question.
            for (var i = 0; i < container.Limit(kind) && container.CheckCountObjects(template); i++)
            {
                Vector3 at;
                // Ten to a row: number 13 stands at x = 3 x 1.6 - 7.2 = -2.4 and z = -12 + 2.5 =
                // -9.5. The counter goes up in the z term, after x has read it.
                if (isCharacter)
                    at = new Vector3(characters % 10 * 1.6f - 7.2f, 0.1f, -12f + characters++ / 10 * 2.5f);
                else
                {
                    // a ring of rows round the fight, a metre and a half apart, stacked two high
                    var k = n++;
                    // Sixty to a ring, three rings to a layer. Prop 200 has row 3 and column 20,
                    // so it stands at 120 degrees on the 12 m ring, one layer up at a height of
                    // 1.8.
                    var row = k / 60;
                    var col = k % 60;
                    var angle = col / 60f * MathF.Tau;
                    var radius = 12f + row % 3 * 1.6f;
                    at = new Vector3(MathF.Cos(angle) * radius, 0.6f + row / 3 * 1.2f, -8f + MathF.Sin(angle) * radius);
                }
                var go = runtime.Instantiate(template.gameObject, at, Quaternion.Identity);
                container.Add(go.GetComponent<Knockabout.Game.Core.CreatbleObject>()!);
            }
        }
        runtime.Frame(1f / 60f);
        return n + characters;
    }

    /// <summary>
    /// The matrices for the bare loop are copied while the objects are made, so both sides draw the
    /// same places. The camera and the mover are captured from inside the callback and hold nothing
    /// until it has run.
    /// </summary>
    private static (RenderWorld, Camera, Matrix4x4[], Matrix4x4[], Transform) BuildProps(GameHost host)
    {
        Camera camera = null!;
        Transform mover = null!;
        var boxes = new List<Matrix4x4>();
        var balls = new List<Matrix4x4>();
        host.BuildScene(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.transform.SetPositionAndRotation(new Vector3(0, 25, -45), Euler.ToQuaternion(30, 0, 0));
            camera = cam.AddComponent<Camera>();
            var sun = s.CreateObject("Sun");
            sun.transform.rotation = Euler.ToQuaternion(50, -30, 0);
            sun.AddComponent<Light>();
            var boxMaterial = new Material(Color.FromHex("#C98F5B"));
            var ballMaterial = new Material(Color.FromHex("#E0533D"));
            for (var i = 0; i < 2000; i++)
            {
                var go = s.CreateObject("Box");
                // 50 across, 10 deep, 4 layers high. Box 1234 lands at x = 34 - 25 = 9, y = 0.5 +
                // 2 = 2.5 and z = 4 x 2 = 8.
                go.transform.position = new Vector3(i % 50 - 25, 0.5f + i / 500, (i / 50 % 10) * 2f);
                go.AddComponent<MeshRenderer>(r => { r.mesh = MeshFactory.UnitCube; r.material = boxMaterial; });
                // System.Numerics keeps the translation in the fourth row and raylib expects it in
                // the fourth column, hence the transpose.
                boxes.Add(Matrix4x4.Transpose(go.transform.localToWorldMatrix));
                // Takes the first box and leaves it alone after that.
                mover ??= go.transform;
            }
            for (var i = 0; i < 200; i++)
            {
                var go = s.CreateObject("Ball");
                // Rows of 20, hung at a height of 6: ball 47 is at x = 7 x 2.5 - 25 = -7.5 and z =
                // -6 - 4 = -10.
                go.transform.position = new Vector3(i % 20 * 2.5f - 25, 6f, -6f - i / 20 * 2f);
                go.AddComponent<MeshRenderer>(r => { r.mesh = MeshFactory.UnitSphere; r.material = ballMaterial; });
                balls.Add(Matrix4x4.Transpose(go.transform.localToWorldMatrix));
            }
        });
        host.RunFrame();
        return (host.Runtime.GetSystem<RenderWorld>(), camera, boxes.ToArray(), balls.ToArray(), mover);
    }

    /// <summary>
    /// Times are in seconds. The ratio is the median block mean of a over that of b, while the p99
    /// values come from the single frames of all blocks.
    /// </summary>
    private static (double A, double B, double Ratio, double P99A, double P99B) Compare(int blocks, int frames, Action a, Action b)
    {
        // One untimed block's worth of both, in turn, so that first-use costs such as compiling
        // and uploading stay out of the means.
        for (var i = 0; i < frames; i++)
        {
            a();
            b();
        }
        var meansA = new List<double>();
        var meansB = new List<double>();
        var allA = new List<double>();
        var allB = new List<double>();
        for (var k = 0; k < blocks; k++)
        {
            meansA.Add(Block(a, frames, allA));
            meansB.Add(Block(b, frames, allB));
        }
        var ma = Stats.Median(meansA);
        var mb = Stats.Median(meansB);
        return (ma, mb, ma / mb, Stats.P99(allA), Stats.P99(allB));
    }

    /// <summary>
    /// Returns the mean frame time of the block and adds each frame to the list shared by all
    /// blocks of that side.
    /// </summary>
    private static double Block(Action frame, int count, List<double> all)
    {
        var total = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            var dt = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            all.Add(dt);
            total += dt;
        }
        return total / count;
    }



    /// <summary>The same meshes and instances drawn straight through raylib with a minimal instancing shader.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// A mat4 attribute takes four locations, here 8 to 11. The shade runs from 1 for a face
        /// looking up to 0 for one looking down. Turning the normal by the instance matrix is
        /// enough because the props are only moved, not stretched.
        /// </summary>
        private const string Vs = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            layout(location = 8) in mat4 instanceTransform;
            uniform mat4 mvp;
            out float shade;
            void main()
            {
                shade = 0.5 + 0.5 * normalize(mat3(instanceTransform) * vertexNormal).y;
                gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            }
            """;

        /// <summary>
        /// raylib fills colDiffuse from the colour of the material's first map, which is how Frame
        /// tints the two kinds.
        /// </summary>
        private const string Fs = """
            #version 330
            in float shade;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { finalColor = vec4(colDiffuse.rgb * shade, 1.0); }
            """;

        private readonly Raylib_cs.Mesh _box, _ball;
        private readonly Matrix4x4[] _boxes, _balls;
        /// <summary>
        /// Worked out once, as the props camera stays where it is during the comparisons.
        /// </summary>
        private readonly Matrix4x4 _view, _proj;
        private Shader _shader;
        private Raylib_cs.Material _material;

        public BareLoop(SceneRenderer gpu, Matrix4x4[] boxes, Matrix4x4[] balls, Camera camera)
        {
            _box = gpu.Gpu(MeshFactory.UnitCube);
            _ball = gpu.Gpu(MeshFactory.UnitSphere);
            _boxes = boxes;
            _balls = balls;
            _view = Matrix4x4.Transpose(CameraMath.ViewMatrix(camera.transform.position, camera.transform.rotation));
            _proj = Matrix4x4.Transpose(CameraMath.Perspective(camera.fieldOfView, Width / (float)Height, camera.nearClipPlane, camera.farClipPlane));
            _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
            // DrawMeshInstanced looks up the per-instance matrix attribute in this slot; without
            // it the instances would not get their places.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // Switches raylib into 3D drawing with its depth test. The camera given is a
            // placeholder, since the next two calls replace its matrices, so they must come after
            // this one.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            // The same values as #C98F5B and, further down, #E0533D in the game scene. The
            // material is shared, so the colour has to be set before each draw.
            _material.Maps[0].Color = new Raylib_cs.Color(201, 143, 91, 255);
            Raylib.DrawMeshInstanced(_box, _material, _boxes, _boxes.Length);
            _material.Maps[0].Color = new Raylib_cs.Color(224, 83, 61, 255);
            Raylib.DrawMeshInstanced(_ball, _material, _balls, _balls.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// The meshes belong to the SceneRenderer they were borrowed from, so they are left to it.
        /// </summary>
        public void Dispose() => Raylib.UnloadShader(_shader);
    }
}
