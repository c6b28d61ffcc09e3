/*
 * Presses the assigned button when Escape goes down, but only while that button exists and is
 * interactable.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>Escape presses the menu's way back.</summary>
public sealed class MenuBackKey : Behaviour
{
    public Button? _button;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && _button is { interactable: true })
            _button.Press();
    }
}
