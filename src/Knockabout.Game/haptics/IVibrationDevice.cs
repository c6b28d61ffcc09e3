namespace VibratorUtil;

/// <summary>A desktop rumble device (the first connected gamepad).</summary>
public interface IVibrationDevice
{
    /// <summary>True while a device that can rumble is connected.</summary>
    bool IsConnected { get; }

    /// <summary>Rumbles for <paramref name="seconds"/> at <paramref name="strength"/> 0..1.</summary>
    void Rumble(float seconds, float strength);
}
