/*
 * Checks which collision entries the physics world reports, how many, and under which object's
 * name. Each test builds a small scene through PhysicsTestScene, steps it until bodies have
 * touched, and reads the EntryRecorder logs on the objects involved. Grid supplies the triangle
 * mesh for the sliding test.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

[Collection("ClassWide")]
public class CollisionEntryTests
{
    [Fact]
    public void A_landing_body_and_what_it_lands_on_each_get_one_entry_naming_the_other()
    {
        SceneObject crate = null!, hurdle = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            hurdle = PhysicsTestScene.Box(s, "hurdle", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            hurdle.Tag = "parkhurdle";
            hurdle.AddComponent<EntryRecorder>();
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 3, 0), Vector3.One, BodyType.Dynamic);
            crate.Tag = "Player";
            crate.AddComponent<EntryRecorder>();
        });
        // The crate's underside starts 2.5 units above the hurdle's top at y = 0; the remaining
        // steps leave it resting there. Comparing whole arrays makes a repeated entry during that
        // contact fail as well.
        host.Step(240);
        var crateLog = crate.GetComponent<EntryRecorder>()!;
        var hurdleLog = hurdle.GetComponent<EntryRecorder>()!;
        Assert.Equal(new[] { "parkhurdle" }, crateLog.CollisionTags);
        Assert.Equal(new[] { "Player" }, hurdleLog.CollisionTags);
        Assert.Empty(crateLog.Triggers);
    }

    [Fact]
    public void Sliding_over_many_triangles_of_a_road_mesh_is_one_entry()
    {
        SceneObject crate = null!, road = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            road = s.CreateObject("road");
            road.AddComponent<MeshCollider>().SetMesh(Grid(40, 2f));
            road.AddComponent<EntryRecorder>();
            // Starts with its underside 0.1 above the mesh, so the first 20 steps let it settle
            // before it is pushed.
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(-30, 0.6f, -30), new Vector3(1, 1, 1), BodyType.Dynamic);
            var rb = crate.GetComponent<RigidBody>()!;
            rb.Friction = 0.05f;
            crate.AddComponent<EntryRecorder>();
        });
        host.Step(20);
        // The diagonal push crosses cell borders and also the diagonal that splits each cell into
        // two triangles.
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(8, 0, 8);
        host.Step(240);
        // Guards against an empty pass: from x = -30 to -10 is 20 units, or 10 cells of 2, so a
        // crate that stuck early cannot satisfy the single-entry checks.
        Assert.True(crate.Transform.Position.X > -10, $"the crate slid across many cells (x = {crate.Transform.Position.X})");
        Assert.Equal(new[] { "road" }, crate.GetComponent<EntryRecorder>()!.Collisions);
        Assert.Equal(new[] { "crate" }, road.GetComponent<EntryRecorder>()!.Collisions);
    }

    [Fact]
    public void Collision_names_the_rigid_body_object_not_the_child_collider()
    {
        SceneObject bus = null!, post = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            post = PhysicsTestScene.Box(s, "post", new Vector3(0, 1, 8), new Vector3(1, 2, 1));
            post.AddComponent<EntryRecorder>();
            bus = s.CreateObject("bus");
            bus.Transform.Position = new Vector3(0, 0.55f, 0);
            var rb = bus.AddComponent<RigidBody>();
            rb.Mass = 500;
            rb.Friction = 0.05f;
            // The only collider sits on the child while the rigid body is on the parent, so the
            // two candidate names differ.
            bus.CreateChild("nose").AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 3);
        });
        host.Step();
        // The nose reaches z = 1.5 and the post's near face is at 7.5, a gap of 6 units, about one
        // second at this speed.
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 6);
        host.Step(90);
        var log = post.GetComponent<EntryRecorder>()!;
        Assert.Contains("bus", log.Collisions);
        Assert.DoesNotContain("nose", log.Collisions);
    }

    /// <summary>A flat grid of cells x cells on y = 0, centred on the origin, wound to face up.</summary>
    internal static Busline.Engine.Rendering.Mesh Grid(int cells, float cell)
    {
        // A row of cells needs one more vertex than it has cells. Indices are ushort, so n * n may
        // not exceed 65536, which allows at most 255 cells a side; 40 cells give 1681 vertices.
        int n = cells + 1;
        var pos = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var uv = new Vector2[n * n];
        float half = cells * cell / 2;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                pos[j * n + i] = new Vector3(i * cell - half, 0, j * cell - half);
                nrm[j * n + i] = Vector3.UnitY;
            }
        var idx = new List<ushort>();
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // Corners of one cell: b is next to a along x, c is next to a along z, d is
                // opposite. With one cell the indices are 0, 2, 1 and 1, 2, 3; going a, c, b makes
                // the normal point to +Y, and swapping two would turn the face down.
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                idx.AddRange(new[] { (ushort)a, (ushort)c, (ushort)b, (ushort)b, (ushort)c, (ushort)d });
            }
        return new Busline.Engine.Rendering.Mesh("grid", pos, nrm, uv, idx.ToArray());
    }
}
