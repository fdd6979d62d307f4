using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The students' pick-up stop. When the bus drives in it is held for 5 s of game time under the stop's
/// camera while <see cref="check"/> is raised and the group walks aboard. A level left during boarding leaves the
/// flag raised, so the stop lowers it again when it starts.
/// </summary>
public sealed class pickstudents : Component
{
    private static readonly WaitSeconds Boarding = new(5f);

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? checkpointcamera;

    /// <summary>The group is boarding.</summary>
    public static bool check;

    protected override void Start() => check = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(StopSteps.Player)) return;
        StopSteps.Hide(drivecamera);
        StopSteps.Hide(drivecanvas);
        StopSteps.Show(checkpointcamera);
        car = other;
        StopSteps.Freeze(car);
        StopSteps.SwitchOffCollider(SceneObject);
        StopSteps.HideMarkers(SceneObject);
        check = true;
        StartSequence(gg());
    }

    private IEnumerator gg()
    {
        yield return Boarding;
        StopSteps.Release(car);
        StopSteps.Hide(checkpointcamera);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
        check = false;
    }
}
