using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>A catalogue tab header: it asks for its tab as soon as a finger goes down on it.</summary>
public sealed class TypeButton : Behaviour
{
    public Color _activeButtonColor = Color.white;
    public Color _deactiveButtonColor = Color.gray;
    public Color _activeIconColor = Color.black;
    public Color _deactiveIconColor = Color.white;
    public ShopTypes type;
    public Image? _icon;
    public Image? _button;

    public event Action<ShopTypes, TypeButton>? OnButtonClick;

    protected override void OnPointerDown(PointerEventData eventData) => OnButtonClick?.Invoke(type, this);

    /// <summary>Raises the click as a press would (keyboard, tests).</summary>
    public void Click() => OnButtonClick?.Invoke(type, this);

    public void SetColorActive(bool isActive)
    {
        if (_button is not null)
            _button.color = isActive ? _activeButtonColor : _deactiveButtonColor;
        if (_icon is not null)
            _icon.color = isActive ? _activeIconColor : _deactiveIconColor;
    }
}
