using System.Collections;
using Thumbkart.Platform;

namespace Thumbkart.Platform.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal so tests can assert on the order.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Id = "r";
    public Action<Recorder>? OnUpdate;

    private void Note(string step) => Journal.Add($"{Id}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour with no per-frame steps, to host routines.</summary>
internal sealed class RoutineHost : Behaviour
{
    public IEnumerator Run(IEnumerator inner) => inner;
}
