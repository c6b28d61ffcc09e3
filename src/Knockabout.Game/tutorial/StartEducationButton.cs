/*
 * Loads the scene numbered NumberScene when the button on the same object is pressed, and logs the
 * tap. OnEnable looks the button up and subscribes, and OnDisable unsubscribes through the same
 * reference, so repeated enabling does not stack listeners. Select and Unselect change the outline
 * picture alone and load nothing.
 */
using System.Globalization;
using Analytics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>A tutorial menu card: pressing it loads the tutorial's scene.</summary>
public sealed class StartEducationButton : Behaviour
{
    public Texture2D? _selectOutline;
    public Texture2D? _defaultOutline;
    public Image? _outline;
    public int NumberScene;

    private Button? _button;

    /// <summary>For scene wiring; nothing in the game raises it.</summary>
    public event Action<StartEducationButton>? Selected;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.onClick.RemoveListener(OnClick);

    public void OnClick()
    {
        SceneManager.LoadScene(NumberScene);
        // Scene 3, for example, logs tap_tutor3; invariant formatting keeps the name independent
        // of the system culture.
        GameAnalytics.gameAnalytics?.LogEvent(string.Format(CultureInfo.InvariantCulture, "tap_tutor{0}", NumberScene));
    }

    public void Select()
    {
        if (_outline is not null)
            _outline.sprite = _selectOutline;
    }

    public void Unselect()
    {
        if (_outline is not null)
            _outline.sprite = _defaultOutline;
    }

    internal void RaiseSelected() => Selected?.Invoke(this);
}
