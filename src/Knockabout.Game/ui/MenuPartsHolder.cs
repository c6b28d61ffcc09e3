namespace Knockabout.Game.UI;

/// <summary>Keeps the menu builder's parts on the start menu's object, for tests and tools.</summary>
public sealed class MenuPartsHolder : Component
{
    public MenuParts? Parts { get; set; }
}
