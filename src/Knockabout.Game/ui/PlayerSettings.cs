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

    public static IReadOnlyList<PlayerSetting> All { get; } =
        [MasterVolume, EffectsVolume, MusicVolume, InterfaceVolume, Fullscreen, VSync, ShadowQuality, InvertY, InterfaceScale, CameraShake];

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
