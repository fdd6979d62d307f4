using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The last stop of a passenger route. When the bus drives in it is held for 5 s of game time under the stop's
/// camera while <see cref="checkuur"/> is raised and the passengers get off; they lower the flag themselves 4 s in.
/// </summary>
public sealed class laststop : HoldingStop
{
    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The passengers are leaving at the last stop.</summary>
    public static bool checkuur;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcam;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    public laststop() : base(holdSeconds: 5f) { }

    protected override ref bool Flag => ref checkuur;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcam;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;
}
