namespace Knockabout.Game.Tutorial;

/// <summary>The pointing hint over a tutorial object; hiding it tells the tutorial the object was taken.</summary>
public sealed class EducationObjectArrow : Behaviour
{
    public GameObject? _canvas;

    public event Action? Deactive;

    public bool IsShown => _canvas is { activeSelf: true };

    public void ActiveCanvas() => _canvas?.SetActive(true);

    public void DeactiveCanvas()
    {
        _canvas?.SetActive(false);
        Deactive?.Invoke();
    }
}
