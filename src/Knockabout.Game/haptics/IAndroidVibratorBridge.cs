namespace VibratorUtil;

/// <summary>
/// The calls a phone build makes into the Android runtime for the vibrator service. The desktop has
/// no such bridge; it rumbles a gamepad through <see cref="IVibrationDevice"/> instead.
/// </summary>
public interface IAndroidVibratorBridge
{
    /// <summary>The operating system's description, where the API level is read from.</summary>
    string OperatingSystemDescription { get; }

    bool HasVibrator();

    /// <summary>API 26 and later: vibrate(createOneShot(milliseconds, amplitude)).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);

    /// <summary>Older systems: vibrate(milliseconds).</summary>
    void VibrateLegacy(long milliseconds);
}
