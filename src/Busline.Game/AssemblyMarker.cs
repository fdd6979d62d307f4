namespace Busline.Game;

/// <summary>Names this assembly for tools and tests that look up its types.</summary>
public static class AssemblyMarker
{
}
