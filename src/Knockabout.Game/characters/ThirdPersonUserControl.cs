using Analytics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Monsters;
using Knockabout.Game.UI;

namespace Knockabout.Game.Characters;

/// <summary>
/// Feeds the character's locomotion every physics step, from the on-screen joystick (and W/A/S/D)
/// while the player controls it, from the fight AI's steering while the fight is on, or with nothing.
/// Also turns the jump, dance and attack controls into locomotion requests and lands the controlled
/// character's blows on the monster.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour, IAnimationEventReceiver
{
    /// <summary>A left click that travels further than this is an orbit drag, not a punch.</summary>
    public const float ClickSlop = 8f;

    public Character? _character;
    public float _attackDistance = 0.6f;
    public FightMover? _fightMover;
    public Transform? _fightChecker;
    public int _attackMask = PhysicsWorld.AllLayers;
    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_forward = Vector3.UnitZ;
    public Vector3 m_right = Vector3.UnitX;
    public Vector3 m_Move;
    public Vector3 m_Direction;
    public bool m_Jump;
    public bool m_IsDance;
    public Joystick? _joystick;
    public bool _isSelect;
    public Button? _jumpButton;
    public Button? _attackButton;
    public Button? _danceButton;
    public bool _isFight;
    public GameMode? _gameMode;
    public MonsterHealth? _monsterHealth;

    private readonly Collider[] _blowHits = new Collider[8];
    private Vector2 _pressPosition;
    private bool _pressCounts;

    private bool Alive => _character is null || !_character.IsDead;

    protected override void Start()
    {
        m_Character ??= GetComponent<ThirdPersonCharacter>();
        m_Cam ??= Camera.MainOf(Runtime)?.transform;
    }

    // made once: a new delegate on every leave was garbage at each character's removal
    private Action? _onChangeState;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += _onChangeState ??= FightDanceSwitch;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= _onChangeState;
    }

    public void Initialize(Joystick? joystick, Button? jumpButton, Button? danceButton, Button? attackButton)
    {
        _jumpButton = jumpButton;
        _jumpButton?.onClick.AddListener(Jump);
        _attackButton = attackButton;
        _attackButton?.onClick.AddListener(AttackAnimateActive);
        // the panel's shared dance button becomes this character's solo dance toggle
        _danceButton = danceButton;
        _danceButton?.onClick.AddListener(Dance);
        ShowDanceLook();
        _joystick = joystick;
        _isSelect = true;
        m_Move = Vector3.Zero;
    }

    public void Disable()
    {
        _jumpButton?.onClick.RemoveListener(Jump);
        _joystick = null;
        _isSelect = false;
        _jumpButton = null;
        _attackButton?.onClick.RemoveListener(AttackAnimateActive);
        _attackButton = null;
        _danceButton?.onClick.RemoveListener(Dance);
        _danceButton = null;
        m_Move = Vector3.Zero;
    }

    public void InitGameMode(GameMode? gameMode) => _gameMode = gameMode;

    public void SetFight(bool isFight) => _isFight = isFight;

    public void SetDance(bool isDance) => m_IsDance = isDance;

    public void SetDirection(Vector3 direction) => m_Direction = direction;

    public void Jump()
    {
        if (m_Jump)
            return;
        m_Jump = true;
        StopDancing();
    }

    public void Dance()
    {
        m_IsDance = !m_IsDance;
        _character?.SwitchSound(m_IsDance);
        ShowDanceLook();
    }

    public void AttackAnimateActive()
    {
        // a crouching character cannot throw a punch, whichever control asked for it
        m_Character?.HandleAttackActivated(m_Character.m_Crouching);
        GameAnalytics.gameAnalytics?.LogEvent("tap_beat_shoot");
    }

    /// <summary>The punch lands: only a monster takes the blow, and only while it hunts.</summary>
    public void Attack()
    {
        if (_gameMode?.StateGameCharacters != GameMode.StateCharacters.Monster)
            return;
        // a remembered monster that died is gone for good: the next one that came is the one to hit
        if (_monsterHealth is null || _monsterHealth.IsDestroyed || _monsterHealth.IsDead)
            _monsterHealth = FindLivingMonster();
        if (_monsterHealth is null || _fightChecker is null)
            return;
        var n = this.Physics().OverlapSphereNonAlloc(_fightChecker.position, _attackDistance, _blowHits, _attackMask, QueryTriggerInteraction.Ignore);
        if (n > 0)
            _monsterHealth.TakeDamage(_fightMover?.Damage ?? 0f);
    }

    private MonsterHealth? FindLivingMonster()
    {
        foreach (var health in FindObjectsOfType<MonsterHealth>())
            if (!health.IsDead)
                return health;
        return null;
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == HumanoidClips.AttackEvent)
            Attack();
    }

    public void FightDanceSwitch()
    {
        switch (_gameMode?.StateGameCharacters)
        {
            case GameMode.StateCharacters.Fight:
                _isFight = true;
                m_IsDance = false;
                break;
            case GameMode.StateCharacters.Peace:
                _isFight = false;
                m_IsDance = false;
                break;
            case GameMode.StateCharacters.Dance:
                _isFight = false;
                m_IsDance = true;
                break;
        }
    }

    private static readonly string LeftClick = InputControlCodes.Mouse(0);

    private InputActionMap Controls => Runtime.GetSystem<PlayerControls>().Map("Character");

    // The desktop's own controls (the player's bindings: Space or A jumps, C or B crouches, a left click on the
    // world, not on a widget, or X punches, V or Y dances). They stand for the on-screen buttons and step
    // aside with them (while aiming a rifle).
    protected override void Update()
    {
        if (!_isSelect || !Alive)
            return;
        var map = Controls;
        if (map.FindAction("Jump")!.WasPressedThisFrame() && Shown(_jumpButton))
            Jump();
        if (map.FindAction("Dance")!.WasPressedThisFrame() && Shown(_danceButton))
            Dance();
        var punch = map.FindAction("Punch")!;
        var clicks = false;
        foreach (var b in punch.bindings)
        {
            if (b.effectivePath == LeftClick)
                clicks = true;
            else if (map.Allows(b.effectivePath) && Input.PressedThisFrame(b.effectivePath) && Shown(_attackButton))
                AttackAnimateActive();
        }
        // a click punches only where it stayed put: a drag turns the camera
        if (!clicks || !map.Allows(LeftClick))
            return;
        if (Input.GetMouseButtonDown(0))
        {
            _pressPosition = Input.mousePosition;
            _pressCounts = !Runtime.GetSystem<UISystem>().IsPointerOverUI(_pressPosition);
        }
        if (Input.GetMouseButtonUp(0) && _pressCounts)
        {
            _pressCounts = false;
            if (Vector2.Distance(_pressPosition, Input.mousePosition) <= ClickSlop && Shown(_attackButton))
                AttackAnimateActive();
        }
    }

    protected override void FixedUpdate()
    {
        float h = 0f, v = 0f;
        var crouch = false;
        if (_isSelect && Alive && !_isFight)
        {
            var keys = Shown(_joystick) ? Controls.FindAction("Move")!.ReadVector2() : Vector2.Zero;
            h = Math.Clamp((_joystick?.Horizontal ?? 0f) + keys.X, -1f, 1f);
            v = Math.Clamp((_joystick?.Vertical ?? 0f) + keys.Y, -1f, 1f);
            crouch = Controls.FindAction("Crouch")!.IsPressed();
            if (m_Cam is not null)
            {
                var f = m_Cam.forward;
                f.Y = 0f;
                m_forward = f.NormalizedOrZero();
                m_right = m_Cam.right;
            }
        }
        else if (Alive && _isFight)
        {
            h = m_Direction.X;
            v = m_Direction.Z;
            crouch = Controls.FindAction("Crouch")!.IsPressed();
            m_forward = Vector3.UnitZ;
            m_right = Vector3.UnitX;
        }
        // only forward or right ends a dance: a stick pushed left or back keeps it going
        if (v > 0f || h > 0f)
            StopDancing();
        m_Move = v * m_forward + h * m_right;
        m_Character?.Move(m_Move, crouch, m_Jump, m_IsDance);
        m_Jump = false;
    }

    // a control that was never handed over does not hold the keys back
    private static bool Shown(Component? control) => control is null || CanvasGroup.Effective(control.gameObject).Interactable;

    private void StopDancing()
    {
        var was = m_IsDance;
        m_IsDance = false;
        _character?.SwitchSound(false);
        if (was)
            ShowDanceLook();
    }

    private void ShowDanceLook() => _danceButton?.GetComponent<DanceButtonCharacter>()?.SwitchView(m_IsDance);
}
