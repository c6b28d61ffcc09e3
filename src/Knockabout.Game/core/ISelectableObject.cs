namespace Knockabout.Game.Core;

/// <summary>Can be grabbed: Select(true) when taken, Select(false) when released or thrown.</summary>
public interface ISelectableObject
{
    void Select(bool isSelect);
}
