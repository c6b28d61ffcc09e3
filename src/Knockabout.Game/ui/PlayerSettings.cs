using Knockabout.Engine.Audio;
using Knockabout.Engine.Settings;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>The desktop settings kept in the settings store and applied at start-up (volumes in percent).</summary>
public static class PlayerSettings
{
    public static readonly PlayerSetting MasterVolume = new("desktop_master_volume", 100, 0, 100);
    public static readonly PlayerSetting EffectsVolume = new("desktop_effects_volume", 100, 0, 100);
    public static readonly PlayerSetting MusicVolume = new("desktop_music_volume", 70, 0, 100);
    public static readonly PlayerSetting InterfaceVolume = new("desktop_interface_volume", 100, 0, 100);
    public static readonly PlayerSetting Fullscreen = new("desktop_fullscreen", 0, 0, 1);
    public static readonly PlayerSetting VSync = new("desktop_vsync", 1, 0, 1);
    public static readonly PlayerSetting ShadowQuality = new("desktop_shadow_quality", 1, 0, 2);
    public static readonly PlayerSetting InvertY = new("desktop_invert_y", 0, 0, 1);
    public static readonly PlayerSetting InterfaceScale = new("desktop_interface_scale", 100, 70, 150);
    public static readonly PlayerSetting CameraShake = new("desktop_camera_shake", 1, 0, 1);

    /// <summary>Crowd mode: each faction may have <see cref="Core.ObjectContainer.CrowdCharacterLimit"/> characters, 100 in all.</summary>
    public static readonly PlayerSetting CrowdMode = new("crowd_mode", 0, 0, 1);

    /// <summary>Invert Y of the orbit camera of a controlled character (the one above is the free camera's).</summary>
    public static readonly PlayerSetting InvertYOrbit = new("desktop_invert_y_orbit", 0, 0, 1);

    /// <summary>The orbit camera's mouse turning, in percent of the free camera's look sensitivity.</summary>
    public static readonly PlayerSetting OrbitSensitivity = new("desktop_orbit_sensitivity", 100, 25, 400);

    /// <summary>Each pad stick's sensitivity in percent.</summary>
    public static readonly PlayerSetting LeftStick = new("desktop_left_stick", 100, 50, 200);
    public static readonly PlayerSetting RightStick = new("desktop_right_stick", 100, 25, 300);

    /// <summary>While a mouse button turns the view the pointer is held and hidden, and its raw motion turns it.</summary>
    public static readonly PlayerSetting RawMouse = new("desktop_raw_mouse", 1, 0, 1);

    /// <summary>The faint grid on the lawn that makes distances read at a glance.</summary>
    public static readonly PlayerSetting Grid = new("desktop_grid", 1, 0, 1);

    public static IReadOnlyList<PlayerSetting> All { get; } =
        [MasterVolume, EffectsVolume, MusicVolume, InterfaceVolume, Fullscreen, VSync, ShadowQuality, InvertY, InterfaceScale,
         InvertYOrbit, OrbitSensitivity, LeftStick, RightStick, RawMouse, CrowdMode, CameraShake, Grid];

    /// <summary>Applies what the game itself owns: the volumes, the interface size and the camera shake.</summary>
    public static void ApplyToGame(Runtime runtime)
    {
        var store = runtime.Settings;
        var audio = runtime.GetSystem<AudioSystem>();
        audio.Volume = MasterVolume.Read(store) / 100f;
        audio.SetGroupVolume(AudioGroup.Effects, EffectsVolume.Read(store) / 100f);
        audio.SetGroupVolume(AudioGroup.Music, MusicVolume.Read(store) / 100f);
        audio.SetGroupVolume(AudioGroup.Interface, InterfaceVolume.Read(store) / 100f);
        runtime.GetSystem<UISystem>().InterfaceScale = InterfaceScale.Read(store) / 100f;
        runtime.Input.Gamepad.LeftStickScale = LeftStick.Read(store) / 100f;
        runtime.Input.Gamepad.RightStickScale = RightStick.Read(store) / 100f;
        runtime.GetSystem<Knockabout.Engine.Rendering.CameraBrain>().ShakeEnabled = CameraShake.IsOn(store);
    }

    /// <summary>Logs stored values that are out of range once; they are read as the nearest allowed value.</summary>
    public static void Check(SettingsStore store, Knockabout.Engine.Diagnostics.EngineLog log)
    {
        foreach (var s in All)
            if (store.HasKey(s.Key) && store.GetInt(s.Key) is var v && (v < s.Min || v > s.Max))
                log.Warning($"Settings: '{s.Key}' = {v} is outside {s.Min}..{s.Max}; using {s.Read(store)}.");
    }
}
