/*
 * Keys that Shop.GetPanel compares with each panel's Type to find a page.
 */
namespace Knockabout.Game.UI;

/// <summary>The catalogue's tabs.</summary>
public enum ShopTypes
{
    UseObject = 0,
    Characters = 1,
    Weapon = 2,
    Animals = 3,
    Cars = 4,
}
