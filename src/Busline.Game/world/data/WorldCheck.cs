/*
 * Validates a parsed world section by section, sending every broken rule to the shared
 * ContentCheck and carrying on, so one run can report many faults. Order matters: road ids are
 * gathered before junctions refer to them, and traffic nodes before links. Two deeper tests,
 * building the traffic lanes and looking for unsupported surfaces beside roads, run only while the
 * fault count is still zero, because they work from the data the earlier checks have vetted.
 * OnAnyRoad is a separate geometric query that reports nothing and reads road points without
 * checking them.
 */
using System.Globalization;
using System.Numerics;

namespace Busline.Game.world.data;

/// <summary>
/// Checks a parsed world: names, numbers in range, references between roads, junctions and traffic, and that what is
/// drawn beside its roads carries a bus that leaves them.
/// </summary>
public static class WorldCheck
{
    /// <summary>
    /// Faults already counted in c on entry matter too: with any present, the lane and solid-ground
    /// tests at the end are skipped.
    /// </summary>
    public static void Check(WorldData w, string fileName, ContentCheck c)
    {
        if (w.Name != fileName) c.Fault("name", $"\"{w.Name}\" does not match the file name \"{fileName}\"");
        c.Numbers("fog", w.Fog, 3, 0, 1);
        c.Numbers("skyTop", w.SkyTop, 3, 0, 1);
        c.Point("busPark", w.BusPark);
        if (w.Ambience != null) c.OneOf("ambience", w.Ambience, ContentNames.Ambiences);
        for (int i = 0; i < w.Ground.Count; i++)
        {
            var g = w.Ground[i];
            c.Text($"ground[{i}].name", g.Name, 60);
            c.Point($"ground[{i}].center", g.Center);
            c.Numbers($"ground[{i}].size", g.Size, 2, 1, 20000);
            c.OneOf($"ground[{i}].material", g.Material, ContentNames.Materials);
        }
        // Filled by the road loop and read by the junction loop, so it must be complete before the
        // junctions are checked. Ordinal comparison makes ids case-sensitive: "Main" and "main"
        // are two roads.
        var roads = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < w.Roads.Count; i++)
        {
            var r = w.Roads[i];
            string f = $"roads[{i}]";
            // The id is added only if the text check passes, so a junction that names a road with
            // a rejected id is reported as well. If roads 0 and 2 share an id, the fault falls on
            // roads[2].
            if (c.Text(f + ".id", r.Id, 60) && !roads.Add(r.Id)) c.Fault(f + ".id", $"\"{r.Id}\" is used by an earlier road");
            if (r.Points.Count < 2) c.Fault(f + ".points", "needs at least two points");
            for (int p = 0; p < r.Points.Count; p++) c.Point($"{f}.points[{p}]", r.Points[p]);
            c.Range(f + ".width", r.Width, 2, 40);
            c.Range(f + ".lanes", r.Lanes, 1, 6);
            c.Range(f + ".pavement", r.Pavement, 0, 20);
            c.Range(f + ".ridge", r.Ridge, 0, 100);
            c.Range(f + ".ridgeFloor", r.RidgeFloor, -1000, 1000);
            c.Range(f + ".bank", r.Bank, 0, 30);
            // Zero is accepted as it stands, although it lies below the range; any other value
            // must fit 4 to 200, so 3 is a fault.
            if (r.Supports != 0) c.Range(f + ".supports", r.Supports, 4, 200);
            if (r.Surface != null) c.OneOf(f + ".surface", r.Surface, ContentNames.Materials);
        }
        for (int i = 0; i < w.Junctions.Count; i++)
        {
            var j = w.Junctions[i];
            string f = $"junctions[{i}]";
            c.Text(f + ".id", j.Id, 60);
            c.Point(f + ".position", j.Position);
            c.OneOf(f + ".control", j.Control, ContentNames.JunctionControls);
            if (j.Roads.Count < 2) c.Fault(f + ".roads", "a junction joins at least two roads");
            for (int r = 0; r < j.Roads.Count; r++)
                if (!roads.Contains(j.Roads[r])) c.Fault($"{f}.roads[{r}]", $"there is no road \"{j.Roads[r]}\"");
        }
        for (int i = 0; i < w.Buildings.Count; i++)
        {
            var b = w.Buildings[i];
            c.Numbers($"buildings[{i}].footprint", b.Footprint, 4);
            // The length pattern guards the indexing: a null or wrongly sized footprint skips this
            // test, having been through the Numbers check above. Entries 2 and 3 are width and
            // depth, so a footprint ending in 0.5, 12 is a fault.
            if (b.Footprint is { Length: 4 } fp && (fp[2] < 1 || fp[3] < 1)) c.Fault($"buildings[{i}].footprint", "width and depth must be at least 1 m");
            c.Range($"buildings[{i}].height", b.Height, 1, 500);
            c.OneOf($"buildings[{i}].style", b.Style, ContentNames.BuildingStyles);
            if (b.Colour != null) c.Numbers($"buildings[{i}].colour", b.Colour, 3, 0, 1);
        }
        for (int i = 0; i < w.Trees.Count; i++)
        {
            c.Point($"trees[{i}].position", w.Trees[i].Position);
            c.Range($"trees[{i}].scale", w.Trees[i].Scale, 0.1f, 5f);
        }
        for (int i = 0; i < w.Boxes.Count; i++)
        {
            var b = w.Boxes[i];
            c.Text($"boxes[{i}].name", b.Name, 60);
            c.Point($"boxes[{i}].center", b.Center);
            c.Size($"boxes[{i}].size", b.Size);
            c.OneOf($"boxes[{i}].material", b.Material, ContentNames.Materials);
            c.Range($"boxes[{i}].heading", b.Heading, -360, 360);
            c.Range($"boxes[{i}].pitch", b.Pitch, -89, 89);
            if (b.Colour != null) c.Numbers($"boxes[{i}].colour", b.Colour, 3, 0, 1);
            c.OneOf($"boxes[{i}].shape", b.Shape, ContentNames.BoxShapes);
        }
        for (int i = 0; i < w.Crossings.Count; i++)
        {
            c.Point($"crossings[{i}].position", w.Crossings[i].Position);
            c.Range($"crossings[{i}].heading", w.Crossings[i].Heading, -360, 360);
            c.Range($"crossings[{i}].roadWidth", w.Crossings[i].RoadWidth, 3, 40);
        }
        for (int i = 0; i < w.Props.Count; i++)
        {
            var p = w.Props[i];
            c.OneOf($"props[{i}].kind", p.Kind, ContentNames.PropKinds);
            c.Point($"props[{i}].position", p.Position);
            c.Range($"props[{i}].heading", p.Heading, -360, 360);
            c.Range($"props[{i}].variant", p.Variant, 0, 100);
        }
        // Terrain is optional, and its faults go to the same collector, so they also hold back the
        // later tests.
        if (w.Terrain is { } ground) TerrainBuilder.Check(ground, c);
        for (int i = 0; i < w.Rails.Count; i++)
        {
            if (w.Rails[i].Points.Count < 2) c.Fault($"rails[{i}].points", "needs at least two points");
            for (int p = 0; p < w.Rails[i].Points.Count; p++) c.Point($"rails[{i}].points[{p}]", w.Rails[i].Points[p]);
        }
        if (w.Traffic is { } t)
        {
            // Node ids must all be known before the link loop, which looks up both ends of each
            // link here.
            var nodes = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < t.Nodes.Count; i++)
            {
                var n = t.Nodes[i];
                if (c.Text($"traffic.nodes[{i}].id", n.Id, 60) && !nodes.Add(n.Id)) c.Fault($"traffic.nodes[{i}].id", $"\"{n.Id}\" is used by an earlier node");
                c.Point($"traffic.nodes[{i}].position", n.Position);
                if (n.Junction is float r) c.Range($"traffic.nodes[{i}].junction", r, 1, 50);
                if (n.Lights && n.Junction == null) c.Fault($"traffic.nodes[{i}].lights", "only a junction has lights");
            }
            for (int i = 0; i < t.Links.Count; i++)
            {
                var l = t.Links[i];
                if (!nodes.Contains(l.From)) c.Fault($"traffic.links[{i}].from", $"there is no node \"{l.From}\"");
                if (!nodes.Contains(l.To)) c.Fault($"traffic.links[{i}].to", $"there is no node \"{l.To}\"");
                if (l.From == l.To) c.Fault($"traffic.links[{i}].to", "a road cannot end where it starts");
                c.Range($"traffic.links[{i}].laneOffset", l.LaneOffset, 0.5f, 20);
                if (l.StopLineAtFrom is float s) c.Range($"traffic.links[{i}].stopLineAtFrom", s, 0, 100);
                if (l.StopLineAtTo is float e) c.Range($"traffic.links[{i}].stopLineAtTo", e, 0, 100);
            }
            c.Range("traffic.cars", t.Cars, 0, 200);
            c.Range("traffic.carsPerKilometre", t.CarsPerKilometre, 0, 200);
            c.Range("traffic.spawnRadius", t.SpawnRadius, 10, 5000);
            // The lower bound is the spawn radius itself: with a spawn radius of 300, a despawn
            // radius of 250 is a fault even though 250 would be a valid spawn radius.
            c.Range("traffic.despawnRadius", t.DespawnRadius, t.SpawnRadius, 6000);
            c.Range("traffic.poleOffset", t.PoleOffset, 0.5f, 20);
            // The lanes must also fit together (stop lines outside junctions, roads long enough).
            if (c.Count == 0)
            {
                // Called only for the exceptions it throws; the result is discarded. These two
                // exception types become a fault on "traffic", which in turn skips the
                // solid-ground test below, while any other type escapes to the caller.
                try { WorldBuilder.Lanes(t); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException) { c.Fault("traffic", e.Message); }
            }
        }
        // Counts faults from the whole world, so even a bad building colour postpones this test
        // until the file is corrected and checked again.
        if (c.Count == 0) SolidBeside(w, c);
    }

    /// <summary>
    /// Something drawn off a road's side with nothing solid under it (a deck, a bank, a pavement over a gap) lets a bus
    /// fall through what looks like ground: each such surface is a fault, once. Water and open drops are for the
    /// levels to cover with failure zones (<see cref="LevelCheck"/>).
    /// </summary>
    private static void SolidBeside(WorldData w, ContentCheck c)
    {
        // One surface can yield several spots; keying on the field reports just the first of them.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var spot in GroundBeside.Of(w).Sinks)
        {
            if (!named.Add(spot.Field)) continue;
            // The invariant culture keeps a decimal point in the figures on every machine. With a
            // top of 2.5 and solid ground at -1 the message says "3.5 m"; a non-finite solid
            // height means there is no ground below and prints "nowhere".
            c.Fault(spot.Field, string.Create(CultureInfo.InvariantCulture,
                $"{spot.What} is drawn beside road \"{spot.Road}\" at {spot.Where} but is not solid, and the solid ground lies " +
                $"{(float.IsFinite(spot.Solid) ? $"{spot.Top - spot.Solid:0.#} m" : "nowhere")} under it: a bus would fall through (make it solid or lay solid ground under it)"));
        }
    }

    /// <summary>Whether a ground point (x, z) lies on one of the world's roads, within a margin beyond its edge.</summary>
    public static bool OnAnyRoad(WorldData world, Vector2 p, float margin)
    {
        foreach (var road in world.Roads)
        {
            // Measured from the centre line: a road 8 m wide with a margin of 2 reaches 6 m to
            // either side, and as far beyond its two ends.
            float reach = road.Width / 2 + margin;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                // Elements 0 and 2 are x and z. Height is ignored, so a point beneath a raised
                // road counts as on it.
                var a = new Vector2(road.Points[i][0], road.Points[i][2]);
                var b = new Vector2(road.Points[i + 1][0], road.Points[i + 1][2]);
                if (DistanceToSegment(p, a, b) <= reach) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the segment. For a (0, 0), b (10,
    /// 0) and p (13, 4), t is 1.3, clamped to 1, and the distance to b is 5.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Two equal points give zero length; using t = 0 measures to a, where dividing would give
        // NaN and make the caller's comparison fail.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
