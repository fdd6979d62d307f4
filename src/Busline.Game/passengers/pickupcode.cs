using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The first passenger stop of a route. When the bus drives in, the stop holds it for 5 s of game time: the bus is
/// frozen, the stop's own camera replaces the driving view, the guidance moves on to the next leg, the stop closes
/// and <see cref="check"/> is raised so that its passengers walk to the bus and board.
/// </summary>
public sealed class pickupcode : Component
{
    private static readonly WaitSeconds Boarding = new(5f);

    /// <summary>Guidance arrow of the leg that ends here; hidden on entry.</summary>
    public SceneObject? arrowpointing1;

    /// <summary>Guidance arrow of the next leg; shown on entry.</summary>
    public SceneObject? arrowpointing2;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>Passengers are boarding at the first stop.</summary>
    public static bool check;

    public SceneObject? animcam;
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    protected override void Start() => check = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(StopSteps.Player)) return;
        check = true;
        StopSteps.Hide(arrowpointing1);
        StopSteps.Show(arrowpointing2);
        StopSteps.Show(animcam);
        StopSteps.Hide(drivecamera);
        StopSteps.Hide(drivecanvas);
        car = other;
        StopSteps.Freeze(car);
        StopSteps.SwitchOffCollider(SceneObject);
        StopSteps.HideMarkers(SceneObject);
        StartSequence(actove());
    }

    private IEnumerator actove()
    {
        yield return Boarding;
        StopSteps.Release(car);
        StopSteps.Hide(animcam);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
        check = false;
    }
}
