/*
 * Builds the two scenes for the render benchmark in code, together with the components that move
 * things in them. BuildTerrain comes first in both, because roads, buildings, figures and cameras
 * take their heights from the field it returns. BuildBench also needs the road paths before it
 * scatters boxes, so that it can keep them clear of the roads. MergeTown is a separate step for
 * after the build and finds its objects by the names "Town" and "Roads". The components advance by
 * Clock.DeltaTime, so their motion follows the host's clock.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Bench;

/// <summary>The scenes the render benchmark draws: a large field of boxes on rolling terrain, and a close-up street.</summary>
internal static class RenderScenes
{
    /// <summary>Flies the camera round a loop over the ground at a height that rises and falls.</summary>
    internal sealed class CameraFlight : Component
    {
        /// <summary>
        /// Null counts as flat ground at height 0.
        /// </summary>
        public HeightField? Ground;
        public float Radius = 150f;
        public float Period = 40f;
        public float MinHeight = 4f, MaxHeight = 28f;
        private float _t;

        /// <summary>
        /// Puts the camera on its path at time 0, so it doesn't wait for an update to leave its
        /// default position.
        /// </summary>
        protected internal override void Start() => Place();

        protected internal override void Update()
        {
            _t += Clock.DeltaTime;
            Place();
        }

        private void Place()
        {
            // One loop takes Period seconds. After 10 of 40 s the angle is a quarter turn, which
            // puts the camera at x 0 and z 120, since the path is squeezed to 0.8 of the radius
            // along Z.
            float a = _t / Period * MathF.Tau;
            var pos = new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius * 0.8f);
            // A point a quarter of a radian further along the same path, so the camera looks where
            // it is going.
            var ahead = new Vector3(MathF.Cos(a + 0.25f) * Radius, 0, MathF.Sin(a + 0.25f) * Radius * 0.8f);
            float ground = Ground?.HeightAt(pos.X, pos.Z) ?? 0;
            // The sine runs three times per loop and is mapped to 0..1, so the height above ground
            // stays between MinHeight and MaxHeight. At the quarter turn the sine of 3a is -1,
            // which gives the lowest height, 4 m by default.
            pos.Y = ground + MinHeight + (MaxHeight - MinHeight) * (0.5f + 0.5f * MathF.Sin(a * 3f));
            ahead.Y = (Ground?.HeightAt(ahead.X, ahead.Z) ?? 0) + 2f;
            Transform.Position = pos;
            Transform.LookAt(ahead);
        }
    }

    /// <summary>Walks a figure round a circle at 1.5 m/s.</summary>
    internal sealed class Wander : Component
    {
        public Vector3 Centre;
        public float Radius = 6f;
        public float Angle;
        public HeightField? Ground;

        protected internal override void Update()
        {
            // Speed divided by radius gives the turn rate: at a radius of 6 m it is 0.25 rad/s,
            // which is 1.5 m/s along the circle. The radius must not be 0.
            Angle += 1.5f / Radius * Clock.DeltaTime;
            var p = Centre + new Vector3(MathF.Cos(Angle) * Radius, 0, MathF.Sin(Angle) * Radius);
            p.Y = Ground?.HeightAt(p.X, p.Z) ?? Centre.Y;
            Transform.Position = p;
            // This is the direction in which the position changes as the angle grows, so the
            // figure faces along its path.
            Transform.Rotation = MathUtil.LookRotation(new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle)));
            // Needs an Animator on the same object; BuildBench adds this component to humanoid
            // figures.
            SceneObject.GetComponent<Animator>()!.Play(AnimationStates.Walk);
        }
    }

    /// <summary>Ripples a flag's cloth: rewrites its mesh every frame (the renderer uploads it again).</summary>
    internal sealed class WavingFlag : Component
    {
        public Mesh? Cloth;
        /// <summary>
        /// The reverse side of the cloth. BuildShowcase builds it on the same position array, so
        /// the loop in Update moves both sides by writing to Cloth.
        /// </summary>
        public Mesh? Back;
        private Vector3[]? _rest;
        private float _t;

        protected internal override void Update()
        {
            if (Cloth == null) return;
            // The flat shape is copied once, before the first write, and each frame is computed
            // from that copy, so no error builds up.
            _rest ??= (Vector3[])Cloth.Positions.Clone();
            _t += Clock.DeltaTime;
            for (int i = 0; i < _rest.Length; i++)
            {
                var p = _rest[i];
                // The swing grows with the distance from the pole: none at x 0 and about 0.29 m at
                // the free end, x 2.4. Subtracting the time term makes the wave run away from the
                // pole.
                Cloth.Positions[i] = p with { Y = 0.12f * p.X * MathF.Sin(p.X * 2.6f - _t * 6f) };
            }
            // The positions are written straight into the array, so the mesh has to be told of the
            // change. Back needs the same call although nothing was written through it.
            Cloth.MarkChanged();
            Back?.MarkChanged();
        }
    }

    /// <summary>
    /// Three waves of falling size. Their amplitudes add up to 11.2, so heights stay within 11.2 m
    /// of zero.
    /// </summary>
    private static float Hills(float x, float z) =>
        7f * MathF.Sin(x * 0.012f + 0.5f) * MathF.Cos(z * 0.010f) +
        3f * MathF.Sin(x * 0.031f + z * 0.027f) +
        1.2f * MathF.Sin(x * 0.09f) * MathF.Sin(z * 0.075f);

    private static Color GroundColour(Vector3 p, Vector3 n)
    {
        var grass = new Color(0.36f, 0.52f, 0.22f);
        var dry = new Color(0.55f, 0.55f, 0.3f);
        var rock = new Color(0.5f, 0.47f, 0.43f);
        // Height -6 gives 0 and height 10 gives 1; the blend towards dry grass stops at 60
        // percent.
        float h = MathUtil.Clamp01((p.Y + 6f) / 16f);
        var c = Color.Lerp(grass, dry, h * 0.6f);
        // Rock depends on slope: it begins where the normal's Y falls below 0.93, about 22
        // degrees, and is complete near 0.76, about 40 degrees.
        return Color.Lerp(c, rock, MathUtil.Clamp01((0.93f - n.Y) * 6f));
    }

    public static HeightField BuildTerrain(Scene scene, float size, float cell, out TerrainRenderer terrain)
    {
        // Finer cells get more cells per chunk, so chunks stay 64 m wide both at 4 m cells (16)
        // and at 2 m cells (32).
        int chunkCells = cell >= 4f ? 16 : 32;
        // A row of n cells needs n + 1 samples: 512 m at 4 m gives 129. The cast drops a partial
        // cell, so a size that isn't a multiple of the cell gives slightly less ground.
        int samples = (int)(size / cell) + 1;
        // The origin is moved by half the size so that the terrain is centred on x 0, z 0, the
        // point the roads and the camera's loop are laid around.
        var field = HeightField.FromFunction(samples, samples, cell, new Vector3(-size / 2, 0, -size / 2), Hills);
        var grass = new Material("ground", Color.White, TexturePattern.Grass) { TextureScale = 0.25f };
        terrain = TerrainRenderer.Create(scene, "Terrain", field, grass, chunkCells: chunkCells, levels: chunkCells == 16 ? 3 : 4, colorize: GroundColour);
        terrain.LevelDistance = 50f;
        return field;
    }

    public static List<List<Vector3>> BuildRoads(Scene scene, HeightField field, float extent)
    {
        var roadMat = new Material("road", Color.White, TexturePattern.RoadMarkings) { TextureScale = 1f / 8f };
        // One road runs mainly along X and one along Z. The extent should be above 140, or the
        // last point of the second road would lie behind the one before it. The callers pass 256
        // by default and 190.
        var lines = new List<List<Vector3>>
        {
            new() { new(-extent, 0, -40), new(-120, 0, -10), new(-20, 0, 30), new(90, 0, 10), new(extent, 0, 60) },
            new() { new(30, 0, -extent), new(10, 0, -100), new(-30, 0, 40), new(0, 0, 140), new(-40, 0, extent) },
        };
        var result = new List<List<Vector3>>();
        // MergeTown looks this object up by name.
        var roads = scene.CreateObject("Roads");
        foreach (var control in lines)
        {
            // Smoothing comes first, then resampling to 4 m steps. BuildBench relies on that
            // spacing for its distance checks and for placing walkers.
            var path = Polyline.Resample(Polyline.Smooth(control, 12), 4f);
            result.Add(path);
            var mesh = MeshFactory.Ribbon(path, 8f, new RibbonOptions { Ground = field.HeightAt, Lift = 0.12f, EdgeDepth = 0.4f }, "road");
            MeshRenderer.Add(roads.CreateChild("road"), mesh, roadMat).IsStatic = true;
        }
        return result;
    }

    private static float DistanceToPaths(List<List<Vector3>> paths, float x, float z)
    {
        float best = float.MaxValue;
        // Tests every second point, about 8 m apart, and compares squared distances so that one
        // root at the end is enough. The result is the distance to a tested point, not to the
        // line: 6 m beside the road and midway between two points it is about 7.2 m.
        foreach (var path in paths)
            for (int i = 0; i < path.Count; i += 2)
            {
                float dx = path[i].X - x, dz = path[i].Z - z;
                best = MathF.Min(best, dx * dx + dz * dz);
            }
        return MathF.Sqrt(best);
    }

    /// <summary>The benchmark scene: boxes over a square of terrain, merged per material and region, with roads and walkers.</summary>
    public static void BuildBench(Scene scene, int boxes, int figures, float size, float cell)
    {
        var field = BuildTerrain(scene, size, cell, out _);
        var roads = BuildRoads(scene, field, size / 2);
        scene.CreateObject("Sun").AddComponent<SceneLighting>();

        // The fixed seed gives the same town for the same options, so runs can be compared. The
        // order of the draws matters: one more or one fewer inside the loop changes all that
        // follow.
        var rng = new Random(7);
        var box = MeshFactory.Box(Vector3.One, "unit box");
        var materials = new[]
        {
            new Material("brick", Color.White, TexturePattern.Brick) { TextureScale = 0.25f },
            new Material("facade", Color.White, TexturePattern.Windows) { TextureScale = 1f / 3.5f },
            new Material("concrete", Color.White, TexturePattern.Asphalt) { TextureScale = 0.5f },
        };
        var tints = new[]
        {
            new Color(0.75f, 0.42f, 0.32f), new Color(0.86f, 0.82f, 0.72f), new Color(0.62f, 0.66f, 0.7f),
            new Color(0.9f, 0.75f, 0.5f), new Color(0.55f, 0.6f, 0.52f), new Color(0.95f, 0.93f, 0.9f),
        };
        var town = scene.CreateObject("Town");
        int placed = 0;
        // Rejected places don't count, so the loop goes on until enough clear ones turn up. The
        // size must therefore leave ground beyond the roads. Boxes may overlap one another.
        while (placed < boxes)
        {
            // Centres stay 4 m inside the edge: at a size of 512 they lie within 252 m of the
            // middle.
            float x = (float)(rng.NextDouble() - 0.5) * (size - 8), z = (float)(rng.NextDouble() - 0.5) * (size - 8);
            // Multiplying two random numbers favours small values, so most of the town is low:
            // heights run from 2.5 m to 18.5 m with a mean of 6.5 m.
            var scale = new Vector3(2f + (float)rng.NextDouble() * 8f, 2.5f + (float)(rng.NextDouble() * rng.NextDouble()) * 16f, 2f + (float)rng.NextDouble() * 8f);
            // The box is turned freely, so 0.7 of the longer side stands for its half diagonal.
            // The 6 m cover half the road, 4 m, and a verge. A box 10 m wide must be 13 m away.
            if (DistanceToPaths(roads, x, z) < 6f + MathF.Max(scale.X, scale.Z) * 0.7f) continue;
            // The box is centred on its origin, so it is raised by half its height, then sunk 0.6
            // m to hide gaps under it on a slope. A 10 m box on ground at 2 m gets its centre at
            // 6.4 m.
            float y = field.HeightAt(x, z) + scale.Y / 2 - 0.6f;
            var obj = town.CreateChild("box" + placed, new Vector3(x, y, z));
            obj.Transform.LocalScale = scale;
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            // All boxes share one unit mesh and three materials and differ by scale and tint,
            // which gives the merging a small set of materials to group by.
            var r = MeshRenderer.Add(obj, box, materials[rng.Next(materials.Length)]);
            r.Tint = tints[rng.Next(tints.Length)];
            r.IsStatic = true;
            placed++;
        }
        var looks = new[] { FigureLook.Student, FigureLook.Prisoner, FigureLook.ArmyOfficer, FigureLook.Foreigner, FigureLook.Cricketer, FigureLook.Labourer };
        for (int i = 0; i < figures; i++)
        {
            var path = roads[i % roads.Count];
            // Steps of 37 points spread the walkers along the road and wrap at its end; the 5.5 m
            // offset in X moves the centre of their circle off the road point.
            var at = path[(i * 37) % path.Count] + new Vector3(5.5f, 0, 0);
            var f = HumanoidFigure.Create(scene, "walker" + i, looks[i % looks.Length], null, at);
            var w = f.SceneObject.AddComponent<Wander>();
            // Radii run from 3 m to 6 m, and each walker starts one radian further round, so they
            // don't move in step.
            w.Centre = at; w.Radius = 3f + i % 4; w.Angle = i; w.Ground = field;
        }
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraFlight>().Ground = field;
        scene.Context.Log.Info("bench scene built");
    }

    /// <summary>Merges the town once the scene exists (the benchmark does it right after loading).</summary>
    public static void MergeTown(Scene scene, float region)
    {
        var town = scene.Find("Town");
        // The region option applies to the town alone; roads keep 128 m. A scene without one of
        // the names skips that merge: the showcase has "Roads" but no "Town".
        if (town != null) StaticBatching.Combine(town, region, MeshMerger.ScreenSizeLevels(120f, 240f, 360f));
        var roads = scene.Find("Roads");
        if (roads != null) StaticBatching.Combine(roads, 128f);
    }

    /// <summary>A street close up: figures in every look doing every state, a toll barrier, buildings, a road on hills.</summary>
    public static void BuildShowcase(Scene scene)
    {
        var field = BuildTerrain(scene, 384f, 2f, out _);
        var flat = new List<Vector3>();
        // Gives 81 points from x -160 to 160, a straight road past the houses and figures.
        for (int i = -40; i <= 40; i++) flat.Add(new Vector3(i * 4f, 0, 0));
        var road = MeshFactory.Ribbon(flat, 8f, new RibbonOptions { Ground = field.HeightAt, Lift = 0.12f, EdgeDepth = 0.4f });
        var roadMat = new Material("road", Color.White, TexturePattern.RoadMarkings) { TextureScale = 1f / 8f };
        MeshRenderer.Add(scene.CreateObject("Road"), road, roadMat);
        BuildRoads(scene, field, 190f);
        scene.CreateObject("Sun").AddComponent<SceneLighting>();

        var brick = new Material("brick", new Color(0.78f, 0.45f, 0.35f), TexturePattern.Brick) { TextureScale = 0.3f };
        var facade = new Material("facade", new Color(0.9f, 0.86f, 0.76f), TexturePattern.Windows) { TextureScale = 1f / 3.5f };
        var box = MeshFactory.Box(Vector3.One);
        for (int i = 0; i < 8; i++)
        {
            float x = -28 + i * 8.5f;
            // The remainder runs through 0, 2, 4, 1, 3, so neighbouring houses differ in height:
            // 6, 12, 18, 9 and 15 m, then again from 6. At 7 m wide and 8.5 m apart they leave
            // gaps of 1.5 m.
            var size = new Vector3(7f, 6f + (i * 7 % 5) * 3f, 7f);
            var b = scene.CreateObject("house" + i);
            b.Transform.LocalPosition = new Vector3(x, field.HeightAt(x, -12f) + size.Y / 2 - 0.5f, -12f);
            MeshRenderer.Add(b, MeshFactory.Box(size), i % 2 == 0 ? brick : facade);
        }
        var looks = new[]
        {
            (FigureLook.Student, AnimationStates.Walk), (FigureLook.Prisoner, AnimationStates.Idle), (FigureLook.ArmyOfficer, AnimationStates.Walk),
            (FigureLook.Foreigner, AnimationStates.Walk), (FigureLook.Cricketer, AnimationStates.Idle), (FigureLook.Labourer, AnimationStates.Work),
            (FigureLook.Attendant, AnimationStates.Work), (FigureLook.Washer, AnimationStates.Wash),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            float x = -10.5f + i * 3f;
            var p = new Vector3(x, field.HeightAt(x, 6f), 6f);
            var f = HumanoidFigure.Create(scene, "figure" + i, looks[i].Item1, null, p);
            // The X part cycles through -0.3, 0 and 0.3, so the figures look roughly towards the
            // camera at z 15 without all facing the same way.
            f.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.3f * (i % 3 - 1), 0, 1));
            f.SceneObject.GetComponent<Animator>()!.Play(looks[i].Item2);
        }
        // A toll barrier whose arm swings up.
        var bx = 16f;
        var post = scene.CreateObject("toll sign");
        post.Transform.LocalPosition = new Vector3(bx, field.HeightAt(bx, 4.5f), 4.5f);
        var red = new Material("barrier red", new Color(0.85f, 0.12f, 0.1f), TexturePattern.Stripes) { TextureScale = 1.5f };
        var grey = new Material("post", new Color(0.6f, 0.6f, 0.62f));
        var postObj = post.CreateChild("Post", new Vector3(0, 0.6f, 0));
        postObj.Transform.LocalScale = new Vector3(0.3f, 1.2f, 0.3f);
        MeshRenderer.Add(postObj, box, grey);
        // The arm takes its name from BarrierPoses, not a literal, so that it stays the same as
        // the one the barrier's poses use.
        var arm = post.CreateChild(BarrierPoses.ArmName, new Vector3(0, 1.1f, 0));
        // The 6 m box is shifted by half its length inside the mesh, so the arm's origin is at its
        // end by the post and a turn swings it like a hinge, not around its middle.
        MeshRenderer.Add(arm, MeshFactory.Transformed(MeshFactory.Box(new Vector3(6f, 0.18f, 0.12f)), Matrix4x4.CreateTranslation(3f, 0, 0)), red);
        var barrier = post.AddComponent<Animator>();
        barrier.Play(AnimationStates.BarrierSwing);

        // A glass pane (blended) and a glowing stop marker (unlit).
        var glass = new Material("glass", new Color(0.6f, 0.8f, 0.95f, 0.35f));
        var pane = scene.CreateObject("shelter glass");
        // The pane is 2.2 m high and centred 1.3 m up, so its lower edge is 0.2 m above the
        // ground.
        pane.Transform.LocalPosition = new Vector3(21f, field.HeightAt(21f, 5f) + 1.3f, 5f);
        MeshRenderer.Add(pane, MeshFactory.Box(new Vector3(3f, 2.2f, 0.06f)), glass);
        var marker = scene.CreateObject("stop marker");
        marker.Transform.LocalPosition = new Vector3(19f, field.HeightAt(19f, 8f) + 0.05f, 8f);
        MeshRenderer.Add(marker, MeshFactory.Cylinder(1.2f, 0.08f, 24), new Material("marker", new Color(1f, 0.85f, 0.1f)) { Unlit = true });

        // A flag on a pole whose cloth ripples.
        var pole = scene.CreateObject("flag pole");
        pole.Transform.LocalPosition = new Vector3(-14f, field.HeightAt(-14f, 3f), 3f);
        var poleMesh = pole.CreateChild("pole", new Vector3(0, 3f, 0));
        MeshRenderer.Add(poleMesh, MeshFactory.Cylinder(0.06f, 6f, 10), grey);
        var clothPath = new List<Vector3>();
        for (int i = 0; i <= 12; i++) clothPath.Add(new Vector3(i * 0.2f, 0, 0));
        // A strip out from the pole along +X, 1.4 m wide across Z, turned upright (its face looks along +Z).
        var cloth = MeshFactory.Ribbon(clothPath, 1.4f, new RibbonOptions { Lift = 0 }, "flag");
        var backIdx = (ushort[])cloth.Indices.Clone();
        // Swapping two corners turns each triangle over: 0, 1, 2 becomes 0, 2, 1. The indices were
        // cloned first, so the front keeps its own winding.
        for (int i = 0; i < backIdx.Length; i += 3) (backIdx[i + 1], backIdx[i + 2]) = (backIdx[i + 2], backIdx[i + 1]);
        var backNormals = new Vector3[cloth.Normals.Length];
        // The normals are reversed as well, so the light falls on the back as on a surface facing
        // the other way.
        for (int i = 0; i < backNormals.Length; i++) backNormals[i] = -cloth.Normals[i];
        var back = new Mesh("flag back", cloth.Positions, backNormals, cloth.Uvs, backIdx);  // shares the positions
        // The cloth is 1.4 m wide and centred 5.3 m up, so once upright it reaches from 4.6 m to 6
        // m above the foot of the pole.
        var clothObj = pole.CreateChild("cloth", new Vector3(0.05f, 5.3f, 0));
        clothObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var flagMat = new Material("flag", new Color(0.1f, 0.5f, 0.25f), TexturePattern.Stripes) { TextureScale = 0.35f };
        MeshRenderer.Add(clothObj, cloth, flagMat);
        MeshRenderer.Add(clothObj, back, flagMat);
        var wave = clothObj.AddComponent<WavingFlag>();
        wave.Cloth = cloth;
        wave.Back = back;

        var cam = scene.CreateObject("Camera");
        // This camera has no CameraFlight, so it stays where it is put and the benchmark's
        // --heights option has no effect here.
        cam.Transform.LocalPosition = new Vector3(1f, field.HeightAt(1f, 15f) + 2.6f, 15f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        cam.Transform.LookAt(new Vector3(2f, field.HeightAt(2f, 4f) + 1.2f, 4f));
    }
}
