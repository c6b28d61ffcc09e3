using System.Collections;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// The fourth tutorial: create a character, take control of it, pick up a weapon and beat the monster,
/// which comes for the character once the player controls it. The monster gone while the character
/// lives is a win; the character dead is a retry.
/// </summary>
public sealed class FourthEducation : Behaviour
{
    public const float WinDelay = 3f, LoseDelay = 4f;

    public Monster? _monster;
    public Shop? _shop;
    public GameObject? _1edu;
    public GameObject? _2edu;
    public GameObject? _3edu;
    public ButtonsSpawner? _buttonSpawner;
    public GameMode? _gameMode;
    public List<GameObject?> _canvassWeapon = new();
    public GameObject? _winPanel;
    public GameObject? _losePanel;
    public GameObject? _freeCameraPanel;

    private CharacterHealth? _character;
    private CharacterWeapon? _characterWeapon;
    private CharacterHealth? _characterHealth;
    private bool _isFinal;
    private bool _lost;
    private readonly List<Button> _boundEntries = new();

    public CharacterHealth? Character => _character;

    public bool IsFinal => _isFinal;

    protected override void Start()
    {
        if (_buttonSpawner is not null)
            for (var i = 0; i < 2 && i < _buttonSpawner.CreaterObjectButtons.Count; i++)
                if (_buttonSpawner.CreaterObjectButtons[i]._button is { } b)
                {
                    b.onClick.AddListener(OnClick);
                    _boundEntries.Add(b);
                }
        _1edu?.SetActive(true);
    }

    protected override void OnDisable() => Unbind();

    private void Unbind()
    {
        foreach (var b in _boundEntries)
            b.onClick.RemoveListener(OnClick);
        _boundEntries.Clear();
    }

    public void OnClick()
    {
        _2edu?.SetActive(true);
        _1edu?.SetActive(false);
        Unbind();
    }

    protected override void Update()
    {
        if (_character is not null && _2edu is { activeSelf: true })
        {
            _2edu.SetActive(false);
            _3edu?.SetActive(true);
            _shop?.Show();
            _characterWeapon = FindObjectOfType<CharacterWeapon>();
            _characterHealth = FindObjectOfType<CharacterHealth>();
        }
        if (_character is null && FindObjectOfType<CharacterHealth>() is { } health)
        {
            _character = health;
            // the created character is on the field: the catalogue choice ends
            _gameMode?.SetState(GameMode.State.FreeCamera);
        }
        // a hunted character can no longer be taken over by a tap, so the monster waits for the player to take control
        if (_monster is { IsDestroyed: false } monster && monster.Target is null && _character is { IsDestroyed: false, IsDead: false } hunted
            && _gameMode is { StateGame: GameMode.State.CharacterMovement })
            monster.SetTarget(hunted);
        if (_gameMode is { StateGame: GameMode.State.CharacterMovement })
        {
            _3edu?.SetActive(false);
            FindObjectOfType<EducationObjectArrow>()?.DeactiveCanvas();
        }
        if (_monster is null or { IsDestroyed: true } && !_isFinal)
        {
            StartCoroutine(Win());
            _isFinal = true;
        }
        if (_characterWeapon is { IsDestroyed: false, HasWeapon: true })
            foreach (var canvas in _canvassWeapon)
                canvas?.SetActive(false);
        if (_characterHealth is { IsDead: true } && !_lost)
        {
            _lost = true;
            if (_freeCameraPanel is not null)
                Destroy(_freeCameraPanel);
            StartCoroutine(Lose());
            _isFinal = true;
        }
    }

    private IEnumerator Win()
    {
        yield return new WaitForSeconds(WinDelay);
        _winPanel?.SetActive(true);
        yield return EducationEnd.BackToSandbox(this);
    }

    private IEnumerator Lose()
    {
        yield return new WaitForSeconds(LoseDelay);
        _losePanel?.SetActive(true);
        yield return EducationEnd.Retry(this);
    }
}
