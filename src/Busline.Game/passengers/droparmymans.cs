using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Game.level;

namespace Busline.Game.passengers;

/// <summary>
/// The army officers' drop-off stop. When the bus drives in it is held for 7 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the officers get off; the two convoy vehicles halt where they are for
/// the rest of the level.
/// </summary>
public sealed class droparmymans : Component
{
    private static readonly WaitSeconds DroppingOff = new(7f);

    /// <summary>The convoy vehicles, each moved by a path mover.</summary>
    public SceneObject? armycar1;
    public SceneObject? armycar2;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The officers are leaving the bus.</summary>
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
        Halt(armycar1);
        Halt(armycar2);
        StartSequence(actove());
    }

    private static void Halt(SceneObject? vehicle)
    {
        var mover = vehicle?.GetComponent<BezierMover>();
        if (mover != null) mover.speed = 0f;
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
