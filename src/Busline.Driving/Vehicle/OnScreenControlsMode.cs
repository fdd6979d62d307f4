namespace Busline.Driving.Vehicle;

/// <summary>When the on-screen pedals and steering controls are drawn (the speedometer always is).</summary>
public enum OnScreenControlsMode
{
    /// <summary>Hidden until the pointer presses the game area, then shown until the keys or pad drive again for a while.</summary>
    Auto,

    /// <summary>Always drawn and pressable.</summary>
    Always,

    /// <summary>Never drawn; the pointer does not drive.</summary>
    Never,
}
