using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>The catalogue toggle's icon: it shows what a press would do.</summary>
public sealed class ShopButton : Behaviour
{
    public Texture2D? _openSprite;
    public Texture2D? _closeSprite;
    public Image? _icon;

    public void ChangeIcon(bool isOpen)
    {
        if (_icon is not null)
            _icon.sprite = isOpen ? _closeSprite : _openSprite;
    }
}
