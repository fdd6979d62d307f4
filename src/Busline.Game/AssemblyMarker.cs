using System.Reflection;

namespace Busline.Game;

/// <summary>Names this assembly for tools and tests that look up its types.</summary>
public static class AssemblyMarker
{
    /// <summary>The assemblies whose class-wide fields are the game's (handed to the program-start reset by hosts).</summary>
    public static Assembly[] ClassWide() => new[] { typeof(Driving.AssemblyMarker).Assembly, typeof(AssemblyMarker).Assembly };
}
