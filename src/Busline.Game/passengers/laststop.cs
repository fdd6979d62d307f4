using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The last stop of a passenger route. When the bus drives in it is held for 5 s of game time under the stop's
/// camera while <see cref="checkuur"/> is raised and the passengers get off; they lower the flag themselves 4 s in.
/// </summary>
public sealed class laststop : Component
{
    private static readonly WaitSeconds DroppingOff = new(5f);

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The passengers are leaving at the last stop.</summary>
    public static bool checkuur;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcam;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    protected override void Start() => checkuur = false;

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
        checkuur = true;
        StartSequence(actove());
    }

    private IEnumerator actove()
    {
        yield return DroppingOff;
        StopSteps.Release(car);
        StopSteps.Hide(animcam);
        StopSteps.Show(drivecamera);
        StopSteps.Show(drivecanvas);
        checkuur = false;
    }
}
