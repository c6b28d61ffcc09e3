using System.Runtime.InteropServices;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Turns a depth texture into one the shader can sample as a filtered shadow (each lookup compares and blends the
/// four nearest texels). raylib has no call for the compare mode, so the two classic GL entry points are taken
/// from the system's GL library; where they cannot be found the shadows keep their plain taps.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static bool _looked;
    private static nint _library;
    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, void> _parameter;
    private static delegate* unmanaged<int, byte*> _getString;

    /// <summary>
    /// Whether GL draws on the CPU (Mesa's llvmpipe or softpipe, or the Windows software fallback): there every
    /// vertex of the shadow pass costs main-thread time, so the map is refreshed at half the frame rate.
    /// </summary>
    public static bool IsSoftware()
    {
        if (!Load() || _getString == null)
            return false;
        var name = _getString(0x1F01);
        var renderer = name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the texture now compares and filters; false leaves it as it was.</summary>
    public static bool Enable(uint texture)
    {
        if (!Load())
            return false;
        _bind(Texture2D, texture);
        _parameter(Texture2D, MinFilter, Linear);
        _parameter(Texture2D, MagFilter, Linear);
        _parameter(Texture2D, CompareMode, CompareRefToTexture);
        _parameter(Texture2D, CompareFunc, LessOrEqual);
        _bind(Texture2D, 0);
        return true;
    }

    /// <summary>Another entry point of the GL library the others came from; false when there is none.</summary>
    public static bool TryExport(string name, out nint entry)
    {
        entry = 0;
        return Load() && NativeLibrary.TryGetExport(_library, name, out entry);
    }

    private static bool Load()
    {
        if (_looked)
            return _bind != null && _parameter != null;
        _looked = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
                continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
            {
                _bind = (delegate* unmanaged<int, uint, void>)bind;
                _parameter = (delegate* unmanaged<int, int, int, void>)parameter;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var getString))
                    _getString = (delegate* unmanaged<int, byte*>)getString;
                _library = lib;
                return true;
            }
        }
        return false;
    }
}
