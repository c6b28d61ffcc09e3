/*
 * Polls one raylib gamepad slot and writes what it reads into the GamepadState the caller passes
 * in. Poll first settles which slot to read, then brings the connected flag into line, then copies
 * buttons, sticks and triggers. Only the slot number is kept here between polls; whether a pad
 * counts as connected is read back from the caller's state.
 */
using Knockabout.Engine.Input;
using Raylib_cs;
using PadButton = Knockabout.Engine.Input.GamepadButton;
using PadAxis = Knockabout.Engine.Input.GamepadAxis;

namespace Knockabout.Desktop.Input;

/// <summary>Copies the first connected gamepad into the engine's pad state; raylib's stick y points down, ours up.</summary>
internal sealed class GamepadDevice
{
    private const int Slots = 4;

    private static readonly (Raylib_cs.GamepadButton From, PadButton To)[] Buttons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, PadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, PadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, PadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, PadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, PadButton.Select),
        (Raylib_cs.GamepadButton.MiddleRight, PadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, PadButton.LeftStickPress),
        (Raylib_cs.GamepadButton.RightThumb, PadButton.RightStickPress),
        (Raylib_cs.GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    /// <summary>
    /// Slot being read, 0 to 3, or -1 while no pad is found.
    /// </summary>
    private int _slot = -1;

    public void Poll(GamepadState pad)
    {
        // the pad in use stays in use; otherwise the first one plugged in
        if (_slot < 0 || !Raylib.IsGamepadAvailable(_slot))
        {
            // The search below runs only while this is negative, so a vanished pad's slot must be
            // cleared first; it stays -1 if no slot answers.
            _slot = -1;
            for (var i = 0; i < Slots && _slot < 0; i++)
                if (Raylib.IsGamepadAvailable(i))
                    _slot = i;
        }
        if (_slot < 0)
        {
            // Disconnection is reported only on the change, and no buttons or axes are read
            // without a slot.
            if (pad.connected)
                pad.SetConnected(false);
            return;
        }
        if (!pad.connected)
            pad.SetConnected(true, Raylib.GetGamepadName_(_slot) ?? "");
        foreach (var (from, to) in Buttons)
            pad.SetButton(to, Raylib.IsGamepadButtonDown(_slot, from));
        pad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.LeftX));
        pad.SetAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.LeftY));
        pad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.RightY));
        // raylib's triggers run from −1 (released) to 1
        pad.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        // Shifts and halves the range to 0 to 1: -1 gives 0, 0 gives 0.5, 1 gives 1.
        pad.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(_slot, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
