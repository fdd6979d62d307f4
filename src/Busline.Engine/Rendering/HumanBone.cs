namespace Busline.Engine.Rendering;

/// <summary>The posable joints of a humanoid figure.</summary>
public enum HumanBone
{
    Hips,
    Torso,
    Head,
    UpperArmLeft,
    ForearmLeft,
    UpperArmRight,
    ForearmRight,
    ThighLeft,
    ShinLeft,
    ThighRight,
    ShinRight,
}
