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
        _targetOffset = SlideOffset(Input.ScreenWidth);
        _openPositionX = PositionX;
        _closePositionX = _openPositionX - _targetOffset;
        EnabledPanel(_defaultShopType, _defaultTypeButton);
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
        _slide = Tweens.To(this, () => PositionX, v => PositionX = v, x, SlideSeconds);
    }
}
