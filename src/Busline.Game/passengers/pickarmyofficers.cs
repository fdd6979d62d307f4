using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The army officers' pick-up stop. When the bus drives in it is held for 5 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the officers walk aboard; then the two army jeeps appear and
/// <see cref="check1"/> arms the convoy. Both flags are lowered when the stop starts, so neither a boarding cut
/// short nor a pick-up in an earlier level run carries over into this one.
/// </summary>
public sealed class pickarmyofficers : Component
{
    private static readonly WaitSeconds Boarding = new(5f);

    public SceneObject? armyjeep1;
    public SceneObject? armyjeep2;
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? checkpointcamera;

    /// <summary>The officers are boarding.</summary>
    public static bool check;

    /// <summary>The officers are aboard: the convoy trigger sets the convoy moving.</summary>
    public static bool check1;

    protected override void Start()
    {
        check = false;
        check1 = false;
    }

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
        StopSteps.Show(armyjeep1);
        StopSteps.Show(armyjeep2);
        check1 = true;
    }
}
