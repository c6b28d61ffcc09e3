using Raylib_cs;
using VibratorUtil;

namespace Knockabout.Desktop.Input;

/// <summary>Rumble on the first connected gamepad, the desktop's stand-in for a phone's vibrator.</summary>
internal sealed class GamepadRumble : IVibrationDevice
{
    public bool IsConnected => FirstPad() >= 0;

    public void Rumble(float seconds, float strength)
    {
        var pad = FirstPad();
        if (pad >= 0)
            Raylib.SetGamepadVibration(pad, strength, strength, seconds);
    }

    private static int FirstPad()
    {
        for (var i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i))
                return i;
        return -1;
    }
}
