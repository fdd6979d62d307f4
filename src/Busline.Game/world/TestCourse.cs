using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// A proving ground for the buses: a 2.2 km straight with a junction, and beside it four lanes that start at
/// z = 0 and run along +Z: a 20 % slope (up, across a plateau, down), a kicker jump, a table-top ramp, and a
/// row of speed bumps with a washboard stretch. Everything is solid where it is drawn.
/// </summary>
public static class TestCourse
{
    public const string SceneName = "TestCourse";

    /// <summary>Where the main straight starts; it runs along +Z to <see cref="MainRoadEndZ"/>.</summary>
    public static readonly Vector3 Start = new(0, 0, 0);
    public const float MainRoadStartZ = -150f;
    public const float MainRoadEndZ = 2100f;
    public const float RoadWidth = 12f;
    public static readonly Vector3 Junction = new(0, 0, 250f);

    public const float SlopeLaneX = -40f;
    public const float SlopeGrade = 0.2f;
    /// <summary>The climb is at the full 20 % between these two z values.</summary>
    public const float SlopeSteepFromZ = 50f, SlopeSteepToZ = 110f;
    public const float SlopeTopZ = 130f;

    public const float JumpLaneX = 40f;
    /// <summary>The kicker's lip: the lane ends here in a drop to the ground.</summary>
    public const float JumpLipZ = 106f;

    public const float RampLaneX = 80f;
    public const float BumpsLaneX = 120f;
    public const float LaneWidth = 10f;

    private static readonly CourseProfile Slope = CourseProfile.FromGrades(0f, 0.5f,
        (30f, 0f), (20f, SlopeGrade), (60f, SlopeGrade), (20f, 0f), (50f, 0f),
        (20f, -SlopeGrade), (60f, -SlopeGrade), (20f, 0f), (20f, 0f));

    private static readonly CourseProfile Kicker = CourseProfile.FromGrades(80f, 0.5f,
        (10f, 0f), (10f, 0.15f), (6f, 0.15f));

    private static readonly CourseProfile TableTop = CourseProfile.FromGrades(80f, 0.5f,
        (10f, 0f), (8f, 0.12f), (12f, 0.12f), (6f, 0f), (30f, 0f), (6f, -0.12f), (12f, -0.12f), (8f, 0f), (10f, 0f));

    private static readonly CourseProfile Bumps = CourseProfile.FromFunction(0f, 220f, 0.25f, BumpHeight);

    /// <summary>Height of the slope lane's surface at a z along it (0 off its ends).</summary>
    public static float SlopeHeightAt(float z) => Slope.HeightAt(z);

    /// <summary>Height of the kicker's surface at a z along it.</summary>
    public static float KickerHeightAt(float z) => Kicker.HeightAt(z);

    /// <summary>Speed bumps 0.1 m high and 3 m long every 12 m from z = 20 to 140, then a washboard to z = 200.</summary>
    private static float BumpHeight(float z)
    {
        if (z >= 20f && z < 140f)
        {
            float u = (z - 20f) % 12f;
            return u < 3f ? 0.05f * (1f - MathF.Cos(MathF.Tau * u / 3f)) : 0f;
        }
        if (z >= 150f && z < 200f) return 0.025f * (1f - MathF.Cos(MathF.Tau * (z - 150f) / 1.5f));
        return 0f;
    }

    /// <summary>Lays the course's colliders and models under one root object.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject("TestCourse");

        var grass = new Material("course-grass", new Color(0.33f, 0.55f, 0.25f), TexturePattern.Grass) { TextureScale = 0.25f };
        var asphalt = new Material("course-asphalt", new Color(0.3f, 0.3f, 0.32f), TexturePattern.Asphalt) { TextureScale = 0.2f };
        var markings = new Material("course-road", new Color(0.32f, 0.32f, 0.34f), TexturePattern.RoadMarkings) { TextureScale = 1f / 12f };
        var concrete = new Material("course-concrete", new Color(0.62f, 0.6f, 0.56f));
        var stripes = new Material("course-warning", new Color(0.95f, 0.8f, 0.1f), TexturePattern.Stripes) { TextureScale = 0.5f };
        var white = new Material("course-white", new Color(0.95f, 0.95f, 0.95f));
        var orange = new Material("course-cone", new Color(1f, 0.45f, 0.05f));

        // Ground: one flat triangle grid everywhere.
        var ground = root.CreateChild("Ground");
        var groundMesh = FlatGrid(-300f, 300f, -300f, 2300f, 100f, "course-ground");
        ground.AddComponent<MeshCollider>().SetMesh(groundMesh);
        Static(MeshRenderer.Add(ground, groundMesh, grass));

        // Main straight and the cross road of the junction (drawn just above the ground).
        float len = MainRoadEndZ - MainRoadStartZ;
        var road = root.CreateChild("MainRoad", new Vector3(0, 0.02f, (MainRoadStartZ + MainRoadEndZ) / 2));
        Static(MeshRenderer.Add(road, MeshFactory.Plane(RoadWidth, len, "course-main-road"), markings));
        var cross = root.CreateChild("CrossRoad", new Vector3(0, 0.025f, Junction.Z));
        cross.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Static(MeshRenderer.Add(cross, MeshFactory.Plane(RoadWidth, 500f, "course-cross-road"), markings));
        var box = root.CreateChild("JunctionBox", new Vector3(0, 0.03f, Junction.Z));
        Static(MeshRenderer.Add(box, MeshFactory.Plane(RoadWidth, RoadWidth, "course-junction"), asphalt));

        // Distance boards every 100 m, and cones marking the junction's corners.
        for (float z = 100f; z < MainRoadEndZ; z += 100f)
        {
            var post = root.CreateChild("Board" + (int)z, new Vector3(RoadWidth / 2 + 2f, 1f, z));
            Static(MeshRenderer.Add(post, MeshFactory.Box(new Vector3(0.15f, 2f, 0.8f), "course-board"), white));
        }
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? 1 : -1, sz = i < 2 ? 1 : -1;
            var cone = root.CreateChild("Cone" + i, new Vector3(sx * (RoadWidth / 2 + 1f), 0.4f, Junction.Z + sz * (RoadWidth / 2 + 1f)));
            Static(MeshRenderer.Add(cone, MeshFactory.Cylinder(0.25f, 0.8f, 10, "course-cone"), orange));
        }

        // The lanes beside the straight.
        Lane(root, "SlopeLane", SlopeLaneX, Slope, asphalt, concrete, startCap: false);
        Lane(root, "JumpLane", JumpLaneX, Kicker, asphalt, stripes, startCap: false);
        Lane(root, "RampLane", RampLaneX, TableTop, asphalt, concrete, startCap: false);
        Lane(root, "BumpsLane", BumpsLaneX, Bumps, asphalt, concrete, startCap: false);
        // Strips of the bumps lane drawn in warning yellow at each bump.
        for (float z = 20f; z < 140f; z += 12f)
        {
            var mark = root.CreateChild("Bump" + (int)z, new Vector3(BumpsLaneX, 0.11f, z + 1.5f));
            Static(MeshRenderer.Add(mark, MeshFactory.Box(new Vector3(LaneWidth, 0.02f, 0.3f), "course-bump-mark"), stripes));
        }
        CityTraffic.AddToTestCourse(root, Junction);
        return root;
    }

    /// <summary>
    /// The course with a bus (the given number) at a start point, its driving camera and the driving controls
    /// overlay: a scene the player can drive with every control type. Returns the bus.
    /// </summary>
    public static SceneObject BuildDrivable(Scene scene, int busNumber = 1, Vector3? start = null, float headingDegrees = 0f)
    {
        Build(scene);
        var bus = BusFactory.CreateBus(scene, busNumber, start ?? Start, headingDegrees);
        BusFactory.CreateDrivingCamera(scene);
        BusFactory.CreateControlsOverlay(scene);
        return bus;
    }

    /// <summary>
    /// Registers the drivable course as the scene "TestCourse": bus 1 on the main straight, with the course's keys for
    /// trying every control type and camera height.
    /// </summary>
    public static void Register(SceneDirector director) => director.Register(SceneName, s => TestCourseKeys.Add(s, BuildDrivable(s)));

    private static void Static(MeshRenderer r) => r.IsStatic = true;

    private static void Lane(SceneObject root, string name, float x, CourseProfile profile, Material top, Material sides, bool startCap)
    {
        var lane = root.CreateChild(name, new Vector3(x, 0.01f, 0));
        var surface = profile.SurfaceMesh(LaneWidth / 2, name + "-surface");
        lane.AddComponent<MeshCollider>().SetMesh(surface);
        Static(MeshRenderer.Add(lane, surface, top));
        var skirt = lane.CreateChild("Sides");
        var sideMesh = profile.SideMesh(LaneWidth / 2, startCap, name + "-sides");
        if (sideMesh != null) Static(MeshRenderer.Add(skirt, sideMesh, sides));
    }

    private static Mesh FlatGrid(float x0, float x1, float z0, float z1, float cell, string name)
    {
        int nx = (int)MathF.Ceiling((x1 - x0) / cell), nz = (int)MathF.Ceiling((z1 - z0) / cell);
        int w = nx + 1;
        var pos = new Vector3[w * (nz + 1)];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var p = new Vector3(MathF.Min(x0 + i * cell, x1), 0, MathF.Min(z0 + j * cell, z1));
                pos[j * w + i] = p;
                nrm[j * w + i] = Vector3.UnitY;
                uv[j * w + i] = new Vector2(p.X, p.Z);
            }
        var idx = new ushort[nx * nz * 6];
        int k = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w, d = c + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)c; idx[k++] = (ushort)b;
                idx[k++] = (ushort)b; idx[k++] = (ushort)c; idx[k++] = (ushort)d;
            }
        return new Mesh(name, pos, nrm, uv, idx);
    }
}
