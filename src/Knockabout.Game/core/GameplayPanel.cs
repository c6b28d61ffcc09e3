using Analytics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Animals;
using Knockabout.Game.Characters;
using Knockabout.Game.Input;
using Knockabout.Game.Monsters;
using Knockabout.Game.UI;
using Knockabout.Game.Vehicles;

namespace Knockabout.Game.Core;

/// <summary>
/// Hands control of a character, car or animal to the player and takes it back: swaps the free-camera
/// panel for the direct-control panel (joystick, jump, dance, attack), makes the object's own camera
/// live, and on exit puts the free camera where that camera was.
/// </summary>
public sealed class GameplayPanel : Behaviour
{
    // scene settings
    public CanvasGroup? _playerPanel;
    public Joystick? _playerJoystic;
    public ShootButtonCharacter? _shootButton;
    public Button? _playerJumpButton;
    public Button? _danceButton;
    public Button? _attackButton;
    public CarMovementButton? _upButton;
    public CarMovementButton? _downButton;
    public CarMovementButton? _leftButton;
    public CarMovementButton? _rightButton;
    public CanvasGroup? _freeCameraPanel;
    public ObjectContainer? _container;
    public VirtualCamera? _mainCamera;
    public GameMode? _gameMode;
    public FreeCameraMouseTracker? _freeCameraMouseTracker;
    public MonsterSpawner? _monsterSpawner;
    public bool _education;

    /// <summary>Off where the menu keys hand Escape on, so a panel over the game takes it first.</summary>
    public bool _exitOnEscape = true;

    /// <summary>While on, a character taken goes to the pad player and the sandbox stays live.</summary>
    public CouchMode? _couch;

    // takeover state
    public ThirdPersonUserControl? _currentCharacterController;
    public Character? _currentCharacter;
    public CharacterHealth? _currentCharacterHealth;
    public VirtualCamera? _thirdPersonCamera;
    public CarObject? _currentCar;
    public Animal? _currentAnimal;

    protected override void OnEnable()
    {
        if (_container is null)
            return;
        _container.AddedChatacter += Subscribe;
        _container.AddedCar += CarSubscribe;
        _container.AddedAnimal += AnimalSubscribe;
    }

    protected override void OnDisable()
    {
        if (_container is null)
            return;
        _container.AddedChatacter -= Subscribe;
        _container.AddedCar -= CarSubscribe;
        _container.AddedAnimal -= AnimalSubscribe;
    }

    protected override void Update()
    {
        if (_exitOnEscape && Runtime.GetSystem<PlayerControls>().Action("Character", "Exit").WasPressedThisFrame())
            ExitToFreeCamera();
    }

    public void Subscribe(Character character) => character.Selected += OnSelected;

    public void CarSubscribe(CarObject car) => car.Selected += OnSelectedCar;

    public void AnimalSubscribe(Animal animal) => animal.Selected += OnSelectedAnimal;

    public void OnSelected(ThirdPersonUserControl? playerController, VirtualCamera? camera, Character character)
    {
        if (_couch is not null && _couch.Take(character, playerController, camera))
            return;
        if (_thirdPersonCamera is not null)
            DisableCharacterMovement();
        _currentCharacter = character;
        if (character.GetComponent<CreatbleObject>() is { } creatble)
            GameAnalytics.gameAnalytics?.LogEvent("choose_" + creatble.TypeObject.ToString().ToLowerInvariant());
        if (character.GetComponent<CharacterHealth>() is { } health)
        {
            if (!_education)
                _monsterSpawner?.StartSpawn(health);
            _currentCharacterHealth = health;
            health.Dead += OnDeadCharacter;
            _container?.InitMonststers(health);
        }
        EnableCharacterMovement(playerController, camera);
        DisableFreeCamera();
    }

    public void EnableCharacterMovement(ThirdPersonUserControl? playerController, VirtualCamera? camera)
    {
        Show(_playerPanel, true);
        _thirdPersonCamera = camera;
        if (camera is not null)
            camera.Priority = 1;
        _currentCharacterController = playerController;
        playerController?.Initialize(_playerJoystic, _playerJumpButton, _danceButton, _attackButton);
        _currentCharacter?.GetComponent<CharacterShooting>()?.Initialize(_shootButton, _playerJumpButton, _attackButton, _playerJoystic, _danceButton);
        _gameMode?.SetState(GameMode.State.CharacterMovement);
    }

    public void DisableFreeCamera()
    {
        Show(_freeCameraPanel, false);
        if (_mainCamera is not null)
            _mainCamera.Priority = 0;
    }

    public void EnableFreeCamera()
    {
        Show(_freeCameraPanel, true);
        if (_mainCamera is not null)
            _mainCamera.Priority = 1;
        GameAnalytics.gameAnalytics?.LogEvent("tap_exit_control");
    }

    public void DisableCharacterMovement()
    {
        _monsterSpawner?.Stop();
        if (_currentCharacterHealth is not null)
            _currentCharacterHealth.Dead -= OnDeadCharacter;
        if (_currentCharacter is { IsDestroyed: false })
        {
            _currentCharacter.Deselect();
            _currentCharacter.GetComponent<CharacterShooting>()?.Deactive();
        }
        Show(_playerPanel, false);
        if (_thirdPersonCamera is not null)
            _thirdPersonCamera.Priority = 0;
        _thirdPersonCamera = null;
        _currentCharacterController?.Disable();
        _currentCharacterController = null;
        _currentCharacter = null;
        _currentCharacterHealth = null;
        _gameMode?.SetState(GameMode.State.FreeCamera);
        _gameMode?.SetState(GameMode.StateCharacters.Peace);
        _container?.DiactiveMonsters();
    }

    public void OnSelectedCar(CarObject currentCar)
    {
        if (_currentCar is not null)
            DisableCarMovement();
        ShowCarButtons(true);
        if (currentCar.GetComponent<CreatbleObject>() is { } creatble)
            GameAnalytics.gameAnalytics?.LogEvent("choose_" + creatble.TypeObject.ToString().ToLowerInvariant());
        Show(_playerPanel, true);
        _currentCar = currentCar;
        currentCar.Initialize(_playerJoystic, _upButton, _downButton, _leftButton, _rightButton);
        DisableFreeCamera();
        _gameMode?.SetState(GameMode.State.CharacterMovement);
        _thirdPersonCamera = currentCar.VirtualCamera;
        ShowCharacterControls(false);
        Show(_playerJoystic, false);
    }

    public void DisableCarMovement()
    {
        _currentCar?.Deactive();
        _currentCar = null;
        _gameMode?.SetState(GameMode.State.FreeCamera);
        Show(_playerPanel, false);
        ShowCharacterControls(true);
        Show(_playerJoystic, true);
        _thirdPersonCamera = null;
        ShowCarButtons(false);
    }

    public void OnSelectedAnimal(Animal animal)
    {
        Show(_playerPanel, true);
        _currentAnimal = animal;
        animal.Initialize(_playerJumpButton, _playerJoystic);
        DisableFreeCamera();
        _gameMode?.SetState(GameMode.State.CharacterMovement);
        _thirdPersonCamera = animal.VirtualCamera;
        if (_thirdPersonCamera is not null)
            _thirdPersonCamera.Priority = 1;
        Show(_attackButton, false);
    }

    public void DisableAnimalMovement()
    {
        _currentAnimal?.Deactive();
        _currentAnimal = null;
        _gameMode?.SetState(GameMode.State.FreeCamera);
        Show(_playerPanel, false);
        ShowCharacterControls(true);
        _thirdPersonCamera = null;
    }

    public void ExitToFreeCamera()
    {
        EnableFreeCamera();
        if (_thirdPersonCamera is not null && _mainCamera is not null)
        {
            // the free camera carries on from the very view the player had
            var view = _thirdPersonCamera.transform;
            var euler = view.eulerAngles;
            var pitch = euler.X > 180f ? euler.X - 360f : euler.X;
            _mainCamera.transform.SetPositionAndRotation(view.position, Euler.ToQuaternion(pitch, euler.Y, 0f));
            _freeCameraMouseTracker?.SetMouseRotation(euler.Y, pitch);
        }
        if (_currentCharacter is not null)
            DisableCharacterMovement();
        if (_currentCar is not null)
            DisableCarMovement();
        if (_currentAnimal is not null)
            DisableAnimalMovement();
    }

    public void OnDeadCharacter()
    {
        if (_currentCharacter is not null)
            _currentCharacter.Selected -= OnSelected;
        if (_currentCharacterHealth is not null)
            _currentCharacterHealth.Dead -= OnDeadCharacter;
        ExitToFreeCamera();
    }

    // the jump, attack and shoot buttons belong to characters; cars and animals do without some of them
    private void ShowCharacterControls(bool shown)
    {
        Show(_playerJumpButton, shown);
        Show(_attackButton, shown);
        // the shoot button waits for the rifle: it stays hidden until a weapon user shows it, and keeps its own
        // touch blocking (it ignores touches while hidden)
        if (!shown)
            _shootButton?.Deactivate();
    }

    private void ShowCarButtons(bool shown)
    {
        Show(_upButton, shown);
        Show(_downButton, shown);
        Show(_leftButton, shown);
        Show(_rightButton, shown);
    }

    // A hidden panel must not swallow taps on the scene either, so blocking goes with visibility here.
    private static void Show(Component? widget, bool shown)
    {
        var group = widget as CanvasGroup ?? widget?.GetComponent<CanvasGroup>();
        if (group is null)
            return;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
