/*
 * Lets the core tests read callback order as plain text such as "r.Awake". Recorders given the
 * same Journal list write into it in the order they are called, and Tag tells them apart.
 */
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "r";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnFixed;

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");

    protected override void FixedUpdate()
    {
        // Noted before the hook runs, so whatever the hook creates is journalled after the
        // callback that caused it.
        Note("FixedUpdate");
        OnFixed?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
