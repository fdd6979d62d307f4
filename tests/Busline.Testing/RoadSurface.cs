using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Testing;

/// <summary>
/// Tells whether the bus's wheels stand on road: what each grounded wheel stands on is road unless it is drawn as
/// ground beside a road (grass, rock, snow, water, the terrain, a pavement) or is not drawn at all; and a wheel in the
/// air while the other end of its axle stands must have road a little below it (a bump), not a drop (hanging over
/// the edge).
/// </summary>
public sealed class RoadSurface
{
    private static readonly string[] OffRoad = { "grass", "rock", "snow", "water", "terrain", "kerb" };
    private static readonly string[] WheelNames = { "left front", "right front", "left rear", "right rear" };

    /// <summary>How far below a lifted wheel road must be for it to count as a bump, in metres.</summary>
    private const float Bump = 3f;

    private readonly Dictionary<SceneObject, bool> _known = new();

    /// <summary>The first wheel off the road this step, and what it stands on or over; null when every wheel is on road.</summary>
    public string? WheelOffRoad(BusVehicle bus)
    {
        if (bus.Body == null || PhysicsWorld.Find(bus.Scene) is not { } world) return null;
        var t = bus.Transform;
        var up = t.Up;
        var wheels = bus.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            if (w.Grounded)
            {
                if (!world.Raycast(w.ContactPoint + up * 0.4f, -up, 0.8f, out var hit, bus.Body, fixedOnly: true)) continue;
                if (!Road(hit.SceneObject)) return $"the {WheelNames[i % 4]} wheel on {Surface(hit.SceneObject)} ({hit.SceneObject.Name})";
            }
            else if (bus.GroundedWheels >= 2 && wheels[i ^ 1].Grounded)
            {
                // One side of an axle in the air (not both, as over a ramp's lip or a crest).
                var mount = t.TransformPoint(w.LocalMount);
                if (!world.Raycast(mount, -up, Bump + w.RayDistance, out var below, bus.Body, fixedOnly: true))
                    return $"the {WheelNames[i % 4]} wheel over an edge";
                if (!Road(below.SceneObject)) return $"the {WheelNames[i % 4]} wheel over {Surface(below.SceneObject)} ({below.SceneObject.Name})";
            }
        }
        return null;
    }

    private bool Road(SceneObject obj)
    {
        if (!_known.TryGetValue(obj, out bool road)) _known[obj] = road = IsRoad(obj);
        return road;
    }

    private static bool IsRoad(SceneObject obj)
    {
        var name = Look(obj);
        if (name == null) return false;
        foreach (var ground in OffRoad)
            if (name.StartsWith(ground, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>What an object is drawn in, for a report ("grass", "asphalt", "terrain").</summary>
    public static string Surface(SceneObject obj) => Look(obj) ?? (obj.GetComponent<TerrainRenderer>() != null ? "terrain" : "nothing drawn");

    /// <summary>The material the object or one of its children is drawn in (a collider's drawing is its child).</summary>
    private static string? Look(SceneObject obj)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        for (int i = 0; renderer == null && i < obj.ChildCount; i++) renderer = obj.GetChild(i).GetComponent<MeshRenderer>();
        return renderer?.Material?.Name;
    }
}
