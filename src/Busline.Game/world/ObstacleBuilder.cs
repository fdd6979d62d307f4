using Busline.Engine.Core;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>A level's parked vehicles and crates: solid boxes tagged "parkhurdle", so the hill buses count each hit.</summary>
public static class ObstacleBuilder
{
    public static void Build(SceneObject level, List<ObstacleData> obstacles)
    {
        foreach (var o in obstacles)
            WorldKit.Box(level, o.Name, ContentCheck.V3(o.Center), ContentCheck.V3(o.Size), WorldBuilder.Material(o.Material), yawDegrees: o.Heading).Tag = "parkhurdle";
    }
}
