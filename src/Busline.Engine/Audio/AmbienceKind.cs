namespace Busline.Engine.Audio;

/// <summary>Which world a background sound belongs to.</summary>
public enum AmbienceKind
{
    City,
    Mountains,
    Park,
}
