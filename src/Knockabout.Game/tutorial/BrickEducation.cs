using Knockabout.Game.Props;

namespace Knockabout.Game.Tutorial;

/// <summary>A tutorial brick: a brick whose hint goes away as soon as it is taken or let go.</summary>
public sealed class BrickEducation : Brick
{
    public EducationObjectArrow? _canvas;

    public override void Select(bool isSelect) => _canvas?.DeactiveCanvas();
}
