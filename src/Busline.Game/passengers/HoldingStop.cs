using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// A stop that takes the bus out of the player's hands for a while: when the bus drives in, the stop freezes it, shows
/// its own camera instead of the driving view, switches its trigger off and hides its four ground markers (so it serves
/// once per level run) and raises its class's phase flag for the walkers. When the hold is over it releases the bus,
/// gives the driving view back and lowers the flag. Each stop class keeps its own fields and flag; the members below
/// map onto them.
/// </summary>
public abstract class HoldingStop : Component
{
    /// <summary>Tag of the player's bus.</summary>
    private const string Player = "Player";

    /// <summary>Number of marker children a stop hides on entry (children after them stay as they are).</summary>
    private const int MarkerCount = 4;

    private readonly WaitSeconds _hold;
    private readonly bool _stopCameraLast;

    /// <param name="holdSeconds">Seconds of game time the bus is held.</param>
    /// <param name="stopCameraLast">The driving view goes before the stop's camera comes up (the group pick-ups).</param>
    protected HoldingStop(float holdSeconds, bool stopCameraLast = false)
    {
        _hold = new WaitSeconds(holdSeconds);
        _stopCameraLast = stopCameraLast;
    }

    /// <summary>The class-wide phase flag of the stop's class.</summary>
    protected abstract ref bool Flag { get; }

    /// <summary>The stop's field that keeps the bus that entered.</summary>
    protected abstract ref SceneObject? Bus { get; }

    /// <summary>The stop's cinematic camera.</summary>
    protected abstract SceneObject? StopCamera { get; }

    protected abstract SceneObject? DriveCamera { get; }

    protected abstract SceneObject? DriveCanvas { get; }

    /// <summary>Lowers the flag when the stop starts: a level left during a hold would have left it raised.</summary>
    protected override void Start() => Flag = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(Player)) return;
        TakeView();
        Bus = other;
        other.GetComponent<RigidBody>()?.FreezeAll();
        var collider = SceneObject.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        for (int i = 0; i < MarkerCount && i < SceneObject.ChildCount; i++)
        {
            var renderer = SceneObject.GetChild(i).GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
        }
        OnBusHeld();
        Flag = true;
        StartSequence(actove());
    }

    /// <summary>Swaps the driving view for the stop's camera.</summary>
    protected virtual void TakeView()
    {
        if (!_stopCameraLast) Show(StopCamera);
        Hide(DriveCamera);
        Hide(DriveCanvas);
        if (_stopCameraLast) Show(StopCamera);
    }

    /// <summary>What a stop does beyond the common steps once the bus stands still.</summary>
    protected virtual void OnBusHeld() { }

    /// <summary>What a stop does right after the bus is released, before the driving view returns.</summary>
    protected virtual void OnBusReleased() { }

    /// <summary>The last step of the hold: the walkers stop walking.</summary>
    protected virtual void OnDone() => Flag = false;

    private IEnumerator actove()
    {
        yield return _hold;
        // Every axis comes free, whatever the scene had frozen before the stop.
        Bus?.GetComponent<RigidBody>()?.Release();
        OnBusReleased();
        Hide(StopCamera);
        Show(DriveCamera);
        Show(DriveCanvas);
        OnDone();
    }

    protected static void Show(SceneObject? obj) => obj?.SetActive(true);

    protected static void Hide(SceneObject? obj) => obj?.SetActive(false);
}
