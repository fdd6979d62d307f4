using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The first passenger stop of a route. When the bus drives in, the stop holds it for 5 s of game time: the bus is
/// frozen, the stop's own camera replaces the driving view, the guidance moves on to the next leg, the stop closes
/// and <see cref="check"/> is raised so that its passengers walk to the bus and board.
/// </summary>
public sealed class pickupcode : HoldingStop
{
    /// <summary>Guidance arrow of the leg that ends here; hidden on entry.</summary>
    public SceneObject? arrowpointing1;

    /// <summary>Guidance arrow of the next leg; shown on entry.</summary>
    public SceneObject? arrowpointing2;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>Passengers are boarding at the first stop.</summary>
    public static bool check;

    public SceneObject? animcam;
    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    public pickupcode() : base(holdSeconds: 5f) { }

    protected override ref bool Flag => ref check;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcam;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    /// <summary>This stop raises its flag first of all, then moves the guidance on, then swaps the view.</summary>
    protected override void TakeView()
    {
        check = true;
        Hide(arrowpointing1);
        Show(arrowpointing2);
        base.TakeView();
    }
}
