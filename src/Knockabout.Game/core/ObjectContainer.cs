/*
 * Keeps a live count and a limit for each spawnable kind, in arrays indexed by the kind's enum
 * value, and announces every change. A spawner asks CheckCountObjects, then calls Add, which
 * raises the count, files characters and monsters in the lists and listens for the object's
 * DestroySpeaker; that event leads to Destroy, which undoes the count and the filing. The lists
 * let other code start fights, dances and monster hunts. While enabled it also watches the physics
 * for bodies that leave the world and destroys their owner, so such losses reach the count by the
 * same route.
 */
using Analytics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Animals;
using Knockabout.Game.Characters;
using Knockabout.Game.Monsters;
using Knockabout.Game.Vehicles;

namespace Knockabout.Game.Core;

/// <summary>
/// The scene's registry of spawned objects: one live count and one limit per kind, and the counter
/// event the catalogue shows. It only counts what the spawner hands it, and counts an object down
/// when the object's <see cref="DestroySpeaker"/> reports it gone.
/// </summary>
public sealed class ObjectContainer : Behaviour
{
    /// <summary>
    /// The length of the count, limit and override arrays. Enum values 0 to 24 are used directly as
    /// indexes, so a new kind needs this raised and an entry added to DefaultMax.
    /// </summary>
    public const int KindCount = 25;

    /// <summary>Characters of each faction in crowd mode: 100 in all.</summary>
    public const int CrowdCharacterLimit = 25;

    /// <summary>
    /// The kinds whose limits crowd mode changes. IsCharacterKind tests for the same four, so the
    /// two must be changed together.
    /// </summary>
    private static readonly Type[] CharacterKinds = [Type.Borodach, Type.Gopnik, Type.Rabbit, Type.Bum];

    /// <summary>The order in which the counters are announced at start.</summary>
    public static readonly IReadOnlyList<Type> CounterInitOrder =
    [
        Type.Bat, Type.Bottle, Type.Knife, Type.Granata, Type.RedBarrel, Type.AK, Type.Borodach, Type.Gopnik,
        Type.Rabbit, Type.Bum, Type.Monster, Type.Raccon, Type.Pig, Type.Dog, Type.Chicken, Type.Box, Type.Brick,
        Type.Concrete, Type.CubikRubik, Type.Glass, Type.Ladder, Type.Boul, Type.Stool, Type.Gelik, Type.Taxi,
    ];

    /// <summary>
    /// Analytics names looked up in Add. A kind with no entry, such as Pig or Box, is counted
    /// without logging anything.
    /// </summary>
    private static readonly Dictionary<Type, string> AddEvents = new()
    {
        [Type.Borodach] = "tap_borodach",
        [Type.Gopnik] = "tap_gopnik",
        [Type.Rabbit] = "tap_rabbit",
        [Type.Bum] = "tap_bum",
        [Type.Bat] = "tap_bat",
        [Type.Bottle] = "tap_bottle",
        [Type.Granata] = "tap_grenade",
        [Type.Knife] = "tap_knife",
        [Type.RedBarrel] = "tap_barrel",
        [Type.AK] = "tap_AK47",
        [Type.Gelik] = "tap_gelik",
        [Type.Taxi] = "tap_taxi",
    };

    private readonly int[] _current = new int[KindCount];
    /// <summary>
    /// Indexed by enum value, so the order of the numbers matters and there must be KindCount of
    /// them. SetCrowdMode reads it again to restore a limit, which is why it must stay unchanged at
    /// run time.
    /// </summary>
    private static readonly int[] DefaultMax = [15, 15, 15, 15, 5, 5, 1, 50, 50, 50, 30, 30, 50, 50, 50, 10, 10, 20, 10, 20, 5, 5, 20, 5, 5];
    /// <summary>
    /// A copy for each instance: the limits are written to during play, and writing to the static
    /// array would alter the defaults for every later scene.
    /// </summary>
    private readonly int[] _max = (int[])DefaultMax.Clone();
    /// <summary>
    /// Scene overrides of the limits. Zero or less means no override, so an override cannot set a
    /// limit of 0.
    /// </summary>
    private readonly int[] _userMax = new int[KindCount];
    /// <summary>
    /// Reused by HasBodyLeft so that a search does not need a new list each time; it is empty
    /// between calls.
    /// </summary>
    private readonly List<Rigidbody> _scratchBodies = new();
    /// <summary>
    /// The world subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same one.
    /// Null while disabled.
    /// </summary>
    private PhysicsWorld? _physics;
    private Action<Rigidbody>? _onBodyLeftWorld;

    public GameMode? _gameMode;

    /// <summary>
    /// The lists from here on hold only objects that came through Add and carried the needed
    /// component, so their lengths can be smaller than the counts. A mover in one of the four
    /// faction lists is also in _fighters.
    /// </summary>
    public List<Character> _players = new();
    public List<FightMover> _fighters = new();
    public List<FightMover> _gopniks = new();
    public List<FightMover> _borodachs = new();
    public List<FightMover> _rabs = new();
    public List<FightMover> _bomjs = new();
    public List<Monster> _monsters = new();

    /// <summary>
    /// Raised once the character is in _players and its count is up, but before its mover joins
    /// _fighters and the faction list.
    /// </summary>
    public event Action<Character>? AddedChatacter;

    /// <summary>
    /// Cars are announced and counted but kept in no list here, so a subscriber that needs them
    /// later must hold on to them itself.
    /// </summary>
    public event Action<CarObject>? AddedCar;

    public event Action<Animal>? AddedAnimal;

    /// <summary>True when at least two factions have a fighter.</summary>
    public event Action<bool>? AttackActivateChange;

    /// <summary>True when at least one character is registered.</summary>
    public event Action<bool>? DanceActivateChange;

    /// <summary>
    /// The live list, not a copy: adding or destroying a character while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<Character> Players => _players;

    // characters of a kind that came without a bootstrap (stand-ins in scenes and tests) still count as present

    /// <summary>(kind, limit, live count), whenever a count changes and once per kind at start.</summary>
    public event Action<Type, int, int>? ChangeCountContainer;

    /// <summary>
    /// Read-only windows on _current; only Add and Destroy change a count. Some names differ from
    /// the enum's: Bita is Bat, Rab is Rabbit and Bomj is Bum.
    /// </summary>
    public int _currentChicken => _current[(int)Type.Chicken];
    public int _currentDog => _current[(int)Type.Dog];
    public int _currentPig => _current[(int)Type.Pig];
    public int _currentRaccon => _current[(int)Type.Raccon];
    public int _currentBorodach => _current[(int)Type.Borodach];
    public int _currentGopnik => _current[(int)Type.Gopnik];
    public int _currentMonster => _current[(int)Type.Monster];
    public int _currentBox => _current[(int)Type.Box];
    public int _currentBrick => _current[(int)Type.Brick];
    public int _currentConcrete => _current[(int)Type.Concrete];
    public int _currentCubikRubik => _current[(int)Type.CubikRubik];
    public int _currentGlass => _current[(int)Type.Glass];
    public int _currentLadder => _current[(int)Type.Ladder];
    public int _currentBoul => _current[(int)Type.Boul];
    public int _currentStool => _current[(int)Type.Stool];
    public int _currentBita => _current[(int)Type.Bat];
    public int _currentBottle => _current[(int)Type.Bottle];
    public int _currentGranata => _current[(int)Type.Granata];
    public int _currentKnife => _current[(int)Type.Knife];
    public int _currentRedBarrel => _current[(int)Type.RedBarrel];
    public int _currentGelik => _current[(int)Type.Gelik];
    public int _currentTaxi => _current[(int)Type.Taxi];
    public int _currentAK => _current[(int)Type.AK];
    public int _currentRab => _current[(int)Type.Rabbit];
    public int _currentBomj => _current[(int)Type.Bum];
    /// <summary>
    /// These setters write the limit at once but raise no event, so a counter shows the new limit
    /// only at the next announcement. For the four character kinds SetCrowdMode computes the limit
    /// afresh and overwrites what was set here.
    /// </summary>
    public int _maxChicken { get => _max[(int)Type.Chicken]; set => _max[(int)Type.Chicken] = value; }
    public int _maxDog { get => _max[(int)Type.Dog]; set => _max[(int)Type.Dog] = value; }
    public int _maxPig { get => _max[(int)Type.Pig]; set => _max[(int)Type.Pig] = value; }
    public int _maxRaccon { get => _max[(int)Type.Raccon]; set => _max[(int)Type.Raccon] = value; }
    public int _maxBorodach { get => _max[(int)Type.Borodach]; set => _max[(int)Type.Borodach] = value; }
    public int _maxGopnik { get => _max[(int)Type.Gopnik]; set => _max[(int)Type.Gopnik] = value; }
    public int _maxMonster { get => _max[(int)Type.Monster]; set => _max[(int)Type.Monster] = value; }
    public int _maxBox { get => _max[(int)Type.Box]; set => _max[(int)Type.Box] = value; }
    public int _maxBrick { get => _max[(int)Type.Brick]; set => _max[(int)Type.Brick] = value; }
    public int _maxConcrete { get => _max[(int)Type.Concrete]; set => _max[(int)Type.Concrete] = value; }
    public int _maxCubikRubik { get => _max[(int)Type.CubikRubik]; set => _max[(int)Type.CubikRubik] = value; }
    public int _maxGlass { get => _max[(int)Type.Glass]; set => _max[(int)Type.Glass] = value; }
    public int _maxLadder { get => _max[(int)Type.Ladder]; set => _max[(int)Type.Ladder] = value; }
    public int _maxBoul { get => _max[(int)Type.Boul]; set => _max[(int)Type.Boul] = value; }
    public int _maxStool { get => _max[(int)Type.Stool]; set => _max[(int)Type.Stool] = value; }
    public int _maxBita { get => _max[(int)Type.Bat]; set => _max[(int)Type.Bat] = value; }
    public int _maxBottle { get => _max[(int)Type.Bottle]; set => _max[(int)Type.Bottle] = value; }
    public int _maxGranata { get => _max[(int)Type.Granata]; set => _max[(int)Type.Granata] = value; }
    public int _maxKnife { get => _max[(int)Type.Knife]; set => _max[(int)Type.Knife] = value; }
    public int _maxRedBarrel { get => _max[(int)Type.RedBarrel]; set => _max[(int)Type.RedBarrel] = value; }
    public int _maxGelik { get => _max[(int)Type.Gelik]; set => _max[(int)Type.Gelik] = value; }
    public int _maxTaxi { get => _max[(int)Type.Taxi]; set => _max[(int)Type.Taxi] = value; }
    public int _maxAK { get => _max[(int)Type.AK]; set => _max[(int)Type.AK] = value; }
    public int _maxRab { get => _max[(int)Type.Rabbit]; set => _max[(int)Type.Rabbit] = value; }
    public int _maxBomj { get => _max[(int)Type.Bum]; set => _max[(int)Type.Bum] = value; }
    /// <summary>
    /// Setting an override does not touch the limit by itself. It takes effect when
    /// CheckCountUserValue runs, or SetCrowdMode for characters, so values meant for the start must
    /// be in place before Start.
    /// </summary>
    public int _userMaxChicken { get => _userMax[(int)Type.Chicken]; set => _userMax[(int)Type.Chicken] = value; }
    public int _userMaxDog { get => _userMax[(int)Type.Dog]; set => _userMax[(int)Type.Dog] = value; }
    public int _userMaxPig { get => _userMax[(int)Type.Pig]; set => _userMax[(int)Type.Pig] = value; }
    public int _userMaxRaccon { get => _userMax[(int)Type.Raccon]; set => _userMax[(int)Type.Raccon] = value; }
    public int _userMaxBorodach { get => _userMax[(int)Type.Borodach]; set => _userMax[(int)Type.Borodach] = value; }
    public int _userMaxGopnik { get => _userMax[(int)Type.Gopnik]; set => _userMax[(int)Type.Gopnik] = value; }
    public int _userMaxMonster { get => _userMax[(int)Type.Monster]; set => _userMax[(int)Type.Monster] = value; }
    public int _userMaxBox { get => _userMax[(int)Type.Box]; set => _userMax[(int)Type.Box] = value; }
    public int _userMaxBrick { get => _userMax[(int)Type.Brick]; set => _userMax[(int)Type.Brick] = value; }
    public int _userMaxConcrete { get => _userMax[(int)Type.Concrete]; set => _userMax[(int)Type.Concrete] = value; }
    public int _userMaxCubikRubik { get => _userMax[(int)Type.CubikRubik]; set => _userMax[(int)Type.CubikRubik] = value; }
    public int _userMaxGlass { get => _userMax[(int)Type.Glass]; set => _userMax[(int)Type.Glass] = value; }
    public int _userMaxLadder { get => _userMax[(int)Type.Ladder]; set => _userMax[(int)Type.Ladder] = value; }
    public int _userMaxBoul { get => _userMax[(int)Type.Boul]; set => _userMax[(int)Type.Boul] = value; }
    public int _userMaxStool { get => _userMax[(int)Type.Stool]; set => _userMax[(int)Type.Stool] = value; }
    public int _userMaxBita { get => _userMax[(int)Type.Bat]; set => _userMax[(int)Type.Bat] = value; }
    public int _userMaxBottle { get => _userMax[(int)Type.Bottle]; set => _userMax[(int)Type.Bottle] = value; }
    public int _userMaxGranata { get => _userMax[(int)Type.Granata]; set => _userMax[(int)Type.Granata] = value; }
    public int _userMaxKnife { get => _userMax[(int)Type.Knife]; set => _userMax[(int)Type.Knife] = value; }
    public int _userMaxRedBarrel { get => _userMax[(int)Type.RedBarrel]; set => _userMax[(int)Type.RedBarrel] = value; }
    public int _userMaxGelik { get => _userMax[(int)Type.Gelik]; set => _userMax[(int)Type.Gelik] = value; }
    public int _userMaxTaxi { get => _userMax[(int)Type.Taxi]; set => _userMax[(int)Type.Taxi] = value; }
    public int _userMaxAK { get => _userMax[(int)Type.AK]; set => _userMax[(int)Type.AK] = value; }
    public int _userMaxRab { get => _userMax[(int)Type.Rabbit]; set => _userMax[(int)Type.Rabbit] = value; }
    public int _userMaxBomj { get => _userMax[(int)Type.Bum]; set => _userMax[(int)Type.Bum] = value; }

    /// <summary>
    /// The guard before indexing by kind wherever the kind comes from an object or a caller; a
    /// value outside the table would otherwise throw.
    /// </summary>
    public static bool IsKnownKind(Type kind) => (int)kind is >= 0 and < KindCount;

    /// <summary>The live count of a kind; 0 for a kind outside the table.</summary>
    public int CurrentCount(Type kind) => IsKnownKind(kind) ? _current[(int)kind] : 0;

    /// <summary>The limit of a kind; 0 for a kind outside the table.</summary>
    public int Limit(Type kind) => IsKnownKind(kind) ? _max[(int)kind] : 0;

    protected override void Start()
    {
        // Limits are settled first and announced last. Crowd mode is applied silently because
        // CounterInit then reports every kind, characters included, with the final numbers.
        CheckCountUserValue();
        SetCrowdMode(UI.PlayerSettings.CrowdMode.IsOn(Runtime.Settings), announce: false);
        CounterInit();
    }

    /// <summary>
    /// Crowd mode raises each faction's character limit to <see cref="CrowdCharacterLimit"/>; off, the limits are
    /// the scene's again. Characters already there stay; the counters show the new limits.
    /// </summary>
    public void SetCrowdMode(bool on, bool announce = true)
    {
        foreach (var kind in CharacterKinds)
        {
            var i = (int)kind;
            // On, an override can only push the limit above 25: an override of 40 gives 40, one of
            // 10 gives 25. Off, the override of 10 gives 10 again, and with no override the
            // default returns. If more characters are present than the lowered limit,
            // CheckCountObjects stays false until enough are gone.
            _max[i] = on ? Math.Max(CrowdCharacterLimit, _userMax[i]) : _userMax[i] > 0 ? _userMax[i] : DefaultMax[i];
            if (announce)
                ChangeCountContainer?.Invoke(kind, _max[i], _current[i]);
        }
    }

    protected override void OnEnable()
    {
        _physics = this.Physics();
        // The delegate is created once and reused each time the component is enabled, so the same
        // instance is added and removed.
        _onBodyLeftWorld ??= OnBodyLeftWorld;
        _physics.BodyLeftWorld += _onBodyLeftWorld;
    }

    protected override void OnDisable()
    {
        if (_physics is not null)
            _physics.BodyLeftWorld -= _onBodyLeftWorld;
        _physics = null;
    }

    // A spawned object's bodies can sit below its root (a character's limbs and capsule), and the physics
    // removes only the body that fell. When the ragdoll's root or the last body goes, so does the object, the
    // normal way, so it stops counting. A torn-off limb hangs from the world root and takes nobody with it.
    private void OnBodyLeftWorld(Rigidbody body)
    {
        // Searching upwards finds the spawned object from a limb deep below it. An owner that is
        // no longer alive is already on its way out, for instance when a second limb falls after
        // the first has condemned it.
        var owner = body.GetComponentInParent<CreatbleObject>();
        if (owner is null || !owner.gameObject.IsAlive)
            return;
        // Either condition is enough: a character goes with its ragdoll's root even if other limbs
        // remain, while a prop made of several bodies goes with the last one. This is the engine's
        // destruction, not the Destroy method below; the count falls when the object's
        // DestroySpeaker reports.
        if (IsRagdollRoot(owner, body) || !HasBodyLeft(owner.transform))
            Runtime.Destroy(owner.gameObject);
    }

    /// <summary>
    /// The first muscle is taken as the root. With no ragdoll, or a null or empty muscle list, the
    /// pattern fails and the answer is false, leaving the decision to HasBodyLeft.
    /// </summary>
    private static bool IsRagdollRoot(CreatbleObject owner, Rigidbody body) =>
        owner.GetComponentInChildren<RagdollController>() is { muscles: [var root, ..] } && root.rigidbody == body;

    private bool HasBodyLeft(Transform owner)
    {
        // Gathers every body at or below the owner. The one that fell gets no special treatment;
        // it is left out only if StaysWith finds its object no longer alive.
        owner.gameObject.GetComponentsInChildren(_scratchBodies);
        var left = false;
        foreach (var b in _scratchBodies)
            left |= StaysWith(b.transform, owner);
        // Emptied so that the field does not keep references to bodies of an object about to be
        // destroyed.
        _scratchBodies.Clear();
        return left;
    }

    // a body goes with any object above it that is being destroyed
    private static bool StaysWith(Transform body, Transform owner)
    {
        for (var t = body; t is not null; t = t.parent)
        {
            // Tested before the owner check, so the owner must be alive too. A body whose own
            // object lives but whose parent is being destroyed counts as gone.
            if (!t.gameObject.IsAlive)
                return false;
            if (t == owner)
                return true;
        }
        // The top was reached without meeting the owner, and nothing on the way was being
        // destroyed, so the body still counts as present.
        return true;
    }

    /// <summary>A scene override above 0 replaces the default limit.</summary>
    public void CheckCountUserValue()
    {
        // Only raises or lowers limits that have an override; clearing an override later does not
        // bring the default back through here.
        for (var i = 0; i < KindCount; i++)
            if (_userMax[i] > 0)
                _max[i] = _userMax[i];
    }

    public void CounterInit()
    {
        // Without a subscriber there is nobody to tell. One that subscribes after Start has missed
        // this round and can call the method again to get all the numbers.
        if (ChangeCountContainer is null)
            return;
        // The event is tested again on each pass because a handler may unsubscribe during the loop
        // and leave it null.
        foreach (var kind in CounterInitOrder)
            ChangeCountContainer?.Invoke(kind, _max[(int)kind], _current[(int)kind]);
    }

    /// <summary>True while the kind is strictly below its limit; never for a kind outside the table.</summary>
    public bool CheckCountObjects(CreatbleObject creatbleObject) =>
        IsKnownKind(creatbleObject.TypeObject) && _current[(int)creatbleObject.TypeObject] < _max[(int)creatbleObject.TypeObject];

    /// <summary>Counts a freshly spawned object. It never refuses: callers ask <see cref="CheckCountObjects"/> first.</summary>
    public void Add(CreatbleObject creatbleObject)
    {
        var kind = creatbleObject.TypeObject;
        if (IsKnownKind(kind))
        {
            var i = (int)kind;
            // Raised before the event so that subscribers get the new count. They are called
            // before RegisterKind, so the lists do not yet hold the object at that moment. Each
            // call counts one more, so call it once per object.
            _current[i]++;
            ChangeCountContainer?.Invoke(kind, _max[i], _current[i]);
            if (AddEvents.TryGetValue(kind, out var eventName))
                GameAnalytics.gameAnalytics?.LogEvent(eventName);
            RegisterKind(creatbleObject);
        }
        // This subscription is what brings the count down again; an object without a
        // DestroySpeaker stays counted unless Destroy is called directly. Kinds outside the table
        // subscribe too, and Destroy ignores them.
        if (creatbleObject.GetComponent<DestroySpeaker>() is { } speaker)
            speaker.Destroyed += Destroy;
    }

    /// <summary>Counts a destroyed object down; reached through its destroy notifier.</summary>
    public new void Destroy(GameObject selectObject)
    {
        // Despite the name nothing is destroyed here; it only does the bookkeeping and hides the
        // inherited Destroy. The components must still be readable, since the kind and the list
        // entries are found through them.
        var creatble = selectObject.GetComponent<CreatbleObject>();
        if (creatble is null || !IsKnownKind(creatble.TypeObject))
            return;
        var i = (int)creatble.TypeObject;
        // The counterpart of the increment in Add, to be run once for each added object.
        _current[i]--;
        ChangeCountContainer?.Invoke(creatble.TypeObject, _max[i], _current[i]);
        UnregisterKind(creatble);
    }

    private static bool IsCharacterKind(Type kind) => kind is Type.Borodach or Type.Gopnik or Type.Rabbit or Type.Bum;

    private void RegisterKind(CreatbleObject creatbleObject)
    {
        // Files or announces the object by kind. A missing component is no error: the object stays
        // counted and simply appears in no list and no Added event. Kinds that match no branch,
        // such as Box, end at the character test.
        var kind = creatbleObject.TypeObject;
        if (kind is Type.Chicken or Type.Dog or Type.Pig or Type.Raccon)
        {
            if (creatbleObject.GetComponent<Animal>() is { } animal)
                AddedAnimal?.Invoke(animal);
            return;
        }
        if (kind is Type.Gelik or Type.Taxi)
        {
            if (creatbleObject.GetComponent<CarObject>() is { } car)
                AddedCar?.Invoke(car);
            return;
        }
        if (kind == Type.Monster)
        {
            if (creatbleObject.GetComponent<Monster>() is { } monster)
                _monsters.Add(monster);
            return;
        }
        if (!IsCharacterKind(kind))
            return;
        // A character without a bootstrap is counted but gives neither a player nor a fighter, so
        // it cannot enable the fight or the dance.
        if (creatbleObject.GetComponent<CharacterBootstrap>() is not { } bootstrap)
            return;
        if (bootstrap.Chatacter is { } character)
        {
            _players.Add(character);
            AddedChatacter?.Invoke(character);
        }
        if (bootstrap.FightMover is { } mover)
        {
            _fighters.Add(mover);
            // Null when the mover lacks its faction's component; it then fights as part of
            // _fighters but does not count as a faction present.
            FactionList(kind, mover)?.Add(mover);
            // Gives the fighter a way back to this registry; UnregisterKind clears it.
            if (mover._fighter is { } fighter)
                fighter.Registry = this;
        }
        // Both run after all lists are updated, so the two events describe the finished state.
        CheckCountFighters();
        CheckCountPlauyers();
    }

    private void UnregisterKind(CreatbleObject creatbleObject)
    {
        // Mirrors RegisterKind for the kinds that are kept in lists. Animals and cars were only
        // announced, so they leave at the character test below.
        if (creatbleObject.TypeObject == Type.Monster)
        {
            if (creatbleObject.GetComponent<Monster>() is { } monster)
                _monsters.Remove(monster);
            return;
        }
        if (!IsCharacterKind(creatbleObject.TypeObject))
            return;
        if (creatbleObject.GetComponent<CharacterBootstrap>() is not { } bootstrap)
            return;
        if (bootstrap.Chatacter is { } character)
            _players.Remove(character);
        if (bootstrap.FightMover is { } mover)
        {
            _fighters.Remove(mover);
            // The list is chosen by the same component test as on adding, so the mover must still
            // carry its faction component here to be removed from it.
            FactionList(creatbleObject.TypeObject, mover)?.Remove(mover);
            // Cleared only if it still points here, so that a link to another registry is left
            // alone.
            if (mover._fighter is { } fighter && fighter.Registry == this)
                fighter.Registry = null;
        }
        CheckCountFighters();
        CheckCountPlauyers();
    }

    // the fight mover joins its faction's list only when it carries that faction's component
    private List<FightMover>? FactionList(Type kind, FightMover mover) => kind switch
    {
        Type.Gopnik when mover.GetComponent<Characters.Gopnik>() is not null => _gopniks,
        Type.Borodach when mover.GetComponent<Characters.Borodach>() is not null => _borodachs,
        Type.Rabbit when mover.GetComponent<Rab>() is not null => _rabs,
        Type.Bum when mover.GetComponent<Bomj>() is not null => _bomjs,
        _ => null,
    };

    /// <summary>The fight movers filed under the faction component <typeparamref name="T"/>, in the order they came.</summary>
    public IReadOnlyList<FightMover> FactionOf<T>() where T : Fighter
    {
        // Compares exact types: a class derived from one of the four, or Fighter itself, gets an
        // empty list. The result is the live list, so it changes as fighters come and go.
        var t = typeof(T);
        if (t == typeof(Characters.Gopnik))
            return _gopniks;
        if (t == typeof(Characters.Borodach))
            return _borodachs;
        if (t == typeof(Rab))
            return _rabs;
        return t == typeof(Bomj) ? _bomjs : Array.Empty<FightMover>();
    }

    public void CheckCountFighters()
    {
        // Counts factions, not fighters: five gopniks alone give 1 and false, three gopniks and
        // one rabbit give 2 and true. The event is raised on every call, even when the answer is
        // the same as before.
        var present = (_gopniks.Count > 0 ? 1 : 0) + (_borodachs.Count > 0 ? 1 : 0) + (_rabs.Count > 0 ? 1 : 0) + (_bomjs.Count > 0 ? 1 : 0);
        AttackActivateChange?.Invoke(present >= 2);
    }

    public void CheckCountPlauyers() => DanceActivateChange?.Invoke(_players.Count > 0);

    /// <summary>Every registered monster hunts this character; false when there is no monster.</summary>
    public bool InitMonststers(CharacterHealth characterHealth)
    {
        // A monster can be destroyed while still in the list, so each is checked before use.
        foreach (var monster in _monsters)
            if (!monster.IsDestroyed)
                monster.SetTarget(characterHealth);
        // Judged by the list's length, so entries skipped above as destroyed count here too.
        return _monsters.Count > 0;
    }

    public void DiactiveMonsters()
    {
        // Monsters stay registered and only lose their target, so InitMonststers can set them
        // hunting again.
        foreach (var monster in _monsters)
            if (!monster.IsDestroyed)
                monster.DeleteTarget();
    }

    /// <summary>Every fighter picks an enemy; for a binding that wants a brawl without the fight button.</summary>
    public void PlayAttackMode()
    {
        // Goes through all movers, including those without a faction list. It does not check that
        // two factions are present; that is only reported through AttackActivateChange.
        foreach (var fighter in _fighters)
            if (!fighter.IsDestroyed)
                fighter.SetAttack();
    }
}
