using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The prisoners' pick-up stop. When the bus drives in it is held for 5 s of game time under the stop's
/// camera while <see cref="check"/> is raised and the group walks aboard. A level left during boarding leaves the
/// flag raised, so the stop lowers it again when it starts.
/// </summary>
public sealed class pickprisoners : HoldingStop
{
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? checkpointcamera;

    /// <summary>The group is boarding.</summary>
    public static bool check;

    public pickprisoners() : base(holdSeconds: 5f, stopCameraLast: true) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => checkpointcamera;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;
}
