using System.Runtime.InteropServices;

namespace Knockabout.Desktop;

/// <summary>
/// Asked before raylib is touched: its window layer (GLFW on X11) does not report a missing or
/// unreachable display, it crashes the process. On Windows and macOS there is always a desktop.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>The exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Why no window can be opened here, or null when the X display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display was found: neither DISPLAY nor WAYLAND_DISPLAY is set. Start the game from a desktop session (or under xvfb-run)."
                : "no X display was found: DISPLAY is not set, and the game's window needs X11 (on Wayland, through XWayland).";
        try
        {
            // the same connection GLFW would open; null means it would fail too
            var connection = XOpenDisplay(0);
            if (connection == 0)
                return $"the display '{display}' could not be opened: is its X server running, and may this user connect to it?";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display can be used: libX11 is not installed (Debian's libx11-6).";
        }
    }

    /// <summary>The size of the X screen the window opens on, or null where it cannot be asked.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
                return null;
            try
            {
                var screen = XDefaultScreen(connection);
                return (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
