using Knockabout.Game.Props;

namespace Knockabout.Game.Tutorial;

/// <summary>A tutorial block cube: it breaks like the sandbox's, and its hint goes away as soon as it is taken or let go.</summary>
public sealed class CubeEducation : Cube
{
    public EducationObjectArrow? _canvas;

    public override void Select(bool isSelect) => _canvas?.DeactiveCanvas();
}
