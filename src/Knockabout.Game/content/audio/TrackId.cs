namespace Knockabout.Game.Content.Audio;

/// <summary>The five pieces of background music.</summary>
public enum TrackId
{
    Menu,
    Fight,
    Monster,
    Dance,
    CharacterMovement,
}
