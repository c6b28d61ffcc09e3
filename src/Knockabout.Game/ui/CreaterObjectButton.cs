/*
 * Represents one catalogue entry, which Initialize supplies with its templates, spawner, type and
 * counting container. A press runs Active, which hands the templates and the entry itself to the
 * spawner and turns the outline on. The container's count event drives the counter text. That
 * subscription begins in Initialize, so counts can arrive before Start has hooked up the press;
 * OnDestroy ends both.
 */
using System.Globalization;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>One live catalogue entry: the icon, the "count/limit" counter, the selection outline and the press that chooses it.</summary>
public sealed class CreaterObjectButton : Behaviour
{
    public Image? _image;
    public Button? _button;
    public Text? _counter;
    public GameObject? _outline;
    public TapSpawner? _spawner;
    public List<CreatbleObject> _creatableObjects = new();
    public ObjectContainer? _objectContainer;

    public Type TypeObject { get; private set; }

    public void Initialize(Texture2D? sprite, List<CreatbleObject> creatableObjects, TapSpawner? spawner, Type typeObject, ObjectContainer? objectContainer)
    {
        // Letting go of the previous container first means a second Initialize does not leave the
        // entry subscribed twice or to the wrong container.
        if (_objectContainer is not null)
            _objectContainer.ChangeCountContainer -= CounterUpdate;
        _creatableObjects = creatableObjects;
        _spawner = spawner;
        TypeObject = typeObject;
        _objectContainer = objectContainer;
        if (_image is not null)
            _image.sprite = sprite;
        if (_objectContainer is not null)
            _objectContainer.ChangeCountContainer += CounterUpdate;
    }

    protected override void Start() => _button?.onClick.AddListener(Active);

    protected override void OnDestroy()
    {
        if (_objectContainer is not null)
            _objectContainer.ChangeCountContainer -= CounterUpdate;
        _button?.onClick.RemoveListener(Active);
    }

    public void Active()
    {
        _spawner?.SetSelectObject(_creatableObjects, this);
        ActiveOutline();
    }

    public void ActiveOutline() => _outline?.SetActive(true);

    public void DisactivOutline() => _outline?.SetActive(false);

    public void CounterUpdate(Type type, int maxCount, int currentCount)
    {
        // The event reports one type at a time, so counts of other types are ignored. The maximum
        // arrives first but is printed last: 5 and 2 become "2/5".
        if (type != TypeObject || _counter is null)
            return;
        _counter.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentCount, maxCount);
    }
}
