using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// A small map in the HUD's corner, centred on the bus and turning with it so that ahead is up: the roads around
/// it, the level's route to the next stop (or to the goal) drawn bright and on to the goal dim, the stops still
/// ahead and the goal (held at the map's edge while it lies beyond). M or the right stick's button shows and hides
/// it. It is drawn with a few pooled UI shapes (turned rectangles and dots) placed anew each frame.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Half the map's side on screen, in canvas units.</summary>
    public const float HalfSize = 100f;

    /// <summary>Metres of the world per canvas unit.</summary>
    public const float MetresPerUnit = 1.3f;

    private const int RoadPool = 64, RoutePool = 24, StopPool = 16;

    private static readonly Color RoadColor = new(0.62f, 0.64f, 0.68f, 0.95f);
    private static readonly Color RouteColor = new(1f, 0.78f, 0.12f);
    private static readonly Color RouteLater = new(1f, 0.78f, 0.12f, 0.4f);
    private static readonly Color StopColor = new(0.3f, 0.62f, 1f);
    private static readonly Color GoalColor = new(0.2f, 0.95f, 0.35f);

    private readonly List<(Vector2 A, Vector2 B, float Width)> _roads = new();
    private readonly List<float> _haltProgress = new();
    private readonly Image[] _roadShapes = new Image[RoadPool];
    private readonly UIRect[] _roadRects = new UIRect[RoadPool];
    private readonly Image[] _routeShapes = new Image[RoutePool];
    private readonly UIRect[] _routeRects = new UIRect[RoutePool];
    private readonly SceneObject[] _stops = new SceneObject[StopPool];
    private readonly ActiveBus _bus = new();
    private SceneObject _map = null!, _goal = null!;
    private LevelRoute? _route;
    private BusVehicle? _scannedFor;
    private float[] _pointProgress = Array.Empty<float>();
    private bool _hidden;
    private float _routeSearch;

    /// <summary>Adds the map to a HUD canvas, at its top right under the cash.</summary>
    public static Minimap Add(SceneObject canvas)
    {
        var root = UIBuilder.Group(canvas, "Minimap", Anchor.TopRight, new Vector2(-30, 125), new Vector2(2 * HalfSize, 2 * HalfSize));
        var map = root.AddComponent<Minimap>();
        var face = UIBuilder.Panel(root, "Map", Anchor.Center, Vector2.Zero, new Vector2(2 * HalfSize, 2 * HalfSize), new Color(0.08f, 0.12f, 0.1f, 0.86f));
        var faceImage = face.GetComponent<Image>()!;
        faceImage.CornerRadius = 10f;
        faceImage.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
        faceImage.OutlineWidth = 2f;
        faceImage.BlocksPointer = false;
        map._map = face;
        for (int i = 0; i < RoadPool; i++) (map._roadShapes[i], map._roadRects[i]) = Bar(face, "Road", RoadColor);
        for (int i = 0; i < RoutePool; i++) (map._routeShapes[i], map._routeRects[i]) = Bar(face, "Route", RouteColor);
        for (int i = 0; i < StopPool; i++) map._stops[i] = Dot(face, "Stop", StopColor, 10f, false);
        map._goal = Dot(face, "Goal", GoalColor, 14f, true);
        var arrow = UIBuilder.Icon(face, "You", UIIcon.ArrowUp, Anchor.Center, Vector2.Zero, new Vector2(18, 18), Color.White);
        arrow.GetComponent<Image>()!.BlocksPointer = false;
        return map;
    }

    private static (Image, UIRect) Bar(SceneObject parent, string name, Color color)
    {
        var obj = UIBuilder.Panel(parent, name, Anchor.Center, Vector2.Zero, new Vector2(1, 1), color, ImageShape.Rectangle);
        var image = obj.GetComponent<Image>()!;
        image.BlocksPointer = false;
        obj.SetActive(false);
        return (image, obj.GetComponent<UIRect>()!);
    }

    private static SceneObject Dot(SceneObject parent, string name, Color color, float size, bool ring)
    {
        var obj = UIBuilder.Panel(parent, name, Anchor.Center, Vector2.Zero, new Vector2(size, size), color, ImageShape.Circle);
        var image = obj.GetComponent<Image>()!;
        image.BlocksPointer = false;
        if (ring)
        {
            image.OutlineColor = Color.White;
            image.OutlineWidth = 2f;
        }
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The map is switched on (M toggles it).</summary>
    public bool Shown => !_hidden;

    /// <summary>Road pieces the map knows in the world being driven.</summary>
    public int RoadCount => _roads.Count;

    /// <summary>Road pieces drawn in the last frame.</summary>
    public int RoadsDrawn { get; private set; }

    /// <summary>Stops drawn in the last frame (those still ahead, within the map).</summary>
    public int StopsDrawn { get; private set; }

    /// <summary>The goal's dot in map units from the centre (up is ahead of the bus).</summary>
    public Vector2 GoalOnMap { get; private set; }

    public void Toggle() => _hidden = !_hidden;

    protected override void Update()
    {
        var input = Context.Input;
        if (input.Bindings.WasPressed(input, InputAction.Minimap)) Toggle();
        var bus = _bus.Find(Scene, Clock.UnscaledDeltaTime);
        bool shown = !_hidden && bus != null && bus.AcceptsInput;
        if (_map.ActiveSelf != shown) _map.SetActive(shown);
        if (!shown) return;
        if (bus != _scannedFor)
        {
            _scannedFor = bus;
            ScanRoads();
            _route = null;
            _routeSearch = 0;
        }
        if (_route == null || !_route.IsActiveAndEnabled)
        {
            // A level's route comes with its root: look for it now and then, not every frame.
            _routeSearch -= Clock.UnscaledDeltaTime;
            if (_routeSearch <= 0)
            {
                _routeSearch = 1f;
                FindRoute();
            }
        }

        var t = bus!.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd = new Vector2(t.Forward.X, t.Forward.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector2.Normalize(fwd) : Vector2.UnitY;
        // The bus's right: its +X is the driver's left.
        var right = new Vector2(-fwd.Y, fwd.X);
        DrawRoads(pos, fwd, right);
        DrawRoute(pos, fwd, right);
    }

    // ------------------------------------------------------------------ roads

    /// <summary>
    /// Finds the road surfaces of the world now on (every renderer drawn in asphalt or road markings, kept even when
    /// merged away), each as a centre line and a width.
    /// </summary>
    private void ScanRoads()
    {
        _roads.Clear();
        // Renderers merged away are switched off but keep their objects and placement: those are the pieces to read.
        var all = new List<MeshRenderer>();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) roots[i].GetComponentsInChildren(all);
        foreach (var r in all)
        {
            var pattern = r.Material?.Pattern;
            if (r.Mesh == null || pattern is not (TexturePattern.Asphalt or TexturePattern.RoadMarkings)) continue;
            if (r.SceneObject.Name == StaticBatching.MergedObjectName || r.SceneObject.Parent?.Name == StaticBatching.MergedObjectName) continue;
            var m = r.Transform.WorldMatrix;
            var mesh = r.Mesh;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, m);
            var size = mesh.BoundsMax - mesh.BoundsMin;
            var ax = Vector3.TransformNormal(new Vector3(size.X, 0, 0), m);
            var az = Vector3.TransformNormal(new Vector3(0, 0, size.Z), m);
            var x = new Vector2(ax.X, ax.Z);
            var z = new Vector2(az.X, az.Z);
            var along = z.Length() >= x.Length() ? z : x;
            float width = z.Length() >= x.Length() ? x.Length() : z.Length();
            if (along.LengthSquared() < 1f) continue;
            var c = new Vector2(centre.X, centre.Z);
            _roads.Add((c - along / 2, c + along / 2, width));
            if (_roads.Count == 4 * RoadPool) break;
        }
    }

    private void DrawRoads(Vector2 pos, Vector2 fwd, Vector2 right)
    {
        int used = 0;
        for (int i = 0; i < _roads.Count && used < RoadPool; i++)
        {
            var (a, b, width) = _roads[i];
            if (!Place(_roadShapes[used], _roadRects[used], ToMap(a, pos, fwd, right), ToMap(b, pos, fwd, right), MathF.Max(3f, width / MetresPerUnit))) continue;
            used++;
        }
        for (int i = used; i < RoadsDrawn; i++) _roadShapes[i].SceneObject.SetActive(false);
        RoadsDrawn = used;
    }

    // ------------------------------------------------------------------ route, stops, goal

    private void FindRoute()
    {
        _route = Scene.FindComponent<LevelRoute>();
        _haltProgress.Clear();
        if (_route == null) return;
        var pts = _route.Points;
        _pointProgress = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) _pointProgress[i] = _pointProgress[i - 1] + Vector2.Distance(Flat(pts[i - 1]), Flat(pts[i]));
        foreach (var h in _route.Halts) _haltProgress.Add(Progress(Flat(h)));
    }

    private void DrawRoute(Vector2 pos, Vector2 fwd, Vector2 right)
    {
        int routeUsed = 0, stopsUsed = 0;
        var route = _route;
        if (route != null && route.Points.Count >= 2)
        {
            var pts = route.Points;
            float here = Progress(pos);
            // The next target: the first stop still ahead, or the goal.
            float target = _pointProgress[^1];
            for (int i = 0; i < _haltProgress.Count; i++)
                if (_haltProgress[i] > here + 1f) { target = _haltProgress[i]; break; }

            var from = PointAt(here);
            for (int i = 1; i < pts.Count && routeUsed < RoutePool; i++)
            {
                if (_pointProgress[i] <= here) continue;
                float start = MathF.Max(here, _pointProgress[i - 1]);
                // A stretch that passes the target is drawn in two: bright up to it, dim beyond.
                if (start < target && _pointProgress[i] > target)
                {
                    var at = PointAt(target);
                    if (Place(_routeShapes[routeUsed], _routeRects[routeUsed], ToMap(from, pos, fwd, right), ToMap(at, pos, fwd, right), 4f))
                        _routeShapes[routeUsed++].Color = RouteColor;
                    from = at;
                    if (routeUsed >= RoutePool) break;
                }
                var to = Flat(pts[i]);
                if (Place(_routeShapes[routeUsed], _routeRects[routeUsed], ToMap(from, pos, fwd, right), ToMap(to, pos, fwd, right), 4f))
                    _routeShapes[routeUsed++].Color = _pointProgress[i] <= target ? RouteColor : RouteLater;
                from = to;
            }

            for (int i = 0; i < route.Halts.Count && stopsUsed < StopPool; i++)
            {
                if (_haltProgress[i] <= here + 1f) continue;
                var p = ToMap(Flat(route.Halts[i]), pos, fwd, right);
                if (MathF.Abs(p.X) > HalfSize - 5 || MathF.Abs(p.Y) > HalfSize - 5) continue;
                PlaceDot(_stops[stopsUsed++], p);
            }

            // The goal, held at the edge while it lies beyond the map.
            var g = ToMap(Flat(pts[^1]), pos, fwd, right);
            float reach = MathF.Max(MathF.Abs(g.X), MathF.Abs(g.Y));
            if (reach > HalfSize - 8) g *= (HalfSize - 8) / reach;
            GoalOnMap = g;
            PlaceDot(_goal, g);
        }
        else if (_goal.ActiveSelf) _goal.SetActive(false);
        for (int i = routeUsed; i < RoutePool; i++)
            if (_routeShapes[i].SceneObject.ActiveSelf) _routeShapes[i].SceneObject.SetActive(false);
        for (int i = stopsUsed; i < StopsDrawn; i++) _stops[i].SetActive(false);
        StopsDrawn = stopsUsed;
    }

    /// <summary>How far along the route the point nearest to a place lies, in metres.</summary>
    private float Progress(Vector2 p)
    {
        var pts = _route!.Points;
        float best = float.MaxValue, result = 0;
        for (int i = 1; i < pts.Count; i++)
        {
            var a = Flat(pts[i - 1]);
            var ab = Flat(pts[i]) - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                result = _pointProgress[i - 1] + t * MathF.Sqrt(len2);
            }
        }
        return result;
    }

    private Vector2 PointAt(float progress)
    {
        var pts = _route!.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            if (progress > _pointProgress[i] && i < pts.Count - 1) continue;
            float len = _pointProgress[i] - _pointProgress[i - 1];
            float t = len < 1e-4f ? 0 : Math.Clamp((progress - _pointProgress[i - 1]) / len, 0, 1);
            return Vector2.Lerp(Flat(pts[i - 1]), Flat(pts[i]), t);
        }
        return Flat(pts[^1]);
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>A place in the world on the map, in canvas units from its centre (y down, ahead up).</summary>
    private static Vector2 ToMap(Vector2 p, Vector2 pos, Vector2 fwd, Vector2 right)
    {
        var d = p - pos;
        return new Vector2(Vector2.Dot(d, right), -Vector2.Dot(d, fwd)) / MetresPerUnit;
    }

    /// <summary>Lays a turned bar from one map point to another, cut to the map's square; false when none of it is inside.</summary>
    private static bool Place(Image shape, UIRect rect, Vector2 a, Vector2 b, float thickness)
    {
        if (!Clip(ref a, ref b, HalfSize - thickness / 2))
        {
            if (shape.SceneObject.ActiveSelf) shape.SceneObject.SetActive(false);
            return false;
        }
        var d = b - a;
        float len = d.Length();
        if (len < 0.5f)
        {
            if (shape.SceneObject.ActiveSelf) shape.SceneObject.SetActive(false);
            return false;
        }
        rect.Offset = (a + b) / 2;
        rect.Size = new Vector2(len + thickness * 0.5f, thickness);
        shape.Rotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        if (!shape.SceneObject.ActiveSelf) shape.SceneObject.SetActive(true);
        return true;
    }

    private static void PlaceDot(SceneObject dot, Vector2 p)
    {
        dot.GetComponent<UIRect>()!.Offset = p;
        if (!dot.ActiveSelf) dot.SetActive(true);
    }

    /// <summary>Cuts a segment to the square of a half-size (Liang-Barsky); false when it lies wholly outside.</summary>
    public static bool Clip(ref Vector2 a, ref Vector2 b, float half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        if (!Edge(-d.X, a.X + half, ref t0, ref t1) || !Edge(d.X, half - a.X, ref t0, ref t1)
            || !Edge(-d.Y, a.Y + half, ref t0, ref t1) || !Edge(d.Y, half - a.Y, ref t0, ref t1)) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0;
        float r = q / p;
        if (p < 0)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
