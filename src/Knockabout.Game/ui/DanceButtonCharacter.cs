/*
 * Swaps the toggle's background and icon together from one flag, which is not stored, so the look
 * stays as the last SwitchView call left it.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>The controlled character's dance toggle: only its look.</summary>
public sealed class DanceButtonCharacter : Behaviour
{
    public Image? _background;
    public Image? _icon;
    public Texture2D? _activeBackground;
    public Texture2D? _disactiveBackground;
    public Texture2D? _activeIcon;
    public Texture2D? _disactiveIcon;

    public void SwitchView(bool isActive)
    {
        // An unset image is skipped, but an unset texture is still assigned as null.
        if (_background is not null)
            _background.sprite = isActive ? _activeBackground : _disactiveBackground;
        if (_icon is not null)
            _icon.sprite = isActive ? _activeIcon : _disactiveIcon;
    }
}
