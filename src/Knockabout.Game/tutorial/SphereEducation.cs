using Knockabout.Game.Props;

namespace Knockabout.Game.Tutorial;

/// <summary>A tutorial ball: a ball whose hint goes away as soon as it is taken or let go.</summary>
public sealed class SphereEducation : Sphere
{
    public EducationObjectArrow? _canvas;

    public override void Select(bool isSelect) => _canvas?.DeactiveCanvas();
}
