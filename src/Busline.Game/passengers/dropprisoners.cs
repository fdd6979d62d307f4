using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The prisoners' drop-off stop. When the bus drives in it is held for 7 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the group gets off and walks away.
/// </summary>
public sealed class dropprisoners : Component
{
    private static readonly WaitSeconds DroppingOff = new(7f);

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The group is leaving the bus.</summary>
    public static bool check;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcamera;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    protected override void Start() => check = false;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(StopSteps.Player)) return;
        StopSteps.Show(animcamera);
        StopSteps.Hide(drivecamera);
        StopSteps.Hide(drivecanvas);
        car = other;
        StopSteps.Freeze(car);
        StopSteps.SwitchOffCollider(SceneObject);
        StopSteps.HideMarkers(SceneObject);
        check = true;
        StartSequence(actove());
    }

    private IEnumerator actove()
    {
        yield return DroppingOff;
        StopSteps.Release(car);
        StopSteps.Hide(animcamera);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
        check = false;
    }
}
