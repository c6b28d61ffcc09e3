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

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // Contacts (delivered by the physics layer after each step).
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    // Pointer events on this object's colliders or widget; drag and up go to the object that got the down.
    protected internal virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    protected internal virtual void OnPointerDrag(PointerEventData eventData)
    {
    }

    protected internal virtual void OnPointerUp(PointerEventData eventData)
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
}
