/*
 * Mirrors a MonsterSpawner's countdown through its three events, subscribed only while this
 * component is enabled: the start shows the panel, each time report updates the text, the end
 * hides it.
 */
using Knockabout.Engine.UI;

namespace Knockabout.Game.Monsters;

/// <summary>The countdown to the next monster, on screen while it runs.</summary>
public sealed class MonsterSpawnerView : Behaviour
{
    // scene settings
    public MonsterSpawner? _monsterSpawner;
    public CanvasGroup? _panel;
    public Text? _timeText;

    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        if (_monsterSpawner is null)
            return;
        _monsterSpawner.StartSpawned += ShowPanel;
        _monsterSpawner.TimeReporting += View;
        _monsterSpawner.EndSpawning += HidePanel;
    }

    protected override void OnDisable()
    {
        if (_monsterSpawner is null)
            return;
        _monsterSpawner.StartSpawned -= ShowPanel;
        _monsterSpawner.TimeReporting -= View;
        _monsterSpawner.EndSpawning -= HidePanel;
    }

    public void ShowPanel()
    {
        if (_timeText is not null)
            _timeText.text = "00:60";
        // Matches no countdown value, so the next report rewrites the text.
        _shown = int.MinValue;
        if (_panel is not null)
            _panel.alpha = 1f;
    }

    public void View(float time)
    {
        if (_timeText is null || !float.IsFinite(time))
            return;
        // Halves go to the even second: 8.5 becomes 8 and shows "00:08", 9.5 becomes 10 and shows
        // "00:10".
        var whole = (int)MathF.Round(time, MidpointRounding.ToEven);
        // the text changes once a second; building it every frame would only make garbage
        if (whole == _shown)
            return;
        _shown = whole;
        _timeText.text = whole < 10 ? "00:0" + whole : "00:" + whole;
    }

    public void HidePanel()
    {
        // The spawner also raises its end event from Stop, when the panel may already be hidden;
        // the floor keeps alpha from reaching -1.
        if (_panel is not null)
            _panel.alpha = Math.Max(0f, _panel.alpha - 1f);
    }
}
