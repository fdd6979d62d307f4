namespace Busline.Engine.Rendering;

/// <summary>The time of day a level is played at; the renderer lights the scene for it.</summary>
public enum TimeOfDay
{
    Noon,
    Morning,
    Evening,
    Night,
}
