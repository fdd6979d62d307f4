using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The foreigners' pick-up stop. When the bus drives in it is held for 5 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the visitors walk aboard; the stop drops out of the guidance (its tag
/// becomes "no") and, when the bus is released, shows <see cref="checkpointcomplete"/>. A level left during
/// boarding leaves the flag raised, so the stop lowers it again when it starts.
/// </summary>
public sealed class pickforeigners : HoldingStop
{
    /// <summary>Shown once the foreigners are aboard.</summary>
    public SceneObject? checkpointcomplete;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? checkpointcamera;

    /// <summary>The foreigners are boarding.</summary>
    public static bool check;

    public pickforeigners() : base(holdSeconds: 5f, stopCameraLast: true) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => checkpointcamera;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    protected override void OnBusHeld() => SceneObject.Tag = "no";

    protected override void OnBusReleased() => Show(checkpointcomplete);
}
