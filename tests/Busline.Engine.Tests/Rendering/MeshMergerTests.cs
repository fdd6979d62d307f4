/*
 * Tests the joining of many small meshes into few large ones, at two levels. MeshMerger is driven
 * directly: pieces go in through Add with a matrix and a material, and Build returns the merged
 * meshes with their region, piece count and distance levels. StaticBatching is tested on scenes in
 * a HeadlessHost, where it collects the static renderers under a root, puts merged ones on a
 * holder object and disables the sources. Expected numbers rest on the unit box, which has 24
 * vertices and 12 triangles.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Rendering;

public class MeshMergerTests
{
    /// <summary>
    /// Shared by all the tests and reaching from -0.5 to 0.5 on each axis, so merging must leave
    /// its source mesh unchanged.
    /// </summary>
    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One);

    [Fact]
    public void Groups_by_material_and_splits_below_the_vertex_limit()
    {
        var stone = new Material("stone", Color.Gray);
        var wood = new Material("wood", Color.Red);
        var merger = new MeshMerger();
        // 3,000 boxes of 24 vertices are 72,000 vertices: more than one mesh can hold.
        for (int i = 0; i < 3000; i++) merger.Add(UnitBox, Matrix4x4.CreateTranslation(i * 2, 0, 0), stone);
        merger.Add(UnitBox, Matrix4x4.Identity, wood, Color.Blue);
        var merged = merger.Build();

        // Results come in the order the materials were first added, and the overflow of stone
        // directly follows its first mesh.
        Assert.Equal(new[] { stone, stone, wood }, merged.Select(m => m.Material));
        Assert.All(merged, m => Assert.True(m.Mesh.Positions.Length <= Mesh.MaxVertices));
        // Indices count from zero again in each mesh; one carried over from the first stone mesh
        // would point past the end of the second.
        Assert.All(merged, m => Assert.All(m.Mesh.Indices, i => Assert.True(i < m.Mesh.Positions.Length)));
        Assert.Equal(3000 * 24, merged[0].Mesh.Positions.Length + merged[1].Mesh.Positions.Length);
        Assert.Equal(3000, merged[0].PieceCount + merged[1].PieceCount);
        Assert.Equal(3000 * 12, merged[0].Mesh.TriangleCount + merged[1].Mesh.TriangleCount);
        Assert.All(merged[2].Mesh.Colors!, c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void Regions_split_the_ground_into_cells()
    {
        var m = new Material("m", Color.White);
        var merger = new MeshMerger(regionSize: 50);
        merger.Add(UnitBox, Matrix4x4.CreateTranslation(10, 0, 10), m);
        merger.Add(UnitBox, Matrix4x4.CreateTranslation(40, 0, 5), m);
        merger.Add(UnitBox, Matrix4x4.CreateTranslation(60, 0, 10), m);
        merger.Add(UnitBox, Matrix4x4.CreateTranslation(-5, 0, 10), m);
        var cells = merger.Build().Select(x => (x.RegionX, x.RegionZ, x.PieceCount)).ToArray();
        // The cell is the floor of the position divided by 50: 10 and 40 fall in cell 0, 60 in
        // cell 1 and -5 in cell -1. Truncating would put -5 in cell 0.
        Assert.Equal(new[] { (0, 0, 2), (1, 0, 1), (-1, 0, 1) }, cells);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]  // a mirroring matrix
    public void Pieces_are_moved_and_their_faces_still_point_out(float mirror)
    {
        // Applied left to right: scale, turn, move. A mirror of -1 makes the determinant negative,
        // which reverses the winding, so the merger has to turn the triangles back. The uneven
        // scale also means normals cannot simply be transformed like positions.
        var world = Matrix4x4.CreateScale(mirror * 2f, 1f, 3f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(5, 1, -2);
        var merger = new MeshMerger();
        merger.Add(UnitBox, world, new Material("m", Color.White), new Color(0.5f, 0.5f, 0.5f));
        var mesh = merger.Build()[0].Mesh;
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            var faceNormal = Vector3.Cross(b - a, c - a);
            // The box is convex, so an outward face normal points the same way as the line from
            // the box's centre to the triangle's middle.
            Assert.True(Vector3.Dot(faceNormal, (a + b + c) / 3 - centre) > 0, "face turned inside out");
            Assert.True(Vector3.Dot(faceNormal, mesh.Normals[mesh.Indices[t]]) > 0, "normal disagrees with the face");
            Assert.Equal(1f, mesh.Normals[mesh.Indices[t]].Length(), 3);
        }
        Assert.Equal(centre, (mesh.BoundsMin + mesh.BoundsMax) / 2);
    }

    [Fact]
    public void Static_batching_merges_in_the_roots_space_and_switches_the_originals_off()
    {
        var host = new HeadlessHost();
        SceneObject? root = null;
        var brick = new Material("brick", Color.Red, TexturePattern.Brick);
        MeshRenderer? moving = null, hidden = null;
        host.Register("s", scene =>
        {
            root = scene.CreateObject("town");
            // The root is moved off the origin so that root space and world space give different
            // numbers below.
            root.Transform.LocalPosition = new Vector3(100, 0, 0);
            for (int i = 0; i < 10; i++)
            {
                var house = root.CreateChild("house" + i, new Vector3(i * 10, 0, 0));
                MeshRenderer.Add(house, UnitBox, brick).IsStatic = true;
            }
            moving = MeshRenderer.Add(root.CreateChild("bus"), UnitBox, brick);
            var off = root.CreateChild("off");
            hidden = MeshRenderer.Add(off, UnitBox, brick);
            hidden.IsStatic = true;
            // A static renderer on an inactive object must be neither merged nor disabled.
            off.SetActive(false);
        });
        host.LoadScene("s");
        // A region size of 0 turns the split into cells off, so houses spread over 90 m still end
        // up in one mesh.
        var holder = StaticBatching.Combine(root!, regionSize: 0)!;

        var all = new List<MeshRenderer>();
        // Inactive objects are included so that the count at the end also covers the hidden piece.
        root!.GetComponentsInChildren(all, includeInactive: true);
        var merged = Assert.Single(holder.Components.OfType<MeshRenderer>());
        Assert.Equal(10 * 24, merged.Mesh!.Positions.Length);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Mesh.BoundsMin);  // root space, not world space
        // The root stands at x 100 and the first house's box begins at -0.5, which gives 99.5 in
        // the world.
        Assert.Equal(99.5f, Vector3.Transform(merged.Mesh.BoundsMin, merged.Transform.WorldMatrix).X, 3);
        Assert.True(moving!.Enabled);
        Assert.True(hidden!.Enabled);
        Assert.Equal(10, all.Count(r => !r.Enabled));
    }

    [Fact]
    public void Static_batching_puts_lit_colours_in_the_vertices_and_keeps_glowing_and_see_through_materials_apart()
    {
        var host = new HeadlessHost();
        SceneObject? root = null;
        var red = new Material("red", Color.Red, TexturePattern.Brick);
        var blue = new Material("blue", Color.Blue, TexturePattern.Brick);
        var plain = new Material("plain", Color.Green);
        var lamp = new Material("lamp", Color.White) { Unlit = true };
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f));
        host.Register("s", scene =>
        {
            root = scene.CreateObject("town");
            var materials = new[] { red, blue, plain, lamp, glass };
            for (int i = 0; i < materials.Length; i++)
            {
                var r = MeshRenderer.Add(root.CreateChild("piece" + i, new Vector3(i * 3, 0, 0)), UnitBox, materials[i]);
                r.IsStatic = true;
                // Only the blue brick is tinted: blue (0, 0, 1) times 0.5 gives the vertex colour
                // (0, 0, 0.5) expected below.
                if (i == 1) r.Tint = new Color(0.5f, 0.5f, 0.5f);
            }
        });
        host.LoadScene("s");
        var holder = StaticBatching.Combine(root!, regionSize: 0)!;
        var merged = holder.Components.OfType<MeshRenderer>().ToList();

        // Brick in two colours is one mesh; the plain colour another (another texture); lamp and glass their own.
        Assert.Equal(4, merged.Count);
        var brick = Assert.Single(merged, r => r.Material!.Pattern == TexturePattern.Brick);
        // The merged material is white because the colour now sits in the vertices; keeping red or
        // blue here would multiply it in twice.
        Assert.Equal(Color.White, brick.Material!.Color);
        var colours = brick.Mesh!.Colors!.Distinct().ToList();
        Assert.Equal(2, colours.Count);
        Assert.Contains(Color.Red, colours);
        Assert.Contains(new Color(0, 0, 0.5f), colours);
        Assert.Contains(merged, r => r.Material == lamp);
        Assert.Contains(merged, r => r.Material == glass);
    }

    [Fact]
    public void Distance_levels_keep_only_the_pieces_big_enough_to_see()
    {
        var m = new Material("m", Color.White);
        // Each entry gives a distance and a least piece size: from 100 m on pieces under 5 m are
        // dropped, from 300 m on those under 50 m.
        var merger = new MeshMerger { DetailLevels = new[] { new DetailLevel(100, 5f), new DetailLevel(300, 50f) } };
        merger.Add(UnitBox, Matrix4x4.CreateTranslation(0, 0, 0), m);                                   // 1 m: dropped far away
        merger.Add(UnitBox, Matrix4x4.CreateScale(2, 12, 2) * Matrix4x4.CreateTranslation(5, 0, 0), m); // 12 m tall: kept
        var merged = Assert.Single(merger.Build());
        Assert.Equal(48, merged.Mesh.Positions.Length);
        Assert.Equal(24, merged.Lods[0].Mesh!.Positions.Length);
        // Only the tall box is left: 2 m wide and centred on x 5, it starts at 4.
        Assert.Equal(4f, merged.Lods[0].Mesh!.BoundsMin.X, 4);
        Assert.Null(merged.Lods[1].Mesh);  // nothing is 50 m across: nothing is drawn from 300 m on

        var r = new MeshRenderer { Mesh = merged.Mesh, Lods = merged.Lods };
        Assert.Same(merged.Mesh, r.MeshAt(99));
        // The switch distance itself already belongs to the coarser level.
        Assert.Same(merged.Lods[0].Mesh, r.MeshAt(100));
        // The detail scale stretches the switch distance from 100 to 150 m, so 140 m still gets
        // the full mesh.
        Assert.Same(merged.Mesh, r.MeshAt(140, detailScale: 1.5f));
        Assert.Null(r.MeshAt(1000));
    }

    [Fact]
    public void Scaled_pieces_can_tile_their_texture_in_metres()
    {
        var m = new Material("m", Color.White);
        // The turn must not affect the tiling: texture lengths come from the scales 7, 12 and 3
        // alone.
        var world = Matrix4x4.CreateScale(7, 12, 3) * Matrix4x4.CreateRotationY(1f);
        var stretched = new MeshMerger { ScaleTexturesWithPieces = true };
        stretched.Add(UnitBox, world, m);
        var plain = new MeshMerger();
        plain.Add(UnitBox, world, m);
        var a = stretched.Build()[0].Mesh;
        var b = plain.Build()[0].Mesh;
        // Vertex 2 is a corner of the +X face (Z along U, Y along V); vertex 10 of the +Y face (X and Z).
        static Vector2 R(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
        // The +X face runs along Z, which is scaled by 3, so U reaches 3; the top face runs along
        // X and reaches 7. Without the option U stays at 1, stretching the texture over the whole
        // side.
        Assert.Equal(new Vector2(3, 0), R(a.Uvs[2]));
        Assert.Equal(new Vector2(7, 0), R(a.Uvs[10]));
        Assert.Equal(new Vector2(1, 0), R(b.Uvs[2]));
        Assert.Equal(new Vector2(0, 12), R(a.Uvs[0]));
    }
}
