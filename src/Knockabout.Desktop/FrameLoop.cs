using System.Runtime.ExceptionServices;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Core;

namespace Knockabout.Desktop;

/// <summary>
/// Runs the game's frames in the window. On a software rasteriser, where sending the scene's meshes to GL takes the
/// main thread longer than the game's whole step, a worker steps the game while the main thread draws the scene read
/// at the end of the frame before. The two never share anything: the worker touches only the game, the main thread
/// only GL and what the renderer copied out; input, the interface and the next scene's reading happen while the
/// worker waits.
/// </summary>
internal sealed class FrameLoop : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Action? _beside;
    private readonly DesktopRenderer? _renderer;
    private readonly Thread? _worker;
    private readonly SemaphoreSlim _go = new(0), _done = new(0);
    private float _dt;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;

    public FrameLoop(Runtime runtime, DesktopRenderer renderer, bool overlap)
        : this(runtime, overlap ? renderer.SubmitScene : null)
    {
        if (!overlap)
            return;
        _renderer = renderer;
        renderer.Overlapped = true;
    }

    /// <summary>With <paramref name="beside"/>, that runs on the calling thread while a worker steps the game.</summary>
    internal FrameLoop(Runtime runtime, Action? beside)
    {
        _runtime = runtime;
        _beside = beside;
        if (beside is null)
            return;
        _worker = new Thread(Work) { IsBackground = true, Name = "Knockabout game step" };
        _worker.Start();
    }

    /// <summary>Whether the game steps on the worker while the scene is drawn.</summary>
    public bool Overlapped => _worker is not null;

    /// <summary>One whole frame of <paramref name="dt"/> seconds: the game's step, then its drawing.</summary>
    public void Frame(float dt)
    {
        if (_worker is null)
        {
            _runtime.Frame(dt);
            return;
        }
        _dt = dt;
        _go.Release();
        try
        {
            _beside!();
        }
        finally
        {
            // the worker is always waited for: nothing may run beside it once this returns or throws
            _done.Wait();
        }
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
        _runtime.FinishFrame();
    }

    private void Work()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
                return;
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                _runtime.StepFrame(_dt);
            }
            catch (Exception ex)
            {
                _failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
                _done.Release();
            }
        }
    }

    /// <summary>Stopwatch ticks the worker has spent stepping the game (for the benchmarks).</summary>
    internal long StepTicks { get; set; }

    public void Dispose()
    {
        if (_worker is not null)
        {
            _stopping = true;
            _go.Release();
            _worker.Join();
            if (_renderer is not null)
                _renderer.Overlapped = false;
        }
        _go.Dispose();
        _done.Dispose();
    }
}
