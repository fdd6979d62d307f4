using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// How one of the three buses is built and how it drives: size, suspension, engine, brakes, grip and paint.
/// Bus 1 is the free one; 2 has more power; 3 has more power and more grip. Units are metres, kilograms,
/// newtons, watts and seconds; the object's origin is at road level, midway along the bus.
/// </summary>
public sealed class BusModel
{
    public int Number { get; init; }
    public string Name { get; init; } = "";

    /// <summary>Which body the bus is drawn with: "city" (low-floor city bus), "coach" (express coach) or "mountain".</summary>
    public string Look { get; init; } = "city";

    // Body
    public float Mass { get; init; } = 12000f;
    public float Length { get; init; } = 12f;
    public float Width { get; init; } = 2.55f;
    /// <summary>Height of the body box from its underside to the roof.</summary>
    public float BodyHeight { get; init; } = 2.75f;
    /// <summary>Gap under the body at rest.</summary>
    public float GroundClearance { get; init; } = 0.45f;
    public Vector3 CenterOfMass { get; init; } = new(0, 1.05f, 0);

    // Wheels and suspension
    public float WheelRadius { get; init; } = 0.5f;
    public float FrontAxleZ { get; init; } = 3.2f;
    public float RearAxleZ { get; init; } = -2.8f;
    /// <summary>Half the distance between the left and right wheels.</summary>
    public float HalfTrack { get; init; } = 1.05f;
    /// <summary>Height of the suspension mounts above road level (in the bus's frame).</summary>
    public float MountHeight { get; init; } = 0.9f;
    /// <summary>Length of the unloaded spring from mount to wheel centre.</summary>
    public float SuspensionLength { get; init; } = 0.55f;
    /// <summary>Compression at which the bump stops start to take the load.</summary>
    public float BumpStop { get; init; } = 0.42f;
    public float SpringFrequency { get; init; } = 1.4f;
    public float DampingRatio { get; init; } = 0.45f;
    /// <summary>Anti-roll stiffness as a share of the spring rate.</summary>
    public float AntiRoll { get; init; } = 1.2f;

    // Engine, brakes, resistances
    /// <summary>Greatest pull of the driven (rear) wheels at low speed.</summary>
    public float MaxDriveForce { get; init; } = 30000f;
    public float MaxPower { get; init; } = 150000f;
    public float TopSpeedKmh { get; init; } = 90f;
    public float ReverseTopSpeedKmh { get; init; } = 18f;
    public float ReverseForce { get; init; } = 18000f;
    /// <summary>Deceleration with the brake pedal fully down (m/s²), as long as the tyres hold.</summary>
    public float BrakeDeceleration { get; init; } = 6.0f;
    /// <summary>Deceleration when coasting without throttle (engine drag, m/s²).</summary>
    public float EngineBraking { get; init; } = 0.25f;
    public float RollingResistance { get; init; } = 0.010f;
    /// <summary>Drag coefficient times frontal area (m²).</summary>
    public float DragArea { get; init; } = 5.0f;

    // Tyres and steering
    /// <summary>Tyre friction coefficient.</summary>
    public float Grip { get; init; } = 0.9f;
    /// <summary>Share of the rear wheels' sideways grip left while the handbrake is pulled.</summary>
    public float HandbrakeGrip { get; init; } = 0.45f;
    public float MaxSteerDegrees { get; init; } = 38f;
    /// <summary>The steering lock shrinks with speed so that a full turn asks for about this sideways acceleration.</summary>
    public float SteerLateralAcceleration { get; init; } = 4.2f;

    // Looks
    public Color BodyColor { get; init; } = new(0.95f, 0.75f, 0.1f);
    public Color StripeColor { get; init; } = new(0.15f, 0.15f, 0.2f);
    public Color RoofColor { get; init; } = new(0.95f, 0.95f, 0.95f);
    /// <summary>An air-conditioning pod on the roof.</summary>
    public bool RoofPod { get; init; }

    public float Wheelbase => FrontAxleZ - RearAxleZ;

    public float TopSpeed => TopSpeedKmh / 3.6f;

    public float ReverseTopSpeed => ReverseTopSpeedKmh / 3.6f;

    /// <summary>The longest a wheel's ray reaches below its mount.</summary>
    public float RayLength => SuspensionLength + WheelRadius;

    public static readonly BusModel City = new()
    {
        Number = 1,
        Name = "City",
    };

    public static readonly BusModel Express = new()
    {
        Number = 2,
        Name = "Express",
        Look = "coach",
        Mass = 12500f,
        MaxDriveForce = 36000f,
        MaxPower = 200000f,
        TopSpeedKmh = 100f,
        BodyColor = new(0.8f, 0.12f, 0.1f),
        StripeColor = new(0.95f, 0.95f, 0.95f),
        RoofColor = new(0.85f, 0.85f, 0.85f),
    };

    public static readonly BusModel Mountain = new()
    {
        Number = 3,
        Name = "Mountain",
        Look = "mountain",
        Mass = 12800f,
        MaxDriveForce = 40000f,
        MaxPower = 230000f,
        TopSpeedKmh = 105f,
        Grip = 1.15f,
        BrakeDeceleration = 7.0f,
        SteerLateralAcceleration = 5.0f,
        BodyColor = new(0.12f, 0.35f, 0.8f),
        StripeColor = new(0.95f, 0.8f, 0.1f),
        RoofColor = new(0.9f, 0.9f, 0.95f),
        RoofPod = true,
    };

    /// <summary>The three buses built in, used until the game hands over its roster.</summary>
    public static readonly IReadOnlyList<BusModel> BuiltIn = new[] { City, Express, Mountain };

    private static IReadOnlyList<BusModel> _roster = BuiltIn;

    /// <summary>The buses in the order of the selection ring; bus n is element n - 1.</summary>
    public static IReadOnlyList<BusModel> Roster => _roster;

    /// <summary>Makes a list of buses the roster (the game's bus file); an empty list keeps the one in use.</summary>
    public static void UseRoster(IReadOnlyList<BusModel> buses)
    {
        if (buses.Count > 0) _roster = buses;
    }

    /// <summary>The bus with a number as the player's choice stores it; anything else is the free bus.</summary>
    public static BusModel ForNumber(int number) => number >= 1 && number <= _roster.Count ? _roster[number - 1] : _roster[0];
}
