namespace Busline.Game.world.data;

/// <summary>content/buses.json: the buses in the order of the selection ring; the first one is free.</summary>
public sealed class BusRosterData
{
    public required List<BusData> Buses { get; init; }
}

/// <summary>One bus: its name, price, the store key that records its purchase, handling figures and look.</summary>
public sealed class BusData
{
    public required string Name { get; init; }
    /// <summary>The line about the bus on its card in the showroom.</summary>
    public required string Tagline { get; init; }
    public required int Price { get; init; }
    /// <summary>Store key set to 1 when the bus is bought; empty for the free bus.</summary>
    public required string PurchaseKey { get; init; }
    /// <summary>"city", "coach" or "mountain".</summary>
    public required string Look { get; init; }
    public required float Mass { get; init; }
    public required float MaxDriveForce { get; init; }
    public required float MaxPower { get; init; }
    public required float TopSpeedKmh { get; init; }
    public required float Grip { get; init; }
    public required float BrakeDeceleration { get; init; }
    public required float SteerLateralAcceleration { get; init; }
    public required float[] BodyColor { get; init; }
    public required float[] StripeColor { get; init; }
    public required float[] RoofColor { get; init; }
    public bool RoofPod { get; set; }
}
