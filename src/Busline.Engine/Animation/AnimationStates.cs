namespace Busline.Engine.Animation;

/// <summary>Names of the states every animator knows.</summary>
public static class AnimationStates
{
    /// <summary>Walking at about 1.5 m/s.</summary>
    public const string Walk = "Move_Walk225";

    /// <summary>Standing, weight on both feet, breathing.</summary>
    public const string Idle = "Idle_Combat_Base";

    /// <summary>Crouched at a tyre, both arms at work.</summary>
    public const string Work = "work";

    /// <summary>Standing and scrubbing with the right arm.</summary>
    public const string Wash = "wash";

    /// <summary>A barrier's arm swinging up and staying up (the toll stop's sign).</summary>
    public const string BarrierSwing = "Mover";
}
