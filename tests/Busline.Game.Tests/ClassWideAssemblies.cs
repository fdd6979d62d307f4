using System.Runtime.CompilerServices;
using Busline.Engine.Core;

namespace Busline.Game.Tests;

/// <summary>These tests host the game: every headless host's program-start reset covers the game's class-wide fields.</summary>
internal static class ClassWideAssemblies
{
#pragma warning disable CA2255 // a test assembly is the game's host; this runs before any of its tests
    [ModuleInitializer]
    internal static void Include() => ClassWideState.Include(AssemblyMarker.ClassWide());
#pragma warning restore CA2255
}
