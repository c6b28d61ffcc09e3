/*
 * Drives a two-stage lesson by polling the container's counts in Update. Enough red barrels end
 * the first stage, which replaces the catalogue with a single new entry; a grenade ends the
 * second, which activates the constructions and starts the Result coroutine. A flag per stage
 * makes it fire once. Start records the target's position and binds the first entry, so the
 * spawner must already be filled by then for that entry's press to be noticed.
 */
using System.Collections;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// The third tutorial: set out five red barrels, then one grenade. The grenade brings the structures
/// down; seven seconds later the target must have been blown away, or the tutorial starts again.
/// </summary>
public sealed class ThirdEducation : Behaviour
{
    public const int BarrelsNeeded = 5;
    public const float TargetMoved = 2f, Judging = 7f, Celebrating = 5f;

    public Construction? _construection1;
    public Construction? _construction2;
    public ConfigureButton? _configureButton2;
    public ButtonsSpawner? _buttonSpawner;
    public ObjectContainer? _container;
    public GameObject? _targets;
    public GameObject? _targetFinal;
    public Transform? _triggerWinObject;
    public Shop? _shop;
    public GameObject? _hand;
    public GameObject? _winPanel;
    public GameObject? _retryPanel;

    private bool _finalOneStep;
    private bool _finalTwoStep;
    private Vector3 _triggerWinObjectStartPosition;
    /// <summary>
    /// Both buttons are remembered so that each listener comes off the button it was added to, even
    /// after the spawner has replaced its entries.
    /// </summary>
    private Button? _firstEntry;
    private Button? _secondEntry;

    public bool FinalOneStep => _finalOneStep;

    public bool FinalTwoStep => _finalTwoStep;

    protected override void Start()
    {
        _firstEntry = Bind(OnClick);
        _hand?.SetActive(true);
        _triggerWinObjectStartPosition = _triggerWinObject?.position ?? Vector3.Zero;
    }

    protected override void OnDisable()
    {
        _firstEntry?.onClick.RemoveListener(OnClick);
        _secondEntry?.onClick.RemoveListener(OnClick2);
    }

    /// <summary>
    /// Attaches the listener to whichever entry is first in the spawner at the moment of the call,
    /// and returns that button for later removal. The result is null when there is no entry or the
    /// entry has no button.
    /// </summary>
    private Button? Bind(Action listener)
    {
        if (_buttonSpawner is not { CreaterObjectButtons.Count: > 0 } spawner || spawner.CreaterObjectButtons[0]._button is not { } b)
            return null;
        b.onClick.AddListener(listener);
        return b;
    }

    public void OnClick()
    {
        _targets?.SetActive(true);
        _hand?.SetActive(false);
    }

    public void OnClick2()
    {
        _targetFinal?.SetActive(true);
        _hand?.SetActive(false);
    }

    protected override void Update()
    {
        if (_container is null)
            return;
        // A count that jumps from four to six between two frames still passes. The flag stays set,
        // so removing barrels afterwards does not bring the stage back.
        if (!_finalOneStep && _container._currentRedBarrel >= BarrelsNeeded)
        {
            _finalOneStep = true;
            if (_buttonSpawner is not null && _configureButton2 is not null)
            {
                // The order matters: the listener comes off while the old entry is still there,
                // FillContainer then destroys that entry, and Bind has to come last to find the
                // new one in first place.
                _firstEntry?.onClick.RemoveListener(OnClick);
                _buttonSpawner.FillContainer([_configureButton2]);
                _secondEntry = Bind(OnClick2);
                // the new entry's counter reads right at once
                _container.CounterInit();
            }
            _targets?.SetActive(false);
            _hand?.SetActive(true);
            // the hand now asks for the grenade
            _hand?.GetComponent<HandHint>()?.SetBool(HandHint.Need3Step, true);
        }
        if (!_finalTwoStep && _container._currentGranata == 1)
        {
            _finalTwoStep = true;
            _construection1?.Activate();
            _construction2?.Activate();
            _targetFinal?.SetActive(false);
            StartCoroutine(Result());
            _shop?.Show();
        }
    }

    private IEnumerator Result()
    {
        yield return new WaitForSeconds(Judging);
        // Measured after the seven-second wait: a target 1.9 from its start takes this branch,
        // while one at exactly 2 does not.
        if (_triggerWinObject is not null && Vector3.Distance(_triggerWinObject.position, _triggerWinObjectStartPosition) < TargetMoved)
        {
            _retryPanel?.SetActive(true);
            StartCoroutine(EducationEnd.Retry(this));
        }
        yield return new WaitForSeconds(Celebrating);
        _winPanel?.SetActive(true);
        yield return EducationEnd.BackToSandbox(this);
    }
}
