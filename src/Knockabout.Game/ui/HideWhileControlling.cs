using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// Hides the free-camera tools (catalogue, its toggle, the remove and close-craft buttons) while a
/// character is under direct control, so they do not sit over the joystick and the exit button.
/// </summary>
public sealed class HideWhileControlling : Behaviour
{
    public GameMode? _gameMode;
    public List<CanvasGroup> _groups = new();

    private bool _hidden;
    private readonly Dictionary<CanvasGroup, float> _alphas = new();

    protected override void LateUpdate()
    {
        var controlling = _gameMode is { StateGame: GameMode.State.CharacterMovement };
        if (controlling == _hidden)
            return;
        _hidden = controlling;
        foreach (var g in _groups)
        {
            if (g is null)
                continue;
            // only the alpha and the touches: the tools keep their own faded or lit look for afterwards
            if (controlling)
            {
                _alphas[g] = g.alpha;
                g.alpha = 0f;
            }
            else
                g.alpha = _alphas.GetValueOrDefault(g, 1f);
            g.blocksRaycasts = !controlling;
        }
    }
}
