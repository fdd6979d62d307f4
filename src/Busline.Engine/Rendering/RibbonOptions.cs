namespace Busline.Engine.Rendering;

/// <summary>How a ribbon (a road, a kerb strip, a painted line) is laid along its polyline.</summary>
public sealed class RibbonOptions
{
    /// <summary>Raised this far above the polyline (or the ground) so it never fights with the surface below.</summary>
    public float Lift { get; set; } = 0.05f;

    /// <summary>The last point joins back to the first (a ring road).</summary>
    public bool Closed { get; set; }

    /// <summary>Most banking in curves in degrees (inside edge lower); 0 keeps the road level across.</summary>
    public float MaxBankDegrees { get; set; }

    /// <summary>Curve radius in metres at and below which the full banking applies (less banking on wider curves).</summary>
    public float BankRadius { get; set; } = 40f;

    /// <summary>Banking per point in degrees (positive lowers the right edge); overrides the automatic banking.</summary>
    public float[]? BankDegrees { get; set; }

    /// <summary>When set, each edge follows this ground height (world X, Z to Y) instead of the polyline's Y.</summary>
    public Func<float, float, float>? Ground { get; set; }

    /// <summary>Side faces hanging this far down from both edges (0: none), so a raised road shows no gap.</summary>
    public float EdgeDepth { get; set; }
}
