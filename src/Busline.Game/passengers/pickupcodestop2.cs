using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The second passenger stop of a route: as the first, for 5 s of game time, and while its flag
/// <see cref="checkur"/> is raised passengers also leave the bus here.
/// </summary>
public sealed class pickupcodestop2 : Component
{
    private static readonly WaitSeconds Boarding = new(5f);

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>Guidance arrow of the leg that ends here; hidden on entry.</summary>
    public SceneObject? arrowpoiting2;

    /// <summary>Guidance arrow of the next leg; shown on entry.</summary>
    public SceneObject? arrowpoiting3;

    /// <summary>Passengers are boarding (and leaving) at the second stop.</summary>
    public static bool checkur;

    public SceneObject? animcam;
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    protected override void Start() => checkur = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(StopSteps.Player)) return;
        StopSteps.Show(animcam);
        StopSteps.Hide(arrowpoiting2);
        StopSteps.Show(arrowpoiting3);
        StopSteps.Hide(drivecamera);
        StopSteps.Hide(drivecanvas);
        car = other;
        StopSteps.Freeze(car);
        StopSteps.SwitchOffCollider(SceneObject);
        StopSteps.HideMarkers(SceneObject);
        checkur = true;
        StartSequence(actove());
    }

    private IEnumerator actove()
    {
        yield return Boarding;
        StopSteps.Release(car);
        StopSteps.Hide(animcam);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
        checkur = false;
    }
}
