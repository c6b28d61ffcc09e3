/*
 * Runs a scripted throwing lesson: button clicks and the prop's hint event move the pointing hand
 * on, while Update polls for the hint, the throw input and the targets' distances. Start binds the
 * catalogue buttons and records where the targets stand, so buttons the spawner adds later are not
 * bound. Either the throw count or the targets can start Final, which reads _isWin only after its
 * wait, shows a panel and leaves the scene load to EducationEnd.
 */
using System.Collections;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// The first tutorial: choose a prop from the catalogue, tap to create it, close the catalogue choice,
/// take the prop and throw it to knock three targets away. Throwing decides: two seconds after the
/// third frame of the throw input the targets must all be away, or the tutorial starts again.
/// </summary>
public sealed class FirstEducation : Behaviour
{
    public const float KnockedAway = 3f, Judging = 2f;
    public const int ThrowFrames = 3;

    public VirtualCamera? _startCamera;
    public VirtualCamera? _educationCamera;
    public ButtonsSpawner? _buttonsSpawner;
    public PlayerInput? _playerInput;
    public HandHint? _handEnducationAnimator;
    public Button? _stopCraftButton;
    public GameObject? _winPanel;
    public GameObject? _retryPanel;
    public Transform? _1objectWinTrigger;
    public Transform? _2objectWinTrigger;
    public Transform? _3objectWinTrigger;

    private readonly Vector3[] _startPositions = new Vector3[3];
    private readonly List<Button> _boundEntries = new();
    /// <summary>
    /// Counts frames in which Update saw PressThrow true, not separate throws.
    /// </summary>
    private int _throwCount;
    private int _count;
    private EducationObjectArrow? _sphereEducation;
    private bool _isWin;
    private bool _winStarted;

    public int ThrowCount => _throwCount;

    public bool IsWin => _isWin;

    protected override void OnEnable() => _stopCraftButton?.onClick.AddListener(Need5Step);

    protected override void OnDisable()
    {
        _stopCraftButton?.onClick.RemoveListener(Need5Step);
        Unbind();
        if (_sphereEducation is not null)
            _sphereEducation.Deactive -= Need7Step;
    }

    protected override void Start()
    {
        _count = -1;
        if (_startCamera is not null)
            _startCamera.Priority = 0;
        if (_educationCamera is not null)
            _educationCamera.Priority = 1;
        if (_buttonsSpawner is not null)
            for (var i = 0; i < 3 && i < _buttonsSpawner.CreaterObjectButtons.Count; i++)
                if (_buttonsSpawner.CreaterObjectButtons[i]._button is { } b)
                {
                    b.onClick.AddListener(OnFirstShopClick);
                    _boundEntries.Add(b);
                }
        var targets = Targets;
        // A missing target gets a zero position that is never compared, because AllKnockedAway
        // fails on the null first.
        for (var i = 0; i < 3; i++)
            _startPositions[i] = targets[i]?.position ?? Vector3.Zero;
    }

    private Transform?[] Targets => [_1objectWinTrigger, _2objectWinTrigger, _3objectWinTrigger];

    public void OnFirstShopClick()
    {
        _handEnducationAnimator?.SetBool(HandHint.Need3Step, true);
        Unbind();
    }

    private void Unbind()
    {
        foreach (var b in _boundEntries)
            b.onClick.RemoveListener(OnFirstShopClick);
        _boundEntries.Clear();
    }

    protected override void Update()
    {
        // The search repeats each frame until a hint turns up; from then on only that one is
        // followed.
        if (_sphereEducation is null && FindObjectOfType<EducationObjectArrow>() is { } hint)
        {
            // the created tutorial prop brings its hint along
            _sphereEducation = hint;
            hint.Deactive += Need7Step;
            _handEnducationAnimator?.SetBool(HandHint.Need5Step, true);
        }
        if (_playerInput is { PressThrow: true })
        {
            Log.Info("345");
            _handEnducationAnimator?.gameObject.SetActive(false);
            _throwCount++;
            // Equality, not at-least, so the fourth and later throw frames do not start Final
            // again.
            if (_throwCount == ThrowFrames)
                StartCoroutine(Final());
        }
        if (AllKnockedAway())
        {
            // Stays set even if a target rolls back, so targets knocked away during Final's wait
            // still count as a win.
            _isWin = true;
            if (!_winStarted)
            {
                _winStarted = true;
                StartCoroutine(Final());
            }
        }
    }

    /// <summary>
    /// Measures straight-line distance from the recorded start in any direction, falling included.
    /// Exactly 3 is not enough, and one unassigned target rules out a win.
    /// </summary>
    private bool AllKnockedAway()
    {
        var targets = Targets;
        for (var i = 0; i < 3; i++)
            if (targets[i] is not { } t || Vector3.Distance(t.position, _startPositions[i]) <= KnockedAway)
                return false;
        return true;
    }

    /// <summary>
    /// Acts once: _count goes from -1 to 0 on the first call and runs the step; a later call,
    /// possible after OnEnable adds the listener again, makes it 1 and returns.
    /// </summary>
    public void Need5Step()
    {
        _count++;
        if (_count != 0)
            return;
        // the catalogue choice is closed: the hint over the prop takes over from the hand
        SetHandAlpha(0f);
        _sphereEducation?.ActiveCanvas();
        _stopCraftButton?.onClick.RemoveListener(Need5Step);
    }

    /// <summary>
    /// The hint raises its event on both taking and letting go, so this can run repeatedly with the
    /// same result. Once a throw has deactivated the hand object, restoring alpha does not bring it
    /// back.
    /// </summary>
    public void Need7Step()
    {
        SetHandAlpha(1f);
        _handEnducationAnimator?.SetBool(HandHint.Need7Step, true);
    }

    private void SetHandAlpha(float alpha)
    {
        if (_handEnducationAnimator?.GetComponent<CanvasGroup>() is { } group)
            group.alpha = alpha;
    }

    private IEnumerator Final()
    {
        yield return new WaitForSeconds(Judging);
        if (_isWin)
        {
            _winPanel?.SetActive(true);
            yield return EducationEnd.BackToSandbox(this);
        }
        else
        {
            _retryPanel?.SetActive(true);
            yield return EducationEnd.Retry(this);
        }
    }
}
