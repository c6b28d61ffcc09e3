using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Core;
using Knockabout.Game.UI;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// Applies the window's side of the stored settings (fullscreen, vertical sync, shadow quality) at
/// start-up and whenever the settings panel or F11 changes them; saves the settings when the game ends.
/// </summary>
internal sealed class DesktopSettings
{
    private readonly Runtime _runtime;
    private readonly DesktopRenderer _renderer;
    private int _fullscreen = -1;
    private int _vsync = -1;

    public DesktopSettings(Runtime runtime, DesktopRenderer renderer)
    {
        _runtime = runtime;
        _renderer = renderer;
    }

    /// <summary>F11: flips the stored fullscreen setting, which the next apply carries out.</summary>
    public void ToggleFullscreen()
    {
        var s = PlayerSettings.Fullscreen;
        s.Write(_runtime.Settings, s.IsOn(_runtime.Settings) ? 0 : 1);
    }

    public void Apply()
    {
        var store = _runtime.Settings;
        var fullscreen = PlayerSettings.Fullscreen.Read(store);
        if (fullscreen != _fullscreen)
        {
            // borderless: no mode change, so alt-tab and screenshots keep working
            if ((fullscreen == 1) != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib.ToggleBorderlessWindowed();
            _fullscreen = fullscreen;
        }
        var vsync = PlayerSettings.VSync.Read(store);
        if (vsync != _vsync)
        {
            if (vsync == 1)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        _renderer.ShadowQuality = PlayerSettings.ShadowQuality.Read(store);
    }

    public void Save() => _runtime.Settings.Save();
}
