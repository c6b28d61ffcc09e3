namespace Knockabout.Game.Content.Audio;

/// <summary>What an impacting thing is made of; each has its own graded set of impact clips.</summary>
public enum ImpactMaterial
{
    Wood,
    Brick,
    Concrete,
    Glass,
    Rubber,
    Metal,
    Flesh,
}
