using Busline.Engine.Core;
using Busline.Game.level;

namespace Busline.Game.passengers;

/// <summary>
/// The army officers' drop-off stop. When the bus drives in it is held for 7 s of game time under the stop's camera
/// while <see cref="check"/> is raised and the officers get off; the two convoy vehicles halt where they are for
/// the rest of the level.
/// </summary>
public sealed class droparmymans : HoldingStop
{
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

    public droparmymans() : base(holdSeconds: 7f) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcamera;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    protected override void OnBusHeld()
    {
        Halt(armycar1);
        Halt(armycar2);
    }

    private static void Halt(SceneObject? vehicle)
    {
        var mover = vehicle?.GetComponent<BezierMover>();
        if (mover != null) mover.speed = 0f;
    }
}
