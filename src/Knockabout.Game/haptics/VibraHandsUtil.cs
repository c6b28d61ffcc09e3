using System.Globalization;
using Knockabout.Engine.Core;

namespace VibratorUtil;

/// <summary>
/// Talks to the vibrating device. On a phone that is the Android vibrator through
/// <see cref="AndroidBridge"/>; on the desktop it is <see cref="Device"/>, the first gamepad. With neither,
/// <see cref="HasVibrator"/> is false and pulses are skipped.
/// </summary>
public static class VibraHandsUtil
{
    private static bool initialized;
    private static bool isHasVibration = true;

    static VibraHandsUtil() => StaticState.Register(static () =>
    {
        initialized = false;
        isHasVibration = true;
        AndroidBridge = null;
    });

    /// <summary>The Android runtime bridge of a phone build; none on the desktop.</summary>
    public static IAndroidVibratorBridge? AndroidBridge { get; set; }

    /// <summary>The desktop's rumble device, set by the window (it survives test resets: it is hardware).</summary>
    public static IVibrationDevice? Device { get; set; }

    public static bool IsMobilePlatform => AndroidBridge is not null;

    public static int AndroidVersion => AndroidBridge is { } b ? ParseApiLevel(b.OperatingSystemDescription) : 0;

    /// <summary>The API level in a description such as "Android OS 10 / API-29 (...)"; 0 when there is none.</summary>
    public static int ParseApiLevel(string? description)
    {
        if (description is null)
            return 0;
        var at = description.IndexOf("API-", StringComparison.Ordinal);
        if (at < 0 || at + 6 > description.Length)
            return 0;
        return int.TryParse(description.AsSpan(at + 4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    /// <summary>Above API 25 the one-shot effect is used, else the legacy one-argument call.</summary>
    public static bool UsesOneShot(int apiLevel) => apiLevel > 25;

    public static void Init()
    {
        if (initialized)
            return;
        isHasVibration = HasVibrator();
        initialized = true;
    }

    public static bool HasVibrator()
    {
        if (AndroidBridge is { } bridge)
            return bridge.HasVibrator();
        return Device is { IsConnected: true };
    }

    public static void VibrateAndroid(long milliseconds, int amplitude)
    {
        Init();
        if (AndroidBridge is { } bridge)
        {
            if (!isHasVibration)
                return;
            if (UsesOneShot(AndroidVersion))
                bridge.VibrateOneShot(milliseconds, amplitude);
            else
                bridge.VibrateLegacy(milliseconds);
            return;
        }
        // a gamepad can be plugged in or out at any time, so it is asked every pulse
        if (Device is { IsConnected: true } pad)
            pad.Rumble(milliseconds / 1000f, StrengthOf(milliseconds));
    }

    // the pulse length stands for its strength: a light tap buzzes softly, a big hit hard
    private static float StrengthOf(long milliseconds) => Math.Clamp(0.35f + milliseconds / 300f, 0.35f, 1f);
}
