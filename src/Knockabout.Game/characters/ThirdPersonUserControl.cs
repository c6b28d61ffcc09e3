using Knockabout.Engine.Input;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>
/// Feeds the character's locomotion every physics step: the fight AI's steering while the fight is on,
/// otherwise nothing (the character stands). Player control plugs in here.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public Character? _character;
    public ThirdPersonCharacter? m_Character;
    public Vector3 m_forward = Vector3.UnitZ;
    public Vector3 m_right = Vector3.UnitX;
    public Vector3 m_Move;
    public Vector3 m_Direction;
    public bool m_Jump;
    public bool m_IsDance;
    public bool _isSelect;
    public bool _isFight;
    public GameMode? _gameMode;

    protected override void Start() => m_Character ??= GetComponent<ThirdPersonCharacter>();

    public void InitGameMode(GameMode? gameMode) => _gameMode = gameMode;

    public void SetFight(bool isFight) => _isFight = isFight;

    public void SetDance(bool isDance) => m_IsDance = isDance;

    public void SetDirection(Vector3 direction) => m_Direction = direction;

    public void Jump()
    {
        if (m_Jump)
            return;
        m_Jump = true;
        m_IsDance = false;
        _character?.SwitchSound(false);
    }

    protected override void FixedUpdate()
    {
        var alive = _character is null || !_character.IsDead;
        float h = 0f, v = 0f;
        var crouch = false;
        if (alive && _isFight)
        {
            h = m_Direction.X;
            v = m_Direction.Z;
            crouch = Input.GetKey(Key.C);
            m_forward = Vector3.UnitZ;
            m_right = Vector3.UnitX;
        }
        if (v > 0f || h > 0f)
        {
            m_IsDance = false;
            _character?.SwitchSound(false);
        }
        m_Move = v * m_forward + h * m_right;
        m_Character?.Move(m_Move, crouch, m_Jump, m_IsDance);
        m_Jump = false;
    }
}
