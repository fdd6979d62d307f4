using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The army officers' pick-up stop. When the bus drives in it is held for 5 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the officers walk aboard; then the two army jeeps appear and
/// <see cref="check1"/> arms the convoy. Both flags are lowered when the stop starts, so neither a boarding cut
/// short nor a pick-up in an earlier level run carries over into this one.
/// </summary>
public sealed class pickarmyofficers : HoldingStop
{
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

    public pickarmyofficers() : base(holdSeconds: 5f, stopCameraLast: true) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => checkpointcamera;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    protected override void Start()
    {
        base.Start();
        check1 = false;
    }

    protected override void OnDone()
    {
        base.OnDone();
        Show(armyjeep1);
        Show(armyjeep2);
        check1 = true;
    }
}
