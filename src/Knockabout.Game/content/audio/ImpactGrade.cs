namespace Knockabout.Game.Content.Audio;

/// <summary>How hard a hit was, as the collision sound grades it.</summary>
public enum ImpactGrade
{
    Light,
    Middle,
    Hard,
}
