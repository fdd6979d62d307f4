using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The students' drop-off stop. When the bus drives in it is held for 7 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the group gets off and walks away.
/// </summary>
public sealed class dropstudents : HoldingStop
{
    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The group is leaving the bus.</summary>
    public static bool check;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcamera;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    public dropstudents() : base(holdSeconds: 7f) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcamera;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;
}
