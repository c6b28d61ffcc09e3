/*
 * Plays the sandbox through made-up touches and keys, plus a few direct calls, with every choice
 * drawn from one seeded generator. Run alternates between Bind, which finds the parts of the
 * current scene, and Act, which picks one turn. Turns advance the game only through Step, which
 * runs the frames, records what escapes them, keeps the tallies and calls the checks on time. The
 * tallies last for the whole run, while the cached scene parts are replaced whenever a new scene
 * is built.
 */
using System.Numerics;
using Analytics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;
using Kind = Knockabout.Game.Type;

namespace Knockabout.Bench;

/// <summary>
/// Plays the real sandbox headless like a restless player, from one seed: taps on whatever widget is on top,
/// spawns from the catalogue (whatever kinds it offers), drags, flicks, holds and throws, removals, breaks,
/// takeovers with the controls, fights, dances, the menu and the settings, random keys, window sizes and
/// scene reloads. Every few hundred frames <see cref="SoakChecks"/> looks at the game.
/// </summary>
public sealed class SoakMonkey : IDisposable
{
    private static readonly Key[] AnyKey = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly Key[] PlayKeys = [Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftControl, Key.C, Key.E, Key.Q];
    private static readonly (int W, int H)[] Screens = [(1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080)];

    private readonly Random _rng;
    private readonly int _checkEvery;
    private readonly Dictionary<string, int> _actions = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by kind and never cleared, so it adds up over reloads.
    /// </summary>
    private readonly int[] _spawned = new int[ObjectContainer.KindCount];
    /// <summary>
    /// Filled at each bind. A kind the catalogue offers but nobody spawned is still reported, with
    /// 0.
    /// </summary>
    private readonly HashSet<Kind> _offered = new();
    /// <summary>
    /// The count last reported for each kind in the present scene, needed to tell a rise from a
    /// fall.
    /// </summary>
    private readonly int[] _live = new int[ObjectContainer.KindCount];
    /// <summary>
    /// Sized by the number of states and indexed by their values, so the enum has to run from 0
    /// without gaps. The same holds for the character states below.
    /// </summary>
    private readonly int[] _toolFrames = new int[Enum.GetValues<GameMode.State>().Length];
    private readonly int[] _characterFrames = new int[Enum.GetValues<GameMode.StateCharacters>().Length];

    /// <summary>
    /// The scene that the parts below were found in. Each of them may be null when that scene has
    /// no such object.
    /// </summary>
    private Scene? _bound;
    private ObjectContainer? _container;
    private GameMode? _mode;
    private PlayerInput? _input;
    private MenuParts? _menus;
    private Camera? _camera;
    /// <summary>
    /// Has to match the host's screen size, since every touch point is worked out from it.
    /// </summary>
    private int _width = 1280, _height = 720;

    // what a turn can be, and how often: mostly building and throwing things about
    private readonly (string Name, double Weight, Action Run)[] _repertoire;
    private readonly double _totalWeight;

    public SoakMonkey(int seed, int checkEvery)
    {
        // The same seed also goes to the host, so the player's choices and the game start from one
        // number.
        _rng = new Random(seed);
        _checkEvery = checkEvery;
        // Weights are shares of their sum and need not make 100. They add up to 101.1 here, so a
        // spawn comes up in about 18 of 100 rolls.
        _repertoire =
        [
            ("spawn", 18, Spawn), ("widget", 16, TapWidget), ("drag", 13, DragBody), ("hold-throw", 7, HoldAndThrow),
            ("remove", 6, Remove), ("break", 4, Break), ("blast", 1.5, Blast), ("takeover", 6, TakeOver),
            ("fight", 4, () => TapBehaviour<FightButton>(_rng.Next(120, 900))), ("dance", 3, () => TapBehaviour<DanceButton>(_rng.Next(120, 600))),
            ("menu", 4, Menu), ("settings", 3, ChangeSettings), ("keys", 7, Keys), ("look", 4, Look), ("resize", 0.6, Resize),
            ("reload", 1, Reload), ("idle", 3, () => Step(_rng.Next(20, 240))),
        ];
        _totalWeight = _repertoire.Sum(r => r.Weight);
        Host = new GameHost(seed, _width, _height, registerScenes: SandboxScene.Register);
        // Hooked up before the scene is loaded, so errors logged while it is built are counted
        // too.
        Checks.Watch(Host.Log);
        // the privacy link would start the desktop's browser: count it instead
        Host.Runtime.Application.UrlOpener = new UrlOpener(Host.Log, () => Host.Runtime.Application.dataPath, (_, _) =>
        {
            LinksOpened++;
            return true;
        });
        Runtime.GetSystem<PhysicsWorld>().BodyLeftWorld += _ => FellOut++;
        Host.LoadScene(SandboxScene.BuildIndex);
        // Blocks until the startup check has finished, so that it does not run on into the first
        // turns.
        GameAnalytics.gameAnalytics?.StartupCheck.Wait();
    }

    public GameHost Host { get; }

    public SoakChecks Checks { get; } = new();

    /// <summary>
    /// Frames tried since the start, including those that threw.
    /// </summary>
    public int Frame { get; private set; }

    /// <summary>
    /// Counts the monkey's own reload turns. A scene loaded by one of the game's buttons is not in
    /// it.
    /// </summary>
    public int Reloads { get; private set; }

    public int LinksOpened { get; private set; }

    /// <summary>Bodies that fell out of the world (and were removed by it).</summary>
    public int FellOut { get; private set; }

    /// <summary>
    /// Turns by name, including the consent, enter and help-close ones that Act picks outside the
    /// repertoire.
    /// </summary>
    public IReadOnlyDictionary<string, int> Actions => _actions;

    /// <summary>Frames spent in each tool state and each character state but peace.</summary>
    public IEnumerable<(string State, int Frames)> States =>
        Enum.GetValues<GameMode.State>().Select(s => (s.ToString(), _toolFrames[(int)s]))
            .Concat(Enum.GetValues<GameMode.StateCharacters>().Where(s => s != GameMode.StateCharacters.Peace)
                .Select(s => (s.ToString(), _characterFrames[(int)s])));

    /// <summary>The kinds the catalogue offered, with how many of each were spawned.</summary>
    public IEnumerable<(Kind Kind, int Spawned)> Spawned => _offered.Order().Select(k => (k, _spawned[(int)k]));

    private Runtime Runtime => Host.Runtime;

    private Vector2 ScreenSize => new(_width, _height);

    /// <summary>
    /// The argument is the frame number to reach, not how many to add: Run(18000) followed by
    /// Run(36000) plays 18,000 more. A turn always ends before the test, so the frame may end up
    /// beyond it.
    /// </summary>
    public void Run(int frames)
    {
        while (Frame < frames)
        {
            Bind();
            Act();
        }
    }

    // ------------------------------------------------------------ frames

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            try
            {
                Host.RunFrame();
            }
            catch (Exception ex)
            {
                // A frame that throws is recorded and still counted, so the run reaches its end
                // instead of stopping or looping on it.
                Checks.Escape(Frame, ex);
            }
            Frame++;
            // The mode may have been destroyed by a reload within this call; such frames go into
            // no state until Bind finds the new one.
            if (_mode is { IsDestroyed: false } mode)
            {
                _toolFrames[(int)mode.StateGame]++;
                _characterFrames[(int)mode.StateGameCharacters]++;
            }
            // Falls on multiples of the interval wherever they lie within a turn, so the checks
            // also see the game mid-drag.
            if (Frame % _checkEvery == 0)
                Checks.Check(Runtime, Frame);
        }
        // Lets the rest of the turn work with the new scene's parts if one of these frames
        // replaced it. Objects a caller holds in locals may be gone by then.
        Bind();
    }

    // a reload (ours, or a button's) builds a new scene: find its parts again
    private void Bind()
    {
        // The usual way out, as this runs after every step. It also keeps the handler below from
        // being added twice to a live container.
        if (_bound == Runtime.ActiveScene && _container is { IsDestroyed: false })
            return;
        _bound = Runtime.ActiveScene;
        _container = Runtime.FindObjectOfType<ObjectContainer>();
        _mode = Runtime.FindObjectOfType<GameMode>();
        _input = Runtime.FindObjectOfType<PlayerInput>();
        _menus = Runtime.FindObjectOfType<MenuPartsHolder>()?.Parts;
        _camera = Camera.MainOf(Runtime);
        if (_container is not null)
            _container.ChangeCountContainer += (kind, _, count) =>
            {
                // Only rises count as spawns: going from 3 to 5 adds 2, dropping to 4 adds
                // nothing, and going back to 5 adds 1.
                if (count > _live[(int)kind])
                    _spawned[(int)kind] += count - _live[(int)kind];
                _live[(int)kind] = count;
            };
        // A new scene counts from zero. Old numbers left here would hide its first spawns.
        Array.Clear(_live);
        foreach (var entry in Runtime.FindObjectsOfType<CreaterObjectButton>())
            _offered.Add(entry.TypeObject);
    }

    // ------------------------------------------------------------ choosing

    private void Act()
    {
        // a player stuck on a card or the menu mostly gets on with playing
        if (_menus?.Privacy is { IsShown: true } && _rng.NextDouble() < 0.8)
        {
            // With no such button TapButton gets null and does nothing. The turn then runs no
            // frames, and the next one rolls again.
            Do("consent", () => TapButton(_menus.Buttons.GetValueOrDefault("consent.accept")));
            return;
        }
        if (_mode?.StateGame == GameMode.State.MainScreen && _rng.NextDouble() < 0.6)
        {
            Do("enter", () => Press(Key.Enter));
            return;
        }
        if (_menus?.Help is { IsOpen: true } && _rng.NextDouble() < 0.5)
        {
            Do("help-close", () => Press(Key.Escape));
            return;
        }
        // Takes weights off the roll until it drops below zero: a roll of 20 less 18 for spawn
        // leaves 2, and less 16 for widget is -14, so widget runs.
        var roll = _rng.NextDouble() * _totalWeight;
        foreach (var (name, weight, run) in _repertoire)
            if ((roll -= weight) < 0)
            {
                Do(name, run);
                return;
            }
    }

    private void Do(string name, Action action)
    {
        // Counted before it runs, so the figure is of turns tried, even those that find nothing to
        // do.
        _actions[name] = _actions.GetValueOrDefault(name) + 1;
        action();
    }

    // ------------------------------------------------------------ input

    private void Tap(Vector2 at, int finger = 0)
    {
        // A frame runs after the press and another after the release, so the game sees the two
        // apart.
        Host.TouchDown(finger, at.X, at.Y);
        Step();
        Host.TouchUp(finger, at.X, at.Y);
        Step();
    }

    private void Drag(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        // The number of frames sets the speed: 300 px in 3 frames is a flick of 100 px a frame, in
        // 60 a slow pull of 5. The whole drag takes two frames more, for the press and after the
        // release.
        Host.TouchDown(finger, from.X, from.Y);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            // Starts at 1 so the last move lands exactly on the end point: with 4 frames it goes
            // 1/4, 2/4, 3/4, 1.
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Host.TouchMove(finger, p.X, p.Y);
            Step();
        }
        Host.TouchUp(finger, to.X, to.Y);
        Step();
    }

    /// <summary>
    /// Holds the key for the given frames, then runs one more so the release is seen before the
    /// next input.
    /// </summary>
    private void Press(Key key, int frames = 1)
    {
        Host.KeyDown(key);
        Step(frames);
        Host.KeyUp(key);
        Step();
    }

    private Vector2 AnyPoint() => new(_rng.NextSingle() * _width, _rng.NextSingle() * _height);

    /// <summary>
    /// Leaves out the margin on each side: a rectangle 100 wide at x 50 with the default 0.2 gives
    /// points from 70 to 130, clear of the edges.
    /// </summary>
    private Vector2 Within(Rect r, float margin = 0.2f) =>
        new(r.x + r.width * (margin + (1f - 2f * margin) * _rng.NextSingle()), r.y + r.height * (margin + (1f - 2f * margin) * _rng.NextSingle()));

    /// <summary>
    /// The offset is up to the radius on each axis, so it fills a square and not a circle. Clamping
    /// keeps the finger on the screen.
    /// </summary>
    private Vector2 Jitter(Vector2 p, float radius) => Clamp(p + new Vector2(_rng.NextSingle() * 2f - 1f, _rng.NextSingle() * 2f - 1f) * radius);

    /// <summary>
    /// The last valid pixel is one less than the size, 1279 for a width of 1280.
    /// </summary>
    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, ScreenSize - Vector2.One);

    /// <summary>A point of the play zone (where taps reach the scene), or anywhere when there is none.</summary>
    private Vector2 PlayPoint() => _input?._rotationZones.FirstOrDefault() is { } zone && zone.ScreenRect.width > 10f
        ? Within(zone.ScreenRect, 0.05f)
        : AnyPoint();

    private bool OnScreen(Vector3 world, out Vector2 at)
    {
        at = default;
        if (_camera is null)
            return false;
        var s = _camera.WorldToScreenPoint(world);
        at = new Vector2(s.X, s.Y);
        // The point has to be in front of the camera, inside the window and free of widgets, which
        // would take the tap in place of the object. The position is filled in even when this
        // fails, so use it only on true.
        return s.Z > 0.5f && at.X >= 0 && at.Y >= 0 && at.X < _width && at.Y < _height && UiAt(at) is null;
    }

    private Graphic? UiAt(Vector2 at) => Runtime.GetSystem<UISystem>().Raycast(at);

    // ------------------------------------------------------------ widgets

    private bool Reachable(Component widget, out Rect rect)
    {
        rect = default;
        if (widget.IsDestroyed || !widget.gameObject.activeInHierarchy || widget.GetComponent<RectTransform>() is not { } rt)
            return false;
        // Set before the remaining tests, so the rectangle is meant for use only when the result
        // is true.
        rect = rt.ScreenRect;
        if (rect.width < 2f || rect.height < 2f)
            return false;
        var c = rect.center;
        // Tests the centre alone: whatever is on top there must belong to the widget. One covered
        // by a panel or scrolled out of sight is turned down, as a player could not press it.
        return c.X >= 0 && c.Y >= 0 && c.X < _width && c.Y < _height && UiAt(c) is { } hit && hit.transform.IsChildOf(widget.transform);
    }

    /// <summary>
    /// Returns false without running a frame when the button is missing or out of reach. True means
    /// the tap was made, not that the game did anything with it.
    /// </summary>
    private bool TapButton(Button? button)
    {
        if (button is null || !Reachable(button, out var rect))
            return false;
        Tap(Within(rect));
        return true;
    }

    /// <summary>Whatever takes the pointer there: a button is tapped, a slider slid, a drop-down opened and picked, a stick pushed.</summary>
    private void TapWidget() => UseWidget(null);

    /// <summary>
    /// Null looks over the whole screen; a transform narrows the choice to the widgets below it.
    /// </summary>
    private void UseWidget(Transform? under)
    {
        // Each graphic that takes the pointer is traced up to the control it is part of. Without
        // Distinct, a control made of several graphics would be listed several times and picked
        // more often.
        var candidates = Runtime.GetSystem<UISystem>().DrawList().ToArray()
            .Where(g => g.raycastTarget && (under is null || g.transform.IsChildOf(under)))
            .Select(g => (Component)(g.GetComponentInParent<Selectable>() ?? g.GetComponentInParent<TypeButton>() ?? (Component)g))
            .Distinct()
            .Where(w => Reachable(w, out _))
            .ToList();
        // mostly something meant to be pressed; now and then a bare panel
        var pressable = candidates.Where(w => w is not Image and not Text and not RawImage).ToList();
        var pool = pressable.Count > 0 && _rng.NextDouble() < 0.85 ? pressable : candidates;
        if (pool.Count == 0)
        {
            Tap(AnyPoint());
            return;
        }
        var widget = pool[_rng.Next(pool.Count)];
        // Called again for its rectangle. No frame has run since the list was made, so the answer
        // is the same.
        Reachable(widget, out var rect);
        switch (widget)
        {
            case Slider:
                Drag(Within(rect, 0.02f), new Vector2(rect.x + rect.width * _rng.NextSingle(), rect.center.Y), _rng.Next(2, 12));
                break;
            case Dropdown dropdown:
                Tap(Within(rect));
                // An item has a place to tap only while the list is open, and the first tap may
                // not have opened it.
                if (dropdown.isExpanded && dropdown.options.Count > 0)
                    Tap(dropdown.ItemScreenRect(_rng.Next(dropdown.options.Count)).center);
                break;
            case Joystick:
                // Pulls from the centre by up to the stick's full width on each axis, so the
                // finger often ends outside it.
                Drag(rect.center, Jitter(rect.center, rect.width), _rng.Next(10, 120));
                break;
            default:
                Tap(Within(rect));
                break;
        }
    }

    /// <summary>
    /// The frames run even when there is no button to tap, so the turn always takes game time.
    /// </summary>
    private void TapBehaviour<T>(int thenFrames) where T : Component
    {
        if (Runtime.FindObjectOfType<T>() is { } target && target.GetComponent<Button>() is { } button)
            TapButton(button);
        Step(thenFrames);
    }

    // ------------------------------------------------------------ play

    private void Spawn()
    {
        var entries = Runtime.FindObjectsOfType<CreaterObjectButton>();
        if (entries.Length == 0 || _menus is null || _mode is null)
        {
            Step(10);
            return;
        }
        var entry = entries[_rng.Next(entries.Length)];
        var shop = Runtime.FindObjectOfType<Shop>();
        // as a player: open the catalogue, pick the entry's tab, then the entry
        if (shop is { IsShow: false } && shop._shopButton?.GetComponent<Button>() is { } toggle)
        {
            // Half a second of frames for the catalogue to open before its entries are tested.
            TapButton(toggle);
            Step(30);
        }
        // An entry on another tab is out of reach, so the header whose type matches the entry's
        // page is tapped first.
        if (!Reachable(entry, out _) && shop is not null)
        {
            var page = entry.GetComponentInParent<TypePanel>();
            if (shop._buttons.FirstOrDefault(b => page is not null && b.type == page.Type) is { } header && Reachable(header, out var tab))
            {
                Tap(Within(tab));
                Step(20);
            }
        }
        if (entry._button is { } pick && TapButton(pick))
        {
            // The upper bound of Next is left out, so this is 1 to 3 taps with the entry picked.
            for (var i = _rng.Next(1, 4); i > 0; i--)
                Tap(PlayPoint());
        }
        else
            Step(5);
        if (_rng.NextDouble() < 0.4)
            TapButton(Runtime.FindObjectOfType<CloseCraftButton>()?._closeButton);
    }

    /// <summary>
    /// Tries up to eight bodies at random, so null can also mean that the picks were out of sight
    /// while others were not. The point counts only when a body is returned.
    /// </summary>
    private Rigidbody? AnyBody(out Vector2 at)
    {
        at = default;
        var bodies = Runtime.FindObjectsOfType<Rigidbody>().Where(b => b.gameObject.IsAlive && b.GetComponent<Collider>() is not null).ToArray();
        for (var tries = 0; tries < 8 && bodies.Length > 0; tries++)
        {
            var b = bodies[_rng.Next(bodies.Length)];
            if (OnScreen(b.position, out at))
                return b;
        }
        return null;
    }

    private void DragBody()
    {
        if (AnyBody(out var at) is null)
        {
            Drag(PlayPoint(), PlayPoint(), _rng.Next(5, 40));
            return;
        }
        // slow drags, and flicks that end in a throw
        var to = _rng.NextDouble() < 0.5 ? Jitter(at, 300f) : PlayPoint();
        // Four in ten are flicks of 2 to 5 frames, the others pulls of 10 to 89.
        Drag(at, to, _rng.NextDouble() < 0.4 ? _rng.Next(2, 6) : _rng.Next(10, 90));
    }

    private void HoldAndThrow()
    {
        if (AnyBody(out var at) is null)
        {
            Step(10);
            return;
        }
        Tap(at);
        // The key comes only after this wait of 15 to 149 frames, and sometimes after the view has
        // been dragged too.
        Step(_rng.Next(15, 150));
        if (_rng.NextDouble() < 0.3)
            Look();
        Press(_rng.NextDouble() < 0.6 ? Key.E : Key.Q, _rng.Next(1, 4));
        Step(_rng.Next(10, 60));
    }

    private void Remove()
    {
        var button = Runtime.FindObjectOfType<RemoveModeButton>()?._removeButton;
        // Without the button the turn ends here, because the taps below are meant for the remove
        // mode.
        if (!TapButton(button))
        {
            Step(5);
            return;
        }
        for (var i = _rng.Next(1, 4); i > 0; i--)
        {
            if (AnyBody(out var at) is not null)
                Tap(at);
            else
                Tap(PlayPoint());
            Step(_rng.Next(1, 20));
        }
        // In the other fifth of cases the button is left alone, so the turns that follow start
        // from whatever mode that is.
        if (_rng.NextDouble() < 0.8)
            TapButton(button);
    }

    private void Break()
    {
        // what an impact does, without waiting for the right one
        var breakable = Runtime.FindObjectsOfType<IDestructibleObject>().OfType<Component>().Where(c => c.gameObject.IsAlive).ToArray();
        // Called directly with a strength from 0 to 200, so breaking gets exercised even when
        // nothing in play hits hard enough.
        if (breakable.Length > 0)
            ((IDestructibleObject)breakable[_rng.Next(breakable.Length)]).DestroyObject(_rng.NextSingle() * 200f);
        Step(_rng.Next(5, 60));
    }

    // what a grenade or a car will do once they exist: a blast beside something, now and then hard enough
    // to throw it off the ground altogether
    private void Blast()
    {
        var bodies = Runtime.FindObjectsOfType<Rigidbody>().Where(b => b.gameObject.IsAlive).ToArray();
        if (bodies.Length > 0)
        {
            // Half a metre below the body and up to half a metre to each side, so the push goes
            // mostly upwards.
            var centre = bodies[_rng.Next(bodies.Length)].position + new Vector3(_rng.NextSingle() - 0.5f, -0.5f, _rng.NextSingle() - 0.5f);
            var speed = _rng.NextDouble() < 0.25 ? 150f : 15f;
            // Every live body gets the call, and the radius of 6 decides which are reached.
            foreach (var b in bodies)
                b.AddExplosionForce(speed, centre, 6f, 1f, ForceMode.VelocityChange);
        }
        Step(_rng.Next(30, 240));
    }

    private void TakeOver()
    {
        var characters = Runtime.FindObjectsOfType<Character>().Where(c => c.gameObject.IsAlive && !c.IsDead).ToArray();
        var cars = Runtime.FindObjectsOfType<Knockabout.Game.Vehicles.CarObject>().Where(c => c.gameObject.IsAlive).ToArray();
        if (characters.Length == 0 && cars.Length == 0)
        {
            Step(10);
            return;
        }
        // a car as often as a character when both are about
        if (cars.Length > 0 && (characters.Length == 0 || _rng.NextDouble() < 0.5))
        {
            var car = cars[_rng.Next(cars.Length)];
            // A car out of sight or under a widget cannot be tapped, so it is handed straight to
            // the panel. Characters below get the same treatment through Select.
            if (OnScreen(car.transform.position, out var spot))
                Tap(spot);
            else
                Runtime.FindObjectOfType<GameplayPanel>()?.OnSelectedCar(car);
        }
        else
        {
            var c = characters[_rng.Next(characters.Length)];
            // The count is tested first because a ragdoll may have fewer than two muscles; the
            // character is then selected directly.
            var chest = c._ragdoll?.muscles.Count > 1 ? c._ragdoll.muscles[1].rigidbody : null;
            if (chest is not null && !chest.IsDestroyed && OnScreen(chest.position, out var at))
                Tap(at);
            else
                c.Select(true);
        }
        // Gives the takeover time to go through, since the loop below runs only while the mode is
        // character movement and stops as soon as it is left.
        Step(100);
        // at the controls for a while: the stick, the keys and the panel's buttons
        for (var spell = _rng.Next(2, 12); spell > 0 && _mode?.StateGame == GameMode.State.CharacterMovement; spell--)
        {
            // One roll decides among three: 35 in 100 push the stick, 30 press a key and 35 use a
            // widget of the panel.
            var r = _rng.NextDouble();
            if (r < 0.35)
            {
                var stick = Runtime.FindObjectOfType<GameplayPanel>()?._playerJoystic;
                if (stick is not null && Reachable(stick, out var rect))
                    Drag(rect.center, Jitter(rect.center, rect.width), _rng.Next(20, 120));
            }
            else if (r < 0.65)
                Press(PlayKeys[_rng.Next(PlayKeys.Length)], _rng.Next(5, 90));
            else if (Runtime.FindObjectOfType<GameplayPanel>()?._playerPanel is { } panel)
                UseWidget(panel.transform);
            Step(_rng.Next(5, 40));
        }
        // Otherwise the controls are kept, and later turns play on while a character or car is
        // driven.
        if (_rng.NextDouble() < 0.7)
            Press(Key.Escape);
    }

    private void Menu()
    {
        // Escape is the other way in when the button is missing or covered.
        if (!TapButton(_menus?.Buttons.GetValueOrDefault("game.menu")))
            Press(Key.Escape);
        Step(30);
        for (var i = _rng.Next(0, 4); i > 0; i--)
            TapWidget();
        Step(20);
    }

    private void ChangeSettings()
    {
        if (_menus is null)
            return;
        if (!_menus.Settings.gameObject.activeInHierarchy)
        {
            // Opened by a direct call, so the settings get their turn from whatever screen the
            // game is on.
            _menus.StartMenu.ShowSettings();
            Step(5);
        }
        // The panel is tested before each round, as the widget just used may have closed it.
        for (var i = _rng.Next(1, 6); i > 0 && _menus.Settings.gameObject.activeInHierarchy; i--)
            UseWidget(_menus.Settings.transform);
        if (_rng.NextDouble() < 0.7)
            TapButton(_menus.Buttons.GetValueOrDefault("settings.close"));
    }

    private void Keys()
    {
        for (var i = _rng.Next(1, 5); i > 0; i--)
        {
            // Seven in ten come from the play keys; the rest may be any key at all, including ones
            // that open menus or do nothing.
            var key = _rng.NextDouble() < 0.7 ? PlayKeys[_rng.Next(PlayKeys.Length)] : AnyKey[_rng.Next(AnyKey.Length)];
            Press(key, _rng.Next(1, 60));
        }
        if (_rng.NextDouble() < 0.3)
        {
            // Gives -3 to 3, as the upper bound is left out; 0 is possible.
            Host.Scroll(_rng.Next(-3, 4));
            Step();
        }
    }

    private void Look()
    {
        // Starts in the play zone and moves by up to 400 px on each axis.
        var from = PlayPoint();
        Drag(from, Jitter(from, 400f), _rng.Next(5, 60));
    }

    private void Resize()
    {
        (_width, _height) = Screens[_rng.Next(Screens.Length)];
        // The host has to follow the fields at once, or touches would be aimed at a screen of
        // another size. The frames after it let the layout settle.
        Host.SetScreenSize(_width, _height);
        Step(30);
    }

    private void Reload()
    {
        Reloads++;
        Runtime.SceneManager.LoadScene(SandboxScene.BuildIndex);
        // The Bind that closes this step finds the parts of the new scene before the next turn.
        Step(2);
    }

    public void Dispose() => Host.Dispose();
}
