namespace Knockabout.Game.UI;

/// <summary>Marks the catalogue object that slides.</summary>
public sealed class ShopAnimation : Behaviour;
