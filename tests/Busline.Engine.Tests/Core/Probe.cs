/*
 * Helpers for the scene and frame tests. Probe writes a line such as "a.update" to a journal for
 * the hooks it overrides, and FakePhysics gives a scene a physics step with a known result. Probes
 * that share one list leave a single record of the order between objects.
 */
using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Engine.Tests.Engine;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a list of the probe's own; tests that need a common order replace it with a shared
    /// one.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    private void Log(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() => Log("awake");
    protected internal override void OnEnable() => Log("enable");
    protected internal override void OnDisable() => Log("disable");
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback sets off appears
    /// after it in the journal.
    /// </summary>
    protected internal override void Start() { Log("start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Log("update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Log("late");
    protected internal override void OnTriggerEnter(SceneObject other) => Log("trigger:" + other.Name);
    protected internal override void OnRemoved() => Log("removed");

    /// <summary>
    /// Being an iterator, it does nothing until it is run as a sequence, and it logs only once the
    /// wait is over.
    /// </summary>
    public IEnumerator WaitThenLog(float seconds, string what)
    {
        yield return new WaitSeconds(seconds);
        Log(what);
    }

    public void Ping() => Log("ping");
}

/// <summary>A stand-in physics world that raises one trigger event per step.</summary>
internal sealed class FakePhysics : IScenePhysics
{
    public SceneObject? A, B;

    /// <summary>
    /// Does nothing until both objects are set. The elapsed time is ignored, so each call raises
    /// exactly one event, after the physics entry of A's active probes.
    /// </summary>
    public void Simulate(double gameSeconds)
    {
        if (A == null || B == null) return;
        foreach (var c in A.Components)
            if (c.IsActiveAndEnabled && c is Probe p) p.Journal.Add(p.Label + ".physics");
        A.SendTriggerEnter(B);
    }

    public void Dispose() { }
}
