/*
 * Validates a level read from JSON and records what is wrong as faults, tied to field paths, in
 * the ContentCheck it is handed. Check drives the rest: it tests the plain fields, gathers the
 * stop and event ids so that references between them can be resolved, and then turns to geometry.
 * The geometric steps index straight into coordinate arrays, so they rest on the earlier steps
 * having passed. The fault count in ContentCheck is the shared state that lets them run or holds
 * them back, which makes the order of the checks matter.
 */
using System.Globalization;
using System.Numerics;

namespace Busline.Game.world.data;

/// <summary>Checks a parsed level against its file name, its world and itself.</summary>
public static class LevelCheck
{
    /// <summary>How far a route may stray beyond a road's edge (the bus's half width and a little).</summary>
    public const float RoadMargin = 2f;

    /// <summary>How far the start may lie off its route's line (in its lane), in metres.</summary>
    public const float StartOffRoute = 1f;

    /// <summary>How far along its route the start may lie, in metres (the bus may stand a little way in, clear of a bend behind it).</summary>
    public const float StartAlongRoute = 15f;

    /// <summary>How far the start's heading may differ from the way the route's first metres run, in degrees.</summary>
    public const float StartHeadingError = 3f;

    /// <summary>The stretch of the route whose way the start's heading must follow, in metres.</summary>
    public const float StartHeadingReach = 10f;

    /// <summary>
    /// Mode and number come from the file name and win over what the level says of itself: the
    /// later rules use these parameters, so a level with a mismatched mode is still checked by the
    /// rules of its file's mode. Checking goes on after a fault, so one pass can report several.
    /// </summary>
    public static void Check(LevelData level, string mode, int number, IReadOnlyDictionary<string, WorldData> worlds,
        IReadOnlySet<string> brokenWorlds, ContentCheck c)
    {
        if (level.Mode != mode) c.Fault("mode", $"\"{level.Mode}\" does not match the file name's \"{mode}\"");
        if (level.Number != number) c.Fault("number", $"{level.Number} does not match the file name's {number}");
        c.Text("title", level.Title, 40);
        c.Text("mission", level.Mission, 300);
        c.OneOf("timeOfDay", level.TimeOfDay, ContentNames.TimesOfDay);
        WorldData? world = null;
        // In both fault cases world stays null, which turns off the road and drop checks below;
        // measuring a level against a faulty world would blame the level for the world's mistakes.
        if (brokenWorlds.Contains(level.World)) c.Fault("world", $"the world \"{level.World}\" has faults (see its file)");
        else if (!worlds.TryGetValue(level.World, out world)) c.Fault("world", $"there is no world \"{level.World}\"");

        c.Point("start.position", level.Start.Position);
        c.Range("start.heading", level.Start.Heading, -360, 360);

        // The mode decides which goal kinds are allowed and the single kind its failure zones may
        // have, hence the one-element array passed for failures.
        var (goals, failure) = ContentNames.ForMode(mode);
        Zone("goal", level.Goal, goals, c);
        if (level.Goal.Kind == "parkingcheckpointhit" && level.Parking == null) c.Fault("parking", "a parking goal needs its parking bay");
        for (int i = 0; i < level.Failures.Count; i++)
        {
            Zone($"failures[{i}]", level.Failures[i], new[] { failure }, c);
            c.Text($"failures[{i}].reason", level.Failures[i].Reason, 60);
        }
        for (int i = 0; i < level.Cones.Count; i++)
        {
            var row = level.Cones[i];
            c.Point($"cones[{i}].from", row.From);
            c.Point($"cones[{i}].to", row.To);
            c.Range($"cones[{i}].step", row.Step, 0.8f, 100f);
        }
        for (int i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            c.Text($"obstacles[{i}].name", o.Name, 60);
            c.Point($"obstacles[{i}].center", o.Center);
            c.Size($"obstacles[{i}].size", o.Size);
            c.Range($"obstacles[{i}].heading", o.Heading, -360, 360);
            c.OneOf($"obstacles[{i}].material", o.Material, ContentNames.Materials);
        }
        if (level.Parking is { } p)
        {
            c.Point("parking.bay", p.Bay);
            c.Size("parking.baySize", p.BaySize);
        }
        // The optional figures are checked only when present; a missing one is no fault.
        if (level.TrafficDensity is float d) c.Range("trafficDensity", d, 0, 100);
        if (level.CameraHeight is float h) c.Range("cameraHeight", h, 2, 40);
        if (level.Countdown is float t) c.Range("countdown", t, 30, 1800);

        // Ids are gathered from the whole level before any reference is looked up, so a stop may
        // point at one that comes later in the list.
        var stopIds = Stops(level, c);
        var eventIds = Events(level, c);
        for (int i = 0; i < level.Stops.Count; i++)
        {
            var s = level.Stops[i];
            for (int a = 0; a < s.Arrows.Count; a++)
                if (!stopIds.Contains(s.Arrows[a])) c.Fault($"stops[{i}].arrows[{a}]", $"there is no stop \"{s.Arrows[a]}\"");
            if (s.Opens != null && !stopIds.Contains(s.Opens)) c.Fault($"stops[{i}].opens", $"there is no stop \"{s.Opens}\"");
            if (s.Halts != null && !eventIds.Contains(s.Halts)) c.Fault($"stops[{i}].halts", $"there is no event \"{s.Halts}\"");
        }

        var route = level.Route;
        // Remembers the fault count before the route is checked. If it has not moved by the time
        // the start is measured, the route is sound, whatever faults the stops or zones had
        // earlier.
        int beforeRoute = c.Count;
        c.Range("route.cruiseKmh", route.CruiseKmh, 5, 120);
        if (route.GateWidth is float g) c.Range("route.gateWidth", g, 3, 40);
        if (route.Points.Count < 2) c.Fault("route.points", "needs at least two points");
        if (route.Speeds is { } speeds)
        {
            // Speeds belong to the stretches between points, so a route of 4 points needs 3 of
            // them.
            if (speeds.Count != route.Points.Count - 1) c.Fault("route.speeds", $"needs one speed per stretch ({route.Points.Count - 1}), has {speeds.Count}");
            for (int i = 0; i < speeds.Count; i++) c.Range($"route.speeds[{i}]", speeds[i], 3, 120);
        }
        bool pointsOk = true;
        // The &= does not short-circuit, so each bad point gets its own fault instead of only the
        // first.
        for (int i = 0; i < route.Points.Count; i++) pointsOk &= c.Point($"route.points[{i}]", route.Points[i]);
        for (int i = 0; i < route.Halts.Count; i++)
            if (!stopIds.Contains(route.Halts[i])) c.Fault($"route.halts[{i}]", $"there is no stop \"{route.Halts[i]}\"");
        // OnRoad reads x and z out of each point by index, so it must not run on a malformed one.
        // A fault it records also raises the count, and so keeps the start from being measured
        // against a route that is off the road.
        if (pointsOk && world != null) OnRoad(route.Points, world, c);
        // The start is measured against a sound route only (a route off the road is its own fault).
        if (c.Count == beforeRoute && route.Points.Count >= 2 && level.Start.Position is { Length: 3 }) StartOnRoute(level.Start, route.Points, c);
        // Runs only while no fault at all is recorded, since it relies on well-formed failure
        // zones and a sound world. The cutscene checks come after it, so their faults do not hold
        // it back.
        if (world != null && c.Count == 0) DropsCovered(level, world, c);

        if (level.Cutscene is { } cut)
        {
            c.Numbers("cutscene.shots", cut.Shots, 3, 0.5f, 30f);
            c.OneOf("cutscene.last", cut.Last, ContentNames.CutsceneLasts);
            c.Range("cutscene.crowd", cut.Crowd, 0, 12);
            if (cut.FirstShot != null) c.Numbers("cutscene.firstShot", cut.FirstShot, 6, -360, 360);
            c.Range("cutscene.goalShotLift", cut.GoalShotLift, 0, 50);
            // This test and the next are independent: a level 7 of another mode that has a
            // cutscene gets both faults.
            if (number > 5) c.Fault("cutscene", "only career levels 1 to 5 open with a cutscene");
            if (mode != ContentLoader.Career) c.Fault("cutscene", "only career levels open with a cutscene");
        }
    }

    /// <summary>
    /// Shared by the goal and the failure zones. The reason text is left to the caller, because
    /// only failures are required to have one.
    /// </summary>
    private static void Zone(string field, ZoneData zone, string[] kinds, ContentCheck c)
    {
        c.OneOf(field + ".kind", zone.Kind, kinds);
        c.Point(field + ".position", zone.Position);
        c.Size(field + ".size", zone.Size);
        c.Range(field + ".heading", zone.Heading, -360, 360);
    }

    /// <summary>
    /// Checks each stop by itself and returns the ids that can be referred to. References to other
    /// stops are not checked here, because the set is not complete until the loop ends.
    /// </summary>
    private static HashSet<string> Stops(LevelData level, ContentCheck c)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < level.Stops.Count; i++)
        {
            var s = level.Stops[i];
            string f = $"stops[{i}]";
            // An id enters the set only if its text passes, so references to a stop with a bad id
            // are reported as well. The comparison is ordinal: ids that differ only in case are
            // different stops.
            if (c.Text(f + ".id", s.Id, 40) && !ids.Add(s.Id)) c.Fault(f + ".id", $"\"{s.Id}\" is used by an earlier stop");
            c.OneOf(f + ".class", s.Class, ContentNames.Stops);
            c.OneOf(f + ".colour", s.Colour, ContentNames.Colours);
            c.OneOf(f + ".shot", s.Shot, ContentNames.Shots);
            c.Point(f + ".position", s.Position);
            c.Range(f + ".heading", s.Heading, -360, 360);
            c.Range(f + ".hold", s.Hold, 0.5f, 60f);
            if (s.Service != null) c.OneOf(f + ".service", s.Service, ContentNames.Services);
            if (s.Class == "gasstationcode" && s.Service == null) c.Fault(f + ".service", "a service stop needs \"fuel\" or \"wash\"");
            if (s.Board != null) c.Numbers(f + ".board", s.Board, 5);
            if (s.BoardColour != null) c.OneOf(f + ".boardColour", s.BoardColour, ContentNames.Colours);
            for (int j = 0; j < s.Jeeps.Count; j++) c.Numbers($"{f}.jeeps[{j}]", s.Jeeps[j], 3);
            for (int w = 0; w < s.Walkers.Count; w++) Walker($"{f}.walkers[{w}]", s.Walkers[w], c);
        }
        return ids;
    }

    private static void Walker(string f, WalkerData w, ContentCheck c)
    {
        c.OneOf(f + ".class", w.Class, ContentNames.Walkers);
        c.Text(f + ".name", w.Name, 60);
        c.OneOf(f + ".place", w.Place, ContentNames.WalkerPlaces);
        c.Range(f + ".count", w.Count, 1, 8);
        c.Range(f + ".heading", w.Heading, -360, 360);
        // The position is required only for the place "at"; for other places it is not looked at.
        if (w.Place == "at") c.Numbers(f + ".at", w.At, 2, -50, 50);
        // Walkers who alight in pairs need exactly two looks; the others may have one or two.
        if (w.Looks.Count < 1 || w.Looks.Count > 2 || (w.Place == "alight-pairs" && w.Looks.Count != 2))
            c.Fault(f + ".looks", $"needs {(w.Place == "alight-pairs" ? "2" : "1 or 2")} looks, has {w.Looks.Count}");
        for (int i = 0; i < w.Looks.Count; i++)
            if (ParseLook(w.Looks[i]) == null) c.Fault($"{f}.looks[{i}]", $"\"{w.Looks[i]}\" is not GROUP or GROUP:INDEX of a known group");
    }

    /// <summary>"Student:3" as the group and the look index (index 0 when absent); null when not a group.</summary>
    public static (WalkerGroup Group, int Index)? ParseLook(string text)
    {
        // "Student:3" splits into "Student" and 3, while "Student" alone keeps index 0.
        // NumberStyles.None admits digits only, so "Student:-1", "Student: 3" and "Student:" all
        // give null.
        int colon = text.IndexOf(':');
        string name = colon < 0 ? text : text[..colon];
        int index = 0;
        if (colon >= 0 && !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out index)) return null;
        if (index > 1000) return null;
        // Enum.TryParse also accepts numeric text such as "2", which the digit test turns away. It
        // fails on an empty name, so the && chain stops before name[0] could read past the end.
        // Case must match the group's name.
        return Enum.TryParse<WalkerGroup>(name, ignoreCase: false, out var group) && Enum.IsDefined(group) && !char.IsDigit(name[0])
            ? (group, index) : null;
    }

    private static HashSet<string> Events(LevelData level, ContentCheck c)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < level.Events.Count; i++)
        {
            var e = level.Events[i];
            string f = $"events[{i}]";
            if (c.Text(f + ".id", e.Id, 40) && !ids.Add(e.Id)) c.Fault(f + ".id", $"\"{e.Id}\" is used by an earlier event");
            c.OneOf(f + ".class", e.Class, ContentNames.Events);
            c.Point(f + ".position", e.Position);
            c.Range(f + ".heading", e.Heading, -360, 360);
            c.Range(f + ".speed", e.Speed, 0.5f, 40f);
            // These classes need a size of their own; for any other class the size is not checked.
            bool trigger = e.Class is "tipbusservice" or "tipnextcity" or "tooltax" or "convoycode";
            if (trigger) c.Size(f + ".size", e.Size);
            if (e.Class is "tipbusservice" or "tipnextcity")
            {
                c.Text(f + ".title", e.Title, 30);
                c.Text(f + ".text", e.Text, 200);
            }
            if (e.Class == "tooltax") c.Point(f + ".barrier", e.Barrier);
            if (e.Class == "convoycode")
            {
                // The path's points are pairs of numbers, unlike the route's, which have three.
                // Other classes may leave the path empty.
                if (e.Path.Count < 2) c.Fault(f + ".path", "needs at least two points");
                for (int p = 0; p < e.Path.Count; p++) c.Numbers($"{f}.path[{p}]", e.Path[p], 2);
            }
        }
        return ids;
    }

    /// <summary>
    /// The bus starts in its lane and headed along its route: on the route's line within a metre, no further in than 15 m,
    /// and turned within a few degrees of the way the route's first ten metres run, so that a player who
    /// only holds the accelerator stays on the road.
    /// </summary>
    private static void StartOnRoute(PoseData start, List<float[]> points, ContentCheck c)
    {
        // Works on the ground plane: the vector's Y holds the world's z, and height is ignored.
        var at = new Vector2(start.Position[0], start.Position[2]);
        float travelled = 0, nearest = float.MaxValue, along = 0;
        // Only stretches that begin within 16 m of the route's first point are searched, so a
        // route that later comes back past its start cannot match there. With points 10 m apart,
        // the stretches from 0 and 10 m are tried and the one from 20 m is not.
        for (int i = 0; i + 1 < points.Count && travelled <= StartAlongRoute + StartOffRoute; i++)
        {
            var a = new Vector2(points[i][0], points[i][2]);
            var b = new Vector2(points[i + 1][0], points[i + 1][2]);
            var ab = b - a;
            float length = ab.Length();
            // Projects the start onto the stretch and clamps to its ends. Two coinciding points
            // give t = 0, which avoids dividing by zero.
            float t = length > 1e-4f ? Math.Clamp(Vector2.Dot(at - a, ab) / (length * length), 0f, 1f) : 0f;
            float d = Vector2.Distance(at, a + ab * t);
            // The strict comparison keeps the earlier stretch on a tie. A start 4 m into a second
            // stretch that begins at 10 m gives along = 14, which is within the limit.
            if (d < nearest) (nearest, along) = (d, travelled + t * length);
            travelled += length;
        }
        if (nearest > StartOffRoute)
            c.Fault("start.position", string.Create(CultureInfo.InvariantCulture,
                $"({at.X:0.##}, {at.Y:0.##}) is {nearest:0.#} m off the route's first stretch; the bus starts on its route, in its lane"));
        else if (along > StartAlongRoute)
            c.Fault("start.position", string.Create(CultureInfo.InvariantCulture,
                $"({at.X:0.##}, {at.Y:0.##}) is {along:0.#} m along the route; the bus starts at its first point or a few metres in"));

        var way = Ahead(points, StartHeadingReach) - new Vector2(points[0][0], points[0][2]);
        // When the point ahead coincides with the first point there is no direction to compare, so
        // the heading goes unchecked.
        if (way.LengthSquared() < 1e-6f) return;
        // Atan2 takes x before z, so heading 0 runs along +z and 90 along +x.
        float routeHeading = MathF.Atan2(way.X, way.Y) * 180f / MathF.PI;
        // Wraps the difference into a turn of at most 180 degrees. For a start of 359 and a route
        // of 1: 358 + 540 = 898, modulo 360 is 178, minus 180 is -2, so the error is 2. Adding 540
        // keeps the value positive, because % keeps the sign of a negative difference.
        float error = MathF.Abs(((start.Heading - routeHeading) % 360f + 540f) % 360f - 180f);
        if (error > StartHeadingError)
            c.Fault("start.heading", string.Create(CultureInfo.InvariantCulture,
                $"{start.Heading:0.##} is {error:0.#} degrees off the way the route's first {StartHeadingReach:0} m run ({routeHeading:0.#}); the bus starts headed along its route"));
    }

    /// <summary>The point (x, z) a given distance along the route from its first point (its last point when shorter).</summary>
    private static Vector2 Ahead(List<float[]> points, float distance)
    {
        float left = distance;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = new Vector2(points[i][0], points[i][2]);
            var b = new Vector2(points[i + 1][0], points[i + 1][2]);
            float length = Vector2.Distance(a, b);
            // With points at 0, 4 and 20 m and a distance of 10, the first stretch leaves 6 m, and
            // the second, 16 m long, is entered by 6/16. The length test keeps a zero-length
            // stretch from dividing by zero.
            if (left <= length && length > 0) return Vector2.Lerp(a, b, left / length);
            left -= length;
        }
        return new Vector2(points[^1][0], points[^1][2]);
    }

    /// <summary>
    /// Where a bus that leaves a road of the level's world drops into water or out of the world, one of the level's
    /// failure zones must catch it, so the failure panel says why the level ended.
    /// </summary>
    private static void DropsCovered(LevelData level, WorldData world, ContentCheck c)
    {
        // Counts the uncaught spots but keeps only the first, so a long unguarded shore yields one
        // fault with a count rather than one for each spot.
        int open = 0;
        GroundBeside.Spot first = default;
        foreach (var spot in GroundBeside.Of(world).Drops)
        {
            if (InFailure(level.Failures, spot)) continue;
            if (open++ == 0) first = spot;
        }
        if (open == 0) return;
        c.Fault("failures", string.Create(CultureInfo.InvariantCulture,
            $"beside road \"{first.Road}\" at {first.Where} a bus drops {(first.Water ? $"into the water {first.What}" : "out of the world")} and no failure zone " +
            $"catches it{(open > 1 ? $" ({open} such spots)" : "")}: add one with a reason"));
    }

    /// <summary>Whether a failure zone holds the spot, at a height between the solid ground there and what is drawn.</summary>
    private static bool InFailure(List<ZoneData> zones, GroundBeside.Spot spot)
    {
        // With no solid ground the low end would be negative infinity, and a zone at any depth
        // would pass. It is cut off at 400 m below the drawn top instead.
        float low = float.IsFinite(spot.Solid) ? spot.Solid : spot.Top - 400f;
        foreach (var zone in zones)
        {
            if (zone.Position is not { Length: 3 } || zone.Size is not { Length: 3 }) continue;
            float yaw = zone.Heading * MathF.PI / 180f;
            // The zone's length axis on the ground, (sin, cos) of its heading; the width axis
            // below is this one turned a quarter. At heading 90 the length, Size[2], therefore
            // runs along x.
            var alongZone = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var rel = new Vector2(spot.At.X - zone.Position[0], spot.At.Z - zone.Position[2]);
            if (MathF.Abs(Vector2.Dot(rel, new Vector2(alongZone.Y, -alongZone.X))) > zone.Size[0] / 2 || MathF.Abs(Vector2.Dot(rel, alongZone)) > zone.Size[2] / 2) continue;
            // The heights need only overlap, within half a metre at the top. For a drop out of the
            // world from a road at height 0, a zone centred at -20 and 10 high spans -25 to -15
            // and catches the bus on its way down.
            if (zone.Position[1] - zone.Size[1] / 2 <= spot.Top + 0.5f && zone.Position[1] + zone.Size[1] / 2 >= low) return true;
        }
        return false;
    }

    /// <summary>Every stretch of the route, sampled every few metres, must lie on one of the world's roads.</summary>
    private static void OnRoad(List<float[]> points, WorldData world, ContentCheck c)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = new Vector2(points[i][0], points[i][2]);
            var b = new Vector2(points[i + 1][0], points[i + 1][2]);
            // Keeps samples at most 4 m apart, both ends included: 10 m gives 3 steps and 4
            // samples. At least one step is taken, so coinciding points do not lead to 0/0 in the
            // interpolation.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 4f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                if (WorldCheck.OnAnyRoad(world, p, RoadMargin)) continue;
                // The fault is filed under the point that ends the stretch, and the message names
                // the one it starts from.
                c.Fault($"route.points[{i + 1}]", string.Create(CultureInfo.InvariantCulture,
                    $"the way from point {i} leaves the road at ({p.X:0.#}, {p.Y:0.#})"));
                // Stops at the first sample off the road, so a route that strays for a long way
                // gives a single fault.
                return;
            }
        }
    }
}
