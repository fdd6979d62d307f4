/*
 * Turns a level's data into scene objects under one root, with Build as the way in and the private
 * methods each making one kind of piece. Stops are built before the events, and their results are
 * passed on, because the route's halts are looked up among them and a convoy event hands its
 * trucks to the stop that waits for it. Failure zones and most goals go through Trigger, which
 * picks the component class from the zone's kind. Time of day, traffic and camera height are only
 * stored here; LevelConditions applies them when the level starts.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.level;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Builds a level root from its file: the start point, the route, the goal and the failure zones (each with the
/// reason the player is told), cones, the parking target, the road events, the stops and the level's conditions.
/// The root is built switched on; the scene switches it off.
/// </summary>
public static class LevelBuilder
{
    public static void Build(SceneObject level, LevelData data)
    {
        var conditions = level.AddComponent<LevelConditions>();
        // The names must match exactly, lower case included; a missing or unknown name falls
        // through to noon.
        conditions.TimeOfDay = data.TimeOfDay switch
        {
            "morning" => TimeOfDay.Morning,
            "evening" => TimeOfDay.Evening,
            "night" => TimeOfDay.Night,
            _ => TimeOfDay.Noon,
        };
        // Null is passed on as it is, and LevelConditions then leaves the world's own traffic
        // figure alone.
        conditions.TrafficDensity = data.TrafficDensity;
        conditions.CameraHeight = data.CameraHeight;

        Start(level, ContentCheck.V3(data.Start.Position), data.Start.Heading);
        var route = LevelRoute.Add(level, data.Route.CruiseKmh, Points(data.Route.Points));
        route.GateWidth = data.Route.GateWidth;
        // The speeds are copied, so later changes to the route's list don't reach the level data;
        // without speeds StretchKmh stays null.
        if (data.Route.Speeds != null) route.StretchKmh = new List<float>(data.Route.Speeds);

        var convoys = new Dictionary<string, (SceneObject, SceneObject)>(StringComparer.Ordinal);
        var stops = StopBuilder.Build(level, data, convoys);
        // Each halt names a stop by id, so the stops must exist by now, and an id that no stop
        // carries fails here. The order of the ids becomes the order of the halts.
        foreach (var id in data.Route.Halts) route.Halts.Add(ContentCheck.V3(stops[id].Data.Position));

        foreach (var e in data.Events) Event(level, e, convoys, stops);

        foreach (var f in data.Failures)
        {
            // The reason doubles as the object's name; without one the zone is called "Failure"
            // and its note stays empty. Unmarked zones get no glow material.
            var zone = Trigger(level, f, f.Reason ?? "Failure", f.Marked ? WorldKit.DangerGlow : null);
            zone.SceneObject.AddComponent<FailureNote>().Reason = f.Reason ?? "";
        }
        for (int r = 0; r < data.Cones.Count; r++)
        {
            var row = data.Cones[r];
            var from = ContentCheck.V3(row.From);
            var to = ContentCheck.V3(row.To);
            // Counts the gaps, not the cones: 10 m at a step of 3 gives 3 gaps and 4 cones, spread
            // evenly about 3.33 m apart so that the last stands on the end point. The 0.001 keeps
            // a quotient that rounding left just under a whole number from losing a cone. A row
            // shorter than its step gets one cone at its start, which also avoids dividing by
            // zero.
            int count = (int)MathF.Floor(Vector3.Distance(from, to) / row.Step + 0.001f);
            for (int i = 0; i <= count; i++)
                WorldKit.Hurdle(level, $"Cone {r} {i}", count == 0 ? from : Vector3.Lerp(from, to, i / (float)count));
        }
        ObstacleBuilder.Build(level, data.Obstacles);
        if (data.Parking is { } p)
            WorldKit.Box(level, "Bay mark", ContentCheck.V3(p.Bay), ContentCheck.V3(p.BaySize), WorldKit.ParkGlow, solid: false);
        // This kind is handled apart because it needs a box with the component added to it, and
        // Trigger would throw on it.
        if (data.Goal.Kind == "parkingcheckpointhit")
        {
            // The buffer at the end of the bay: touching it parks the bus.
            var buffer = WorldKit.Box(level, "Buffer", ContentCheck.V3(data.Goal.Position), ContentCheck.V3(data.Goal.Size), WorldKit.Ramp, yawDegrees: data.Goal.Heading);
            buffer.AddComponent<parkingcheckpointhit>();
        }
        else
        {
            var goal = Trigger(level, data.Goal, "Goal", data.Goal.Marked ? WorldKit.GoalGlow : null);
            if (data.Goal.Marked && data.Goal.Kind == "hilldrivecheckpointcomplete")
                GoalArch.Add(goal.SceneObject, ContentCheck.V3(data.Goal.Size), data.Goal.Heading);
        }
    }

    /// <summary>The level's start point: it places the bus when the level comes on.</summary>
    public static void Start(SceneObject level, Vector3 position, float yawDegrees)
    {
        // Only the yaw is set, so the start point stays level even where the road under it slopes.
        var start = level.CreateChild("StartPoint");
        start.Transform.Position = position;
        start.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        start.AddComponent<spawnbushere>();
    }

    private static Vector3[] Points(List<float[]> points)
    {
        var result = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) result[i] = ContentCheck.V3(points[i]);
        return result;
    }

    /// <summary>
    /// Adds the trigger component that the zone's kind names, at the zone's place, size and
    /// heading. An unknown kind throws, so a misspelt goal or failure zone stops the build instead
    /// of leaving the level without it.
    /// </summary>
    private static Component Trigger(SceneObject level, ZoneData zone, string name, Material? glow)
    {
        var at = ContentCheck.V3(zone.Position);
        var size = ContentCheck.V3(zone.Size);
        float yaw = zone.Heading;
        return zone.Kind switch
        {
            "storycheckpointcomplete" => WorldKit.Trigger<storycheckpointcomplete>(level, name, at, size, glow, yaw),
            "hilldrivecheckpointcomplete" => WorldKit.Trigger<hilldrivecheckpointcomplete>(level, name, at, size, glow, yaw),
            "StuntComplete" => WorldKit.Trigger<StuntComplete>(level, name, at, size, glow, yaw),
            "missionfailed" => WorldKit.Trigger<missionfailed>(level, name, at, size, glow, yaw),
            "hilldrivefailed" => WorldKit.Trigger<hilldrivefailed>(level, name, at, size, glow, yaw),
            "FailedTrig" => WorldKit.Trigger<FailedTrig>(level, name, at, size, glow, yaw),
            _ => throw new ArgumentException($"No trigger class \"{zone.Kind}\"."),
        };
    }

    /// <summary>
    /// Builds one event by its class. Unlike Trigger, a class not listed here is passed over
    /// silently. The tip events need a size, title and text, the toll a size and barrier, and the
    /// convoy a size and path.
    /// </summary>
    private static void Event(SceneObject level, EventData e, Dictionary<string, (SceneObject, SceneObject)> convoys,
        IReadOnlyDictionary<string, StopBuilder.BuiltStop> stops)
    {
        var at = ContentCheck.V3(e.Position);
        switch (e.Class)
        {
            case "tipbusservice":
                var service = WorldKit.Trigger<tipbusservice>(level, e.Id + " trigger", at, ContentCheck.V3(e.Size!), yawDegrees: e.Heading);
                service.tip = StoryKit.TipPanel(level, e.Id, e.Title!, e.Text!, service);
                break;
            case "tipnextcity":
                var city = WorldKit.Trigger<tipnextcity>(level, e.Id + " trigger", at, ContentCheck.V3(e.Size!), yawDegrees: e.Heading);
                city.tip = StoryKit.TipPanel(level, e.Id, e.Title!, e.Text!, city);
                break;
            case "tooltax":
                var toll = WorldKit.Trigger<tooltax>(level, e.Id, at, ContentCheck.V3(e.Size!), yawDegrees: e.Heading);
                toll.stopsign = StoryKit.TollPlaza(level, ContentCheck.V3(e.Barrier!), e.Heading);
                break;
            case "convoycode":
                var trucks = Convoy(level, e);
                // Filed under the event's id; a second convoy with the same id would replace this
                // entry.
                convoys[e.Id] = trucks;
                var convoy = WorldKit.Trigger<convoycode>(level, e.Id, at, ContentCheck.V3(e.Size!), yawDegrees: e.Heading);
                (convoy.car1, convoy.car2) = trucks;
                // A stop built before the convoy that halts it gets its trucks now.
                foreach (var s in stops.Values)
                    if (s.Data.Halts == e.Id && s.Stop is passengers.droparmymans army) (army.armycar1, army.armycar2) = trucks;
                break;
            case "cricketground":
                StoryKit.CricketGround(level, at);
                break;
            case "umpire":
                Figures.Bystander(level, e.Id, at, e.Heading, WalkerLooks.For(WalkerGroup.Cricketer, 7) with
                {
                    Shirt = new Color(0.95f, 0.95f, 0.95f), Trousers = new Color(0.15f, 0.15f, 0.2f), Hat = HatStyle.WideBrim,
                    HatColor = new Color(0.95f, 0.95f, 0.9f), Prop = FigureProp.None,
                });
                break;
        }
    }

    /// <summary>The convoy's loop and its two trucks, standing (their path movers off) where the loop starts.</summary>
    private static (SceneObject, SceneObject) Convoy(SceneObject level, EventData e)
    {
        var path = level.CreateChild(e.Id + " path");
        var points = path.AddComponent<AIWayPoints>();
        // Path entries are pairs of x and z; the height is fixed just above zero. The list order
        // is the order of the waypoints, and the loop must finish before the trucks are made,
        // since they are placed by plotting along this path.
        for (int i = 0; i < e.Path.Count; i++)
        {
            var wp = path.CreateChild("Waypoint" + i);
            wp.Transform.Position = new Vector3(e.Path[i][0], 0.02f, e.Path[i][1]);
            points.waypoints.Add(wp);
        }
        // Both trucks share the path. The first has the larger time and so stands ahead of the
        // second, as each faces towards increasing time.
        return (ConvoyTruck(level, "ConvoyTruck1", path, 0.3f, e.Speed), ConvoyTruck(level, "ConvoyTruck2", path, 0.16f, e.Speed));
    }

    private static SceneObject ConvoyTruck(SceneObject level, string name, SceneObject path, float time, float speed)
    {
        var truck = StoryKit.Truck(level, name);
        var mover = truck.AddComponent<BezierMover>();
        // The path and tangent lengths are set before Plot is called, so the truck is placed on
        // the same curve it will later drive.
        mover.waypointscontainer = path;
        mover.tangentLengths = 5f;
        mover.speed = speed;
        mover.time = time;
        var at = mover.Plot(time);
        truck.Transform.Position = at;
        // The heading comes from two points a tiny step of time apart, which turns the truck along
        // the curve.
        truck.Transform.Rotation = MathUtil.LookRotation(mover.Plot(time + 0.001f) - at, Vector3.UnitY);
        // The truck stands still until something enables its mover, whose time already matches
        // this spot.
        mover.Enabled = false;
        return truck;
    }
}
