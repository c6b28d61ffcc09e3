using Knockabout.Engine.Input;

namespace Knockabout.Game.Input;

/// <summary>
/// The player's input actions, built from the description embedded with the game. The desktop
/// W/A/S/D and arrow bindings to Move come after the touch ones.
/// </summary>
public sealed class PlayerNewInput
{
    private const string ResourceName = "Knockabout.Game.input.PlayerNewInput.json";

    public PlayerNewInput(InputState input)
    {
        asset = InputActionAsset.FromJson(Description, input);
        var map = asset.FindActionMap("FreeCamera", throwIfNotFound: true)!;
        FreeCamera = new FreeCameraActions(map);
    }

    /// <summary>The embedded JSON text.</summary>
    public static string Description
    {
        get
        {
            using var stream = typeof(PlayerNewInput).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new InvalidOperationException($"The input description '{ResourceName}' is missing from the game.");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    public InputActionAsset asset { get; }

    public FreeCameraActions FreeCamera { get; }

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>The FreeCamera map and its eight actions, looked up once by name.</summary>
    public sealed class FreeCameraActions
    {
        internal FreeCameraActions(InputActionMap map)
        {
            this.map = map;
            Move = map.FindAction("Move", true)!;
            Rotate = map.FindAction("Rotate", true)!;
            Up = map.FindAction("Up", true)!;
            Down = map.FindAction("Down", true)!;
            StartTocuh = map.FindAction("StartTocuh", true)!;
            PositionTouch = map.FindAction("PositionTouch", true)!;
            Throw = map.FindAction("Throw", true)!;
            LetGo = map.FindAction("LetGo", true)!;
        }

        public InputActionMap map { get; }

        public InputAction Move { get; }

        public InputAction Rotate { get; }

        public InputAction Up { get; }

        public InputAction Down { get; }

        public InputAction StartTocuh { get; }

        public InputAction PositionTouch { get; }

        public InputAction Throw { get; }

        public InputAction LetGo { get; }
    }
}
