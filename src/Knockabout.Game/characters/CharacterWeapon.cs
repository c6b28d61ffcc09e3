using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// The weapon point on the character's hand: its position is the character's proximity probe point. A weapon
/// lying within reach of it goes into the hand's prop slot, adds its damage to the character's blows and
/// falls out again when the character is dragged, thrown or killed.
/// </summary>
public sealed class CharacterWeapon : Behaviour
{
    public CharacterHealth? _characterHealth;
    public Character? _character;
    public CharacterShooting? _shooting;
    public RagdollController? _ragdoll;
    public RagdollPropSlot? _propMuscule;
    public float _radius = 0.85f;
    public HandWeapon? _currentWeapon;
    public bool _canTake;

    private Collider[] _inReach = new Collider[32];
    private Func<Collider, bool>? _isWeapon;
    private Action? _onDead;

    public bool HasWeapon => _currentWeapon is not null;

    /// <summary>The held weapon's damage added to a blow (none without a weapon).</summary>
    public float Damage => _currentWeapon?.Damage ?? 0f;

    protected override void OnEnable()
    {
        if (_characterHealth is null)
            return;
        _onDead ??= RemoveWeapon;
        _characterHealth.Dead += _onDead;
    }

    protected override void OnDisable()
    {
        if (_characterHealth is not null && _onDead is not null)
            _characterHealth.Dead -= _onDead;
    }

    protected override void Start() => _canTake = true;

    // removed with its character (the removal tool, the end of a death): the weapon stays behind, nobody's
    protected override void OnDestroy() => RemoveWeapon();

    protected override void Update()
    {
        if (_ragdoll is not null && _ragdoll.state != RagdollState.Dead && _canTake)
            TakeWeapon();
    }

    public void TakeWeapon()
    {
        if (_propMuscule is null)
            return;
        // nothing that could be a weapon anywhere near: no need to ask what lies in reach
        if (!Runtime.GetSystem<WeaponsInPlay>().AnyNear(transform.position, _radius))
            return;
        // every weapon in reach, and only weapons: a crowd's limbs around the hand were each shape-tested every frame,
        // the part of a 40-character brawl that grew fastest; a weapon cut off the end of a full buffer is never seen
        _isWeapon ??= static c => (c.attachedRigidbody?.gameObject ?? c.gameObject).GetComponent<HandWeapon>() is not null;
        var n = this.Physics().OverlapSphereNonAlloc(transform.position, _radius, _inReach, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, _isWeapon, OwnGroup);
        while (n == _inReach.Length)
        {
            _inReach = new Collider[_inReach.Length * 2];
            n = this.Physics().OverlapSphereNonAlloc(transform.position, _radius, _inReach, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, _isWeapon, OwnGroup);
        }
        for (var i = 0; i < n; i++)
        {
            var found = _inReach[i];
            _inReach[i] = null!;
            var go = found.attachedRigidbody?.gameObject ?? found.gameObject;
            if (go.GetComponent<HandWeapon>() is not { } weapon || weapon.IsSelect || go.GetComponent<RagdollProp>() is not { } prop)
                continue;
            // already ours, or in another character's hand: not lying about to be taken
            if (prop.slot == _propMuscule || (weapon.HasOwner && weapon.Owner != _character))
                continue;
            // several in reach at once: each is taken in turn and the last one stays in the hand
            Hold(weapon, prop);
        }
    }

    /// <summary>Puts <paramref name="weapon"/> in the hand, as picking it up does (a saved scene's held weapon comes back this way).</summary>
    public bool Hold(HandWeapon weapon)
    {
        if (_propMuscule is null || weapon.GetComponent<RagdollProp>() is not { } prop || (weapon.HasOwner && weapon.Owner != _character))
            return false;
        Hold(weapon, prop);
        return true;
    }

    private void Hold(HandWeapon weapon, RagdollProp prop)
    {
        if (_currentWeapon is not null)
            LetGo();
        _propMuscule!.Attach(prop);
        _currentWeapon = weapon;
        if (_character is not null)
            weapon.SetOwner(_character);
        _canTake = false;
        if (weapon.GetComponent<ShootWeapon>() is { } rifle)
            _shooting?.SetWeapon(rifle);
    }

    // the body's own parts are never a weapon lying about
    private int OwnGroup => _ragdoll is { IsDestroyed: false } r ? r.collisionGroup : 0;

    public void RemoveWeapon()
    {
        if (_currentWeapon is null)
            return;
        LetGo();
        _canTake = true;
    }

    private void LetGo()
    {
        _shooting?.DropWeapon();
        _currentWeapon!.DeleteOwner();
        _propMuscule?.Release();
        _currentWeapon = null;
    }
}
