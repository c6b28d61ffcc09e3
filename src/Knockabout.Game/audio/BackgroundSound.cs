/*
 * Keeps one audio source in step with the game mode by two routes. The mode's change event,
 * subscribed only while the component is enabled, leads through OnChangeState to SetClip, which
 * switches at once. WantedClip answers the same question without acting, so MusicFeeder can start
 * a track that finishes rendering after its mode has begun. The fade is a separate coroutine that
 * lowers the volume, swaps the clip and raises the volume again up to _maxVolume.
 */
using System.Collections;
using Knockabout.Engine.Audio;
using Knockabout.Game.Core;

namespace Knockabout.Game.Audio;

/// <summary>
/// The background music: the menu theme on the main screen, and during play the track of what the
/// characters do (fight, monster, dance; silence in peace). Switches directly, or with a fade.
/// </summary>
public sealed class BackgroundSound : Behaviour
{
    public AudioClip? _danceSound;
    public AudioClip? _fightSound;
    public AudioClip? _mainScreenSound;
    public AudioClip? _characterMovementSound;
    public AudioClip? _monsterSound;
    /// <summary>
    /// Sets the fade's pace as seconds per unit of volume, so a fade lasts _timeDecay times
    /// _maxVolume: 0.3 s at full volume, 0.18 s at 0.6.
    /// </summary>
    public float _timeDecay = 0.3f;
    public GameMode? _gameMode;
    public float _maxVolume = 1f;
    private AudioSource? _audioSource;
    private Coroutine? _fadeRoutine;

    public AudioSource? Source => _audioSource;

    /// <summary>The track the current game mode asks for; null for silence.</summary>
    public AudioClip? WantedClip
    {
        get
        {
            if (_gameMode is null)
                return null;
            // The main screen is tested first and so wins over whatever the characters are doing;
            // OnChangeState keeps the same order, and the two mappings must change together.
            if (_gameMode.StateGame == GameMode.State.MainScreen)
                return _mainScreenSound;
            return _gameMode.StateGameCharacters switch
            {
                GameMode.StateCharacters.Fight => _fightSound,
                GameMode.StateCharacters.Monster => _monsterSound,
                GameMode.StateCharacters.Dance => _danceSound,
                _ => null,
            };
        }
    }

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += OnChangeState;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= OnChangeState;
    }

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        if (_audioSource is null || _gameMode is null || _gameMode.StateGame != GameMode.State.MainScreen)
            return;
        // Taken before any fade has touched the source, so that fades return to the volume it was
        // set up with; a start outside the main screen keeps the field's own value.
        _maxVolume = _audioSource.volume;
        _audioSource.clip = _mainScreenSound;
        _audioSource.Play();
    }

    public void OnChangeState()
    {
        if (_gameMode is null)
            return;
        if (_gameMode.StateGame == GameMode.State.MainScreen)
        {
            SetClip(_mainScreenSound);
            return;
        }
        switch (_gameMode.StateGameCharacters)
        {
            case GameMode.StateCharacters.Fight:
                SetClip(_fightSound);
                break;
            case GameMode.StateCharacters.Peace:
                // The clip stays on the stopped source; SetClip also checks isPlaying, so the same
                // track can start again after peace.
                _audioSource?.Stop();
                break;
            case GameMode.StateCharacters.Monster:
                SetClip(_monsterSound);
                break;
            case GameMode.StateCharacters.Dance:
                SetClip(_danceSound);
                break;
        }
    }

    /// <summary>Plays <paramref name="clip"/> from the start, unless it is already playing.</summary>
    public void SetClip(AudioClip? clip)
    {
        // Looked up on demand because a mode change or a finished track may arrive before Start
        // has run.
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource is null)
            return;
        if (_audioSource.clip == clip && _audioSource.isPlaying)
            return;
        _audioSource.clip = clip;
        _audioSource.Play();
    }

    public void StartChangeAudio(AudioClip? clip)
    {
        StopCoroutine(_fadeRoutine);
        _fadeRoutine = StartCoroutine(ChangeAudio(clip));
    }

    public IEnumerator ChangeAudio(AudioClip? clip)
    {
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource is null)
            yield break;
        var clock = 0f;
        while (_audioSource.volume > 0f)
        {
            clock += Time.deltaTime;
            // The start point is fixed and the clock grows, so the volume falls linearly: with
            // _maxVolume 1 and 0.15 s elapsed, the step is 0.5 and the volume 0.5.
            _audioSource.volume = MoveTowards(_maxVolume, 0f, clock / _timeDecay);
            yield return null;
        }
        // Swapped only once the volume has reached zero, so the cut between tracks is not heard.
        _audioSource.clip = clip;
        _audioSource.Play();
        clock = 0f;
        while (_audioSource.volume < _maxVolume)
        {
            clock += Time.deltaTime;
            _audioSource.volume = MoveTowards(0f, _maxVolume, clock / _timeDecay);
            yield return null;
        }
        _fadeRoutine = null;
    }

    /// <summary>
    /// Returns the target itself once the step covers the remaining gap, which lets the fade loops
    /// end on exactly 0 or _maxVolume.
    /// </summary>
    private static float MoveTowards(float from, float to, float delta) =>
        MathF.Abs(to - from) <= delta ? to : from + MathF.Sign(to - from) * delta;
}
