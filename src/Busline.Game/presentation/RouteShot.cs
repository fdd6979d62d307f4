using Busline.Driving.Vehicle;
using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// A career level's opening flight over its route: from the moment the level comes on, a camera flies from the goal
/// back along the route and down to the chase view behind the bus, for <see cref="Length"/> seconds of game time,
/// while the driving camera and the driving controls (with the radio and camera buttons on them) stay off, so that
/// neither the keys nor the pad drive the bus. <see cref="IntroSkip"/> ends the flight early. Then the follow
/// camera takes over from exactly where the flight ended and driving begins; the countdown starts only then.
/// </summary>
public sealed class RouteShot : Component, ISkippableIntro
{
    public const float Length = 5f;

    /// <summary>True while a flight is on; the level's countdown waits for it.</summary>
    public static bool flying;

    /// <summary>The flight's camera rig, off in the scene until the shot starts.</summary>
    public SceneObject? shot;
    /// <summary>What moves the flight's camera; its last point becomes the chase view once the bus is placed.</summary>
    public CameraShot? flight;
    /// <summary>The vehicle package's driving controls overlay.</summary>
    public SceneObject? drive_canvas;
    /// <summary>The vehicle package's driving camera.</summary>
    public SceneObject? drive_camera;
    /// <summary>The top letterbox bar, shown for the flight only.</summary>
    public SceneObject? up;

    private double _elapsed;

    /// <summary>True from the start of the flight until it ends or is skipped.</summary>
    public bool Playing { get; private set; }

    protected override void Start()
    {
        drive_canvas?.SetActive(false);
        drive_camera?.SetActive(false);
        var bus = Scene.FindWithTag("Player");
        var chase = drive_camera?.GetComponent<DrivingCamera>();
        if (bus != null && chase != null && flight != null)
        {
            chase.ChaseView(bus.Transform.Position, bus.Transform.Forward, out var position, out var look);
            flight.Path[^1] = position;
            flight.Looks[^1] = look;
        }
        shot?.SetActive(true);
        up?.SetActive(true);
        _elapsed = 0;
        Playing = true;
        flying = true;
    }

    protected override void OnDisable() => flying = false;

    protected override void Update()
    {
        if (!Playing) return;
        _elapsed += Clock.DeltaTimeExact;
        if (_elapsed >= Length) End();
    }

    /// <summary>Ends the flight and hands over to the driving camera and controls.</summary>
    public void Skip() => End();

    public void End()
    {
        if (!Playing) return;
        Playing = false;
        flying = false;
        shot?.SetActive(false);
        up?.SetActive(false);
        drive_camera?.SetActive(true);
        drive_canvas?.SetActive(true);
    }
}
