namespace Knockabout.Desktop.Rendering;

/// <summary>
/// glFlush, taken from the system's GL library (raylib has no call for it). On a software rasteriser it hands the
/// frame's pixels to the rasteriser's threads at once, so they fill them while the main thread goes on.
/// </summary>
internal static unsafe class RasterFlush
{
    private static bool _looked;
    private static delegate* unmanaged<void> _flush;

    /// <summary>Whether glFlush was found; without it a frame is only handed over at the swap.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                if (DepthCompare.TryExport("glFlush", out var flush))
                    _flush = (delegate* unmanaged<void>)flush;
            }
            return _flush != null;
        }
    }

    public static void Flush()
    {
        if (Available)
            _flush();
    }
}
