using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.passengers;

/// <summary>
/// A fuel stop or bus wash. When the bus drives in it is held for 7 s of game time under the stop's camera, 200 cash
/// is charged once (the balance may go below zero) and the service flag <see cref="checky"/> is raised for the
/// staff. The fuel attendants lower the flag themselves; the stop does not.
/// </summary>
public sealed class gasstationcode : HoldingStop
{
    /// <summary>What one service costs.</summary>
    private const int Price = 200;

    /// <summary>The bus that entered.</summary>
    public SceneObject? car;

    /// <summary>The stop's cinematic camera.</summary>
    public SceneObject? animcam;

    public SceneObject? drivecanvas;
    public SceneObject? drivecamera;

    /// <summary>This stop has charged its price.</summary>
    public bool che;

    /// <summary>The service is under way.</summary>
    public static bool checky;

    public gasstationcode() : base(holdSeconds: 7f) { }

    protected override ref bool Flag => ref checky;
    protected override ref SceneObject? Bus => ref car;
    protected override SceneObject? StopCamera => animcam;
    protected override SceneObject? DriveCamera => drivecamera;
    protected override SceneObject? DriveCanvas => drivecanvas;

    protected override void Start()
    {
        base.Start();
        che = false;
    }

    protected override void OnBusHeld()
    {
        if (che) return;
        var store = Context.Store;
        store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) - Price);
        che = true;
    }

    /// <summary>The attendants lower the service flag, not the stop.</summary>
    protected override void OnDone() { }
}
