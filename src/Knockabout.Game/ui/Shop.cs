using Analytics;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The sliding catalogue: tab headers switch its pages; it slides out towards the left edge while
/// characters fight or dance, and the toggle button slides it in and out.
/// </summary>
public sealed class Shop : Behaviour
{
    private const float SlideSeconds = 0.5f;

    public List<TypeButton> _buttons = new();
    public List<TypePanel> _panels = new();
    public ShopButton? _shopButton;
    public GameMode? _gameMode;
    public ShopTypes _defaultShopType;
    public TypeButton? _defaultTypeButton;

    private TypePanel? _currentPanel;
    private TypeButton? _currentButton;
    private float _openPositionX;
    private float _closePositionX;
    private bool _isShow = true;
    private float _targetOffset;
    private Tween? _slide;
    private float _designWidth = -1f;
    private float _openUnits;
    private int _fitScreenWidth;
    private float _fitScale;

    public bool IsShow => _isShow;

    public float TargetOffset => _targetOffset;

    public float OpenPositionX => _openPositionX;

    public float ClosePositionX => _closePositionX;

    public TypePanel? CurrentPanel => _currentPanel;

    public TypeButton? CurrentButton => _currentButton;

    /// <summary>The horizontal position in screen pixels (the slide distance is worked out in pixels).</summary>
    public float PositionX
    {
        get => Rect is { } r ? r.anchoredPosition.X * Scale : transform.position.X;
        private set
        {
            if (Rect is { } r)
                r.anchoredPosition = r.anchoredPosition with { X = value / Scale };
            else
                transform.position = transform.position with { X = value };
        }
    }

    private RectTransform? Rect => gameObject.GetComponent<RectTransform>();

    private float Scale => Rect?.canvas?.scaleFactor is > 0f and var k ? k : 1f;

    /// <summary>How far the shop slides on a screen this wide: whole hundreds of pixels times 29.4.</summary>
    public static float SlideOffset(int screenWidth) => screenWidth / 100 * 29.4f;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += OnChange;
        foreach (var b in _buttons)
            if (b is not null)
                b.OnButtonClick += EnabledPanel;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= OnChange;
        foreach (var b in _buttons)
            if (b is not null)
                b.OnButtonClick -= EnabledPanel;
    }

    protected override void Start()
    {
        _openUnits = Rect?.anchoredPosition.X ?? 0f;
        Fit();
        EnabledPanel(_defaultShopType, _defaultTypeButton);
    }

    // a new window size or interface size changes the slide: fit again once the panel rests
    protected override void LateUpdate()
    {
        if (_slide is { IsActive: true } || (Input.ScreenWidth == _fitScreenWidth && Scale == _fitScale))
            return;
        Fit();
        PositionX = _isShow ? _openPositionX : _closePositionX;
    }

    /// <summary>
    /// Works out the slide and, where it is shorter than the panel, narrows the panel to it, so that
    /// slid shut the panel is wholly off screen (only its toggle, outside its right edge, stays).
    /// </summary>
    private void Fit()
    {
        _fitScreenWidth = Input.ScreenWidth;
        _fitScale = Scale;
        _targetOffset = SlideOffset(Input.ScreenWidth);
        if (Rect is { } r)
        {
            if (_designWidth < 0f)
                _designWidth = r.sizeDelta.X;
            // the open panel starts at the screen's left edge or right of it: the slide must clear all of it
            var room = _targetOffset / Scale - MathF.Max(0f, _openUnits);
            r.sizeDelta = r.sizeDelta with { X = MathF.Max(0f, MathF.Min(_designWidth, room)) };
            _openPositionX = _openUnits * Scale;
        }
        else
            _openPositionX = PositionX;
        _closePositionX = _openPositionX - _targetOffset;
    }

    public void Show()
    {
        if (IsBusy())
            return;
        if (_isShow)
        {
            GameAnalytics.gameAnalytics?.LogEvent("close_shop");
            Slide(_closePositionX);
            _isShow = false;
            _shopButton?.ChangeIcon(false);
        }
        else
        {
            GameAnalytics.gameAnalytics?.LogEvent("open_shop");
            Slide(_openPositionX);
            _isShow = true;
            _shopButton?.ChangeIcon(true);
        }
    }

    public void EnabledPanel(ShopTypes type, TypeButton? typeButton)
    {
        _currentPanel?.DisablePanel();
        _currentPanel = GetPanel(type);
        _currentButton?.SetColorActive(false);
        _currentButton = typeButton;
        _currentButton?.SetColorActive(true);
        if (_currentPanel is null)
            throw new NullReferenceException("_currentPanel");
        _currentPanel.EnablePanel();
    }

    public void ShowPanel()
    {
        if (_isShow)
            return;
        Slide(_openPositionX);
        _isShow = true;
    }

    public void HidePanel()
    {
        if (!_isShow)
            return;
        Slide(_closePositionX);
        _isShow = false;
    }

    public void DisableActivPanel() => _currentPanel?.DisablePanel();

    public TypePanel? GetPanel(ShopTypes type)
    {
        foreach (var p in _panels)
            if (p is not null && p.Type == type)
                return p;
        return null;
    }

    private void OnChange()
    {
        if (_gameMode is null)
            return;
        if (IsBusy())
            HidePanel();
        else
            ShowPanel();
    }

    private bool IsBusy() => _gameMode is { StateGameCharacters: GameMode.StateCharacters.Fight or GameMode.StateCharacters.Dance };

    private void Slide(float x)
    {
        _slide?.Kill();
        // the catalogue is interface: it slides in real time, paused game or not
        _slide = Tweens.To(this, () => PositionX, v => PositionX = v, x, SlideSeconds).SetUpdate(true);
    }
}
