using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// What a level sets in its world when it comes on: the time of day, how busy the traffic is and, where the
/// level asks for it, the height of the follow camera.
/// </summary>
public sealed class LevelConditions : Component
{
    public TimeOfDay TimeOfDay = TimeOfDay.Noon;

    /// <summary>Traffic cars per kilometre of lane; null keeps the world's own figure.</summary>
    public float? TrafficDensity;

    /// <summary>Follow-camera height; null keeps the mode's default.</summary>
    public float? CameraHeight;

    protected override void Start()
    {
        var lighting = Scene.FindComponent<SceneLighting>();
        if (lighting != null) lighting.TimeOfDay = TimeOfDay;
        if (TrafficDensity is float density)
        {
            var traffic = Scene.FindComponent<TrafficSpawner>();
            if (traffic != null) traffic.CarsPerKilometre = density;
        }
        if (CameraHeight is float height) FollowCamera.height = height;
    }
}
