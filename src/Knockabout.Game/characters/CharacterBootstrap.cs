/*
 * Each enabling looks up the game mode once and shares that one reference, first through the
 * character's fields and then through the movers' and user control's init calls, skipping
 * whichever of them is unassigned.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>Hands a spawned character the scene's game mode, its camera and its user control.</summary>
public sealed class CharacterBootstrap : Behaviour
{
    public Character? _character;
    public VirtualCamera? _camera;
    public ThirdPersonUserControl? _userControl;
    public FightMover? _fightMover;
    public DanceMover? _danceMover;
    public GameMode? _gameMode;

    public FightMover? FightMover => _fightMover;

    public Character? Chatacter => _character;

    protected override void OnEnable()
    {
        // If the search finds no game mode, the null is still passed on and replaces whatever the
        // character held before.
        _gameMode = FindObjectOfType<GameMode>();
        if (_character is not null)
        {
            _character._gameMode = _gameMode;
            _character._camera = _camera;
            _character._userControl = _userControl;
        }
        _danceMover?.Initialize(_gameMode);
        _fightMover?.Initialize(_gameMode);
        _userControl?.InitGameMode(_gameMode);
    }
}
