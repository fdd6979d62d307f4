using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Game.foundations;

namespace Busline.Game.passengers;

/// <summary>
/// A fuel stop or bus wash. When the bus drives in it is held for 7 s of game time under the stop's camera, 200 cash
/// is charged once (the balance may go below zero) and the service flag <see cref="checky"/> is raised for the
/// staff. The fuel attendants lower the flag themselves; the stop does not.
/// </summary>
public sealed class gasstationcode : Component
{
    /// <summary>What one service costs.</summary>
    private const int Price = 200;

    private static readonly WaitSeconds Servicing = new(7f);

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcam;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>This stop has charged its price.</summary>
    public bool che;

    /// <summary>The service is under way.</summary>
    public static bool checky;

    protected override void Start()
    {
        checky = false;
        che = false;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(StopSteps.Player)) return;
        StopSteps.Show(animcam);
        StopSteps.Hide(drivecamera);
        StopSteps.Hide(drivecanvas);
        car = other;
        StopSteps.Freeze(car);
        StopSteps.SwitchOffCollider(SceneObject);
        StopSteps.HideMarkers(SceneObject);
        if (!che)
        {
            var store = Context.Store;
            store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) - Price);
            che = true;
        }
        StartSequence(actove());
        checky = true;
    }

    private IEnumerator actove()
    {
        yield return Servicing;
        StopSteps.Release(car);
        StopSteps.Hide(animcam);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
    }
}
