using System.Globalization;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Core;

/// <summary>
/// The player's hold on time in play: pause (P or the pause button), slow motion stepping through
/// <see cref="Rates"/> (T or the rate button, which shows the rate), and one frame at a time while paused
/// (the period key). Only game time changes: the interface, the free camera and real-time waits run on.
/// The rate multiplies whatever the game's own time scale is, so an effect's slow time stacks on it.
/// </summary>
public sealed class TimeControl : Behaviour
{
    /// <summary>The slow-motion rates, fractions of real time, in the order T steps through them.</summary>
    public static readonly float[] Rates = [1f, 0.5f, 0.25f, 0.1f];

    public GameMode? _gameMode;

    /// <summary>While it waits for a new control, the keys are not commands.</summary>
    public ControlsPanel? _controlsPanel;

    public Image? _pauseIcon;
    public Image? _pauseFace;
    public Texture2D? _pauseSprite;
    public Texture2D? _playSprite;
    public Text? _rateLabel;
    public Image? _rateFace;
    public Color _idleColor = Color.white;
    public Color _activeColor = Color.white;

    private int _rate;

    public bool Paused => Time.paused;

    public float Rate => Rates[_rate];

    public void TogglePause() => SetPaused(!Time.paused);

    public void SetPaused(bool paused)
    {
        Time.paused = paused;
        Refresh();
    }

    /// <summary>The next slower rate, back to real speed after the slowest.</summary>
    public void NextRate()
    {
        _rate = (_rate + 1) % Rates.Length;
        Time.playbackRate = Rates[_rate];
        Refresh();
    }

    /// <summary>One frame of game time while paused; nothing while running.</summary>
    public void Step() => Time.StepOneFrame();

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (_controlsPanel is { IsCapturing: true } || _gameMode is { StateGame: GameMode.State.MainScreen })
            return;
        var controls = Runtime.GetSystem<PlayerControls>();
        if (controls.Action("Global", "Pause").WasPressedThisFrame())
            TogglePause();
        if (controls.Action("Global", "SlowMotion").WasPressedThisFrame())
            NextRate();
        if (controls.Action("Global", "Step").WasPressedThisFrame())
            Step();
    }

    // time is the runtime's: a paused sandbox must not leave the next scene paused
    protected override void OnDestroy()
    {
        Time.paused = false;
        Time.playbackRate = 1f;
    }

    private void Refresh()
    {
        if (_pauseIcon is not null)
            _pauseIcon.sprite = Time.paused ? _playSprite : _pauseSprite;
        if (_pauseFace is not null)
            _pauseFace.color = Time.paused ? _activeColor : _idleColor;
        if (_rateLabel is not null)
            _rateLabel.text = "\u00D7" + Rate.ToString("0.##", CultureInfo.InvariantCulture);
        if (_rateFace is not null)
            _rateFace.color = _rate == 0 ? _idleColor : _activeColor;
    }
}
