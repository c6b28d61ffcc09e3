using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// The removal tool: in remove mode a tapped removable object is deleted with a sound. A tap that
/// misses stays pending and removes whatever removable object next comes under that point.
/// </summary>
public sealed class ObjectDestroyer : Behaviour
{
    public PlayerInput? _playerInput;
    public Camera? _targetCamera;
    public int _layerMask = 1000;
    public float _rayLenght = 100f;
    public GameMode? _gameMode;
    public AudioClip? _destroyClip;
    public AudioSource? _audioSource;

    private IDestroyble? _selectObject;

    /// <summary>Just before a tapped object is removed, while it still stands where it was (the undo history hears it).</summary>
    public event Action<GameObject>? Removing;

    public void PlayDestroySound() => _audioSource?.PlayOneShot(_destroyClip);

    protected override void Update()
    {
        if (_playerInput is null || _gameMode is null)
            return;
        if (_gameMode.StateGameCharacters is GameMode.StateCharacters.Fight or GameMode.StateCharacters.Dance)
            return;
        if (_playerInput.IsRemove && _gameMode.StateGame == GameMode.State.Remove)
            GetRigidbodyFromMouseClick();
    }

    public void GetRigidbodyFromMouseClick()
    {
        if (_targetCamera is null || _playerInput is null)
            return;
        var ray = _targetCamera.ScreenPointToRay(_playerInput.InputSelectDelta);
        if (!this.Physics().Raycast(ray, out var hit, _layerMask, ~0))
            return;
        var go = hit.collider.gameObject;
        if (go.GetComponent<Rigidbody>() is null)
            return;
        _selectObject = go.GetComponent<IDestroyble>();
        if (_selectObject is null)
            return;
        if (Vector3.Distance(transform.position, go.transform.position) < _rayLenght)
        {
            Removing?.Invoke(go);
            Destroy(go);
            Runtime.GetSystem<ImpactFeel>().Puff(go.transform.position);
            PlayDestroySound();
            _playerInput.IsRemove = false;
        }
    }
}
