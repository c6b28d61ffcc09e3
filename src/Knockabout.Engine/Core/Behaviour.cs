using System.Collections;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Core;

/// <summary>
/// A component with an enabled flag and the frame callbacks. Override only what you need: the runtime
/// calls Update, FixedUpdate and LateUpdate only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsRuntimeEnabled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartPending { get; set; }

    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        IsRuntimeEnabled = false;
        IsStarted = false;
        StartPending = false;
        UpdateSlot = FixedUpdateSlot = LateUpdateSlot = -1;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var go = gameObject;
            if (go is null || !go.activeInHierarchy || !IsAwake)
                return;
            if (value)
                go.runtime!.EnableBehaviour(this);
            else
                go.runtime!.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => IsRuntimeEnabled;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    // Contacts (delivered by the physics layer after each step).
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    // Pointer events on this object's colliders or widget; drag and up go to the object that got the down.
    protected virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    protected virtual void OnPointerDrag(PointerEventData eventData)
    {
    }

    protected virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>Starts a timed routine; it runs at once up to its first <c>yield</c>.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
            Runtime.Routines.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (gameObject?.runtime is { } rt)
            rt.Routines.StopAll(this);
    }

    // The engine calls the callbacks through these, so game code overrides them as plain protected methods.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnPointerDown(PointerEventData eventData) => OnPointerDown(eventData);

    internal void CallOnPointerDrag(PointerEventData eventData) => OnPointerDrag(eventData);

    internal void CallOnPointerUp(PointerEventData eventData) => OnPointerUp(eventData);
}
