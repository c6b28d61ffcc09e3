/*
 * Runs a throwing lesson from Update: it looks for a FightMover in the scene, then measures how
 * far the fighter's body and the target have moved from their recorded starting positions. Either
 * one passing its own threshold starts the Result coroutine, which waits and then reads the
 * target's distance to choose between ShowWin and the retry path. Start has to record the target's
 * position before Update runs, because the later distances are measured from it.
 */
using System.Collections;
using System.Globalization;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// The second tutorial: create a character and throw it at the target. Three seconds after the target
/// was knocked (or the character flew off) the target's place decides between a win and a retry.
/// </summary>
public sealed class SecondEducation : Behaviour
{
    public const float TargetMoved = 3f, CharacterThrown = 10f, Judging = 3f;

    public ButtonsSpawner? _spawnerButton;
    public HandHint? _animator;
    public GameObject? _winPanel;
    public GameObject? _retryPanel;
    public Shop? _shop;
    public Transform? _triggerWinObject;
    public GameObject? _c1;
    public GameObject? _c3;

    private Vector3 _triggerWinObjectStartPosition;
    private Vector3 _startCharacterPosition;
    private bool _hasCharacter;
    private FightMover? _character;
    private Transform? _characterBody;
    private Button? _boundEntry;
    private bool _targetJudged;
    /// <summary>
    /// Starts at a value no rounded distance can equal, so the first reading is logged.
    /// </summary>
    private long _loggedDistance = long.MinValue;

    public FightMover? Character => _character;

    protected override void Start()
    {
        if (_spawnerButton is { CreaterObjectButtons.Count: > 0 } spawner && spawner.CreaterObjectButtons[0]._button is { } b)
        {
            b.onClick.AddListener(OnClick);
            // Kept so that OnDisable removes the listener from this very button, even if the
            // spawner's list has changed since.
            _boundEntry = b;
        }
        _triggerWinObjectStartPosition = _triggerWinObject?.position ?? Vector3.Zero;
    }

    protected override void OnDisable() => _boundEntry?.onClick.RemoveListener(OnClick);

    public void OnClick() => _animator?.SetBool(HandHint.Need3Step, true);

    protected override void Update()
    {
        if (_character is null)
        {
            // Searches on each frame until a fighter exists. Setting _character then closes this
            // branch, so the hint and the shop are triggered once and the starting position is not
            // taken again.
            if (FindObjectOfType<FightMover>() is { } fighter)
            {
                _character = fighter;
                _characterBody = BodyOf(fighter);
                _animator?.SetBool(HandHint.Need5Step, true);
                _startCharacterPosition = _characterBody.position;
                // out of the way of the throw
                _shop?.Show();
            }
        }
        else if (!_character.IsDestroyed)
        {
            var distance = Vector3.Distance(_characterBody!.position, _startCharacterPosition);
            // Comparing whole numbers keeps the log short: going from 4.4 to 4.6 logs 5, while
            // going from 4.6 to 5.4 logs nothing.
            var rounded = (long)Math.Round(distance, MidpointRounding.ToEven);
            if (rounded != _loggedDistance)
            {
                _loggedDistance = rounded;
                Log.Info(rounded.ToString(CultureInfo.InvariantCulture));
            }
            if (distance > CharacterThrown && !_hasCharacter)
            {
                // Set once the body is more than 10 units away, so flying further does not start
                // this judging again.
                _hasCharacter = true;
                StartCoroutine(Result());
            }
        }
        // Tested outside the character branches, so a knocked target counts even when there is no
        // fighter or it has been destroyed.
        if (TargetDistance > TargetMoved && !_targetJudged)
        {
            _targetJudged = true;
            StartCoroutine(Result());
        }
    }

    // the fighter's own object stays where it was made; the body is what flies
    private static Transform BodyOf(FightMover fighter) =>
        fighter.GetComponentInParent<Character>()?._ragdoll?.muscleBodies is { Count: > 0 } bodies && bodies[0] is { } hips ? hips.transform : fighter.transform;

    /// <summary>
    /// Stays zero without a target, so the check in Update cannot fire, and a judging started by
    /// the thrown character takes the retry branch.
    /// </summary>
    private float TargetDistance => _triggerWinObject is null ? 0f : Vector3.Distance(_triggerWinObject.position, _triggerWinObjectStartPosition);

    private IEnumerator Result()
    {
        yield return new WaitForSeconds(Judging);
        // The distance is read again after the wait, so the resting place decides: a target that
        // passed 3.5 and rolled back to 2.9 means a retry, while exactly 3 wins.
        if (TargetDistance < TargetMoved)
        {
            _retryPanel?.SetActive(true);
            yield return new WaitForSeconds(EducationEnd.RetryDelay);
            _retryPanel?.SetActive(true);
            yield return EducationEnd.Retry(this);
        }
        else
            ShowWin();
    }

    public void Need7Step() => StartCoroutine(HideHints());

    private IEnumerator HideHints()
    {
        _c1?.SetActive(false);
        _c3?.SetActive(false);
        _shop?.gameObject.SetActive(false);
        _animator?.gameObject.SetActive(false);
        yield return new WaitForSeconds(3f);
        // Of the four objects hidden above, just this one comes back here.
        _c1?.SetActive(true);
    }

    public void ShowWin()
    {
        _winPanel?.SetActive(true);
        StartCoroutine(EducationEnd.BackToSandbox(this));
    }
}
