namespace Knockabout.Game.Core;

/// <summary>A short tap goes to the tap handlers instead of grabbing.</summary>
public interface IMoveble
{
    void OneTapHandler();

    void DoubleTapHandler();
}
