/*
 * Builds the pause and slow-motion buttons in a small bar on the gameplay screen and a TimeControl
 * to run them. The views come first, the TimeControl receives them together with the game mode,
 * and the buttons are wired last because their handlers are its methods.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The time bar at the top middle of the gameplay screen: the pause button (a play triangle while paused)
/// and the slow-motion button that shows the rate, with the <see cref="TimeControl"/> behind them.
/// </summary>
public static class TimeBarBuilder
{
    public static TimeControl Build(Scene scene, GameObject gameplayScreen, GameMode mode, UiFeedback feedback, ControlsPanel? controls)
    {
        var top = new Vector2(0.5f, 1f);
        // The bar's 260 hold the 96 wide pause button at the left end and the 148 wide rate button
        // at the right, with 16 between them.
        var bar = Widget(gameplayScreen, "TimeBar", top, top, top, new Vector2(0f, -36f), new Vector2(260f, 96f));
        var pauseSprite = ControlIcons.Pause();
        var pauseGo = Widget(bar, "PauseButton", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(96f, 96f));
        var pauseFace = pauseGo.AddComponent<Image>(i =>
        {
            i.color = Palette.Secondary;
            i.cornerRadius = 32f;
        });
        var pause = pauseGo.AddComponent<Button>();
        var pauseIcon = Glyph(pauseGo, pauseSprite, Vector2.Zero, new Vector2(-44f, -44f), "Icon");

        var rateGo = Widget(bar, "SlowMotionButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(148f, 96f));
        var rateFace = rateGo.AddComponent<Image>(i =>
        {
            i.color = Palette.Secondary;
            i.cornerRadius = 32f;
        });
        var rate = rateGo.AddComponent<Button>();
        var label = Full(rateGo, "Label").AddComponent<Text>(t =>
        {
            t.fontSize = 40f;
            t.color = Palette.Ink;
        });

        // Sits on a scene object of its own and not on the bar. The optional controls panel is
        // passed on as it is, so _controlsPanel may be null.
        var control = scene.CreateObject("TimeControl").AddComponent<TimeControl>(t =>
        {
            t._gameMode = mode;
            t._controlsPanel = controls;
            t._pauseIcon = pauseIcon;
            t._pauseFace = pauseFace;
            // The same sprite the icon already shows, so the button starts out in its unpaused
            // look; likewise _idleColor repeats the colour both faces were built with.
            t._pauseSprite = pauseSprite;
            t._playSprite = ControlIcons.Play();
            t._rateLabel = label;
            t._rateFace = rateFace;
            t._idleColor = Palette.Secondary;
            t._activeColor = Palette.Primary;
        });
        feedback.Wire(pause, control.TogglePause);
        feedback.Wire(rate, control.NextRate);
        return control;
    }
}
