/*
 * Turns a craft press into one new object in the scene. SetSelectObject stores the templates to
 * pick from and the button to outline; Update then waits for a press while crafting is allowed and
 * passes it to Spawn, which casts a ray through the pressed point, places a copy and reports it.
 * ChangeWork, driven by the game mode's event, switches crafting on or off and drops the selection
 * when the characters leave Peace.
 */
using Analytics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Input;

/// <summary>
/// Creates the catalogue's chosen object where the player taps: on the surface under the finger,
/// facing the camera, or in mid-air at the end of its reach; one random template of the entry per tap.
/// </summary>
public sealed class TapSpawner : Behaviour
{
    private const float _correctionAngle = 180f;

    // scene settings
    public float _raylenght = 60f;
    public Camera? _camera;
    public PlayerInput? _playerInput;
    public ObjectContainer? _container;
    public int _charactersMask = 1000;
    public GameMode? _gameMode;

    // working state
    private List<CreatbleObject>? _selectObjects;
    private CreaterObjectButton? _createrObjectButton;
    private Ray _ray;
    private RaycastHit _raycastHit;
    /// <summary>
    /// True from the start, so with no game mode, or before its first ChangeState, tapping already
    /// creates objects.
    /// </summary>
    private bool _isWork = true;

    public event Action? IsSelected;

    public IReadOnlyList<CreatbleObject>? SelectObjects => _selectObjects;

    public CreaterObjectButton? CurrentButton => _createrObjectButton;

    public bool IsWork => _isWork;

    /// <summary>The last object created, for whoever wants to follow it.</summary>
    public GameObject? LastSpawned { get; private set; }

    /// <summary>After an object is created and counted (the undo history hears it).</summary>
    public event Action<GameObject>? Spawned;

    protected override void OnEnable()
    {
        // OnDisable unsubscribes from whatever _gameMode holds at that time, so the field must be
        // set before enabling and not swapped while enabled.
        if (_gameMode is not null)
            _gameMode.ChangeState += ChangeWork;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= ChangeWork;
    }

    public void SetSelectObject(List<CreatbleObject> creatableObjects, CreaterObjectButton? createrObjectButton)
    {
        // Checked before anything changes: a rejected list leaves the earlier selection and its
        // outline as they were.
        if (creatableObjects is null || creatableObjects.Count == 0)
            throw new NullReferenceException("������ ������: creatableObjects");
        // The caller's list is kept, not copied, so later changes to it alter what a tap can
        // create.
        _selectObjects = creatableObjects;
        _createrObjectButton?.DisactivOutline();
        // The old outline goes off before the new one comes on, so choosing the same button again
        // leaves it lit.
        _createrObjectButton = createrObjectButton;
        _createrObjectButton?.ActiveOutline();
        GameAnalytics.gameAnalytics?.LogEvent("tap_craft");
        IsSelected?.Invoke();
    }

    public void ResetSelectObject()
    {
        _selectObjects = null;
        _createrObjectButton?.DisactivOutline();
        _createrObjectButton = null;
    }

    public void ChangeWork()
    {
        if (_gameMode is null)
            return;
        _isWork = _gameMode.StateGame == GameMode.State.Craft;
        if (_gameMode.StateGameCharacters != GameMode.StateCharacters.Peace)
            ResetSelectObject();
    }

    protected override void Update()
    {
        if (_playerInput is { IsCraftPressed: true } && _isWork && _selectObjects is { Count: > 0 })
            Spawn();
    }

    private void Spawn()
    {
        if (_gameMode is { StateGameCharacters: GameMode.StateCharacters.Fight or GameMode.StateCharacters.Dance })
            return;
        // Cannot be null here: Update calls Spawn only after matching a non-null _playerInput.
        var input = _playerInput!;
        if (_camera is not null)
        {
            _ray = _camera.ScreenPointToRay(input.InputSelectDelta);
            var template = _selectObjects![Random.Range(0, _selectObjects.Count)];
            // Without a container there is no limit on the count and the object is simply created.
            if (template is not null && (_container?.CheckCountObjects(template) ?? true))
            {
                var position = SpawnPoint(template.gameObject);
                var angles = template.transform.eulerAngles;
                // Pitch and roll come from the template; yaw is this object's own turned half
                // round, so at yaw 30 the copy gets -150 and looks back the opposite way.
                var rotation = Euler.ToQuaternion(angles.X, transform.eulerAngles.Y - _correctionAngle, angles.Z);
                var copy = Instantiate(template.gameObject, position, rotation);
                LastSpawned = copy;
                // Added before Spawned is raised, so listeners find the object already in the
                // container and in LastSpawned.
                _container?.Add(copy.GetComponent<CreatbleObject>()!);
                Spawned?.Invoke(copy);
            }
        }
        // Uses up the press even if the container refused or no camera is set; while the flag
        // stays true, Update calls Spawn again on the next frame.
        input.IsCraftPressed = false;
    }

    private Vector3 SpawnPoint(GameObject template)
    {
        if (!this.Physics().Raycast(_ray, out _raycastHit, _charactersMask, ~0)
            || Vector3.Distance(_raycastHit.point, transform.position) > _raylenght)
            return _ray.GetPoint(_raylenght);
        // Measured on the template because the position is needed before the copy exists.
        var halfHeight = RenderBounds.Of(template).extents.Y;
        // For a half height of 1, a floor hit at the origin gives (0, 1.6, 0), and a wall facing
        // +X gives (0.6, 1, 0).
        return _raycastHit.point + 0.6f * _raycastHit.normal + new Vector3(0, halfHeight, 0);
    }
}
