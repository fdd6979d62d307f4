using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The second passenger stop of a route: as the first, for 5 s of game time, and while its flag
/// <see cref="checkur"/> is raised passengers also leave the bus here.
/// </summary>
public sealed class pickupcodestop2 : HoldingStop
{
    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>Guidance arrow of the leg that ends here; hidden on entry.</summary>
    public SceneObject? arrowpoiting2;

    /// <summary>Guidance arrow of the next leg; shown on entry.</summary>
    public SceneObject? arrowpoiting3;

    /// <summary>Passengers are boarding (and leaving) at the second stop.</summary>
    public static bool checkur;

    public SceneObject? animcam;
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    public pickupcodestop2() : base(holdSeconds: 5f) { }

    protected override ref bool Flag => ref checkur;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcam;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    /// <summary>The stop's camera comes up, the guidance moves on to the next leg, then the driving view goes.</summary>
    protected override void TakeView()
    {
        Show(animcam);
        Hide(arrowpoiting2);
        Show(arrowpoiting3);
        Hide(drivecamera);
        Hide(drivecanvas);
    }
}
