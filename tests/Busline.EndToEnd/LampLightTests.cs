using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine.Rendering;

namespace Busline.EndToEnd;

/// <summary>
/// Which draws the lamps of the night reach: a bus's tail lamps light the road behind it but not the bus, and the
/// street lamps of a district merged into one mesh each light the ground under their own head.
/// </summary>
public sealed class LampLightTests
{
    // A city bus in its own frame: 12 m long, 2.5 m wide, the tail lamp pair on the rear corners just behind the
    // rear panel, the bumper 15 cm further back than the panel.
    private const float Rear = -6f, Front = 6f, HalfWidth = 1.25f;
    private static readonly Vector3 TailMin = new(-1.18f, 1.09f, Rear - 0.055f), TailMax = new(1.18f, 1.25f, Rear - 0.025f);
    private static readonly Vector3 BodyMin = new(-HalfWidth, 0.3f, Rear - 0.15f), BodyMax = new(HalfWidth, 3.1f, Front + 0.15f);

    private static (Vector3 Min, Vector3 Max) World(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        ViewFrustum.TransformBounds(min, max, m, out var a, out var b);
        return (a, b);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 40f, -12f)]
    [InlineData(180f, -8f, 30f)]
    public void A_buss_tail_lamps_light_the_road_behind_it_and_not_the_bus(float heading, float x, float z)
    {
        var bus = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 0.05f, z);
        var lamps = new LampLights();
        lamps.Begin(4);
        var tail = new Mesh("tail", new[] { TailMin, TailMax }, new[] { Vector3.UnitY, Vector3.UnitY }, new Vector2[2], new ushort[] { 0, 1, 0 });
        lamps.OfferGlow(tail, bus, isStatic: false, eye: new Vector3(x, 5f, z), radius: 7f, color: new Vector3(1.2f, 0.1f, 0.07f));
        Assert.Equal(1, lamps.Count);

        // The lamp itself sits behind the bumper, facing back along the bus.
        var at = new Vector3(lamps.Positions[0].X, lamps.Positions[0].Y, lamps.Positions[0].Z);
        Matrix4x4.Invert(bus, out var toBus);
        var local = Vector3.Transform(at, toBus);
        Assert.True(local.Z < Rear - 0.15f && local.Z > Rear - 1f, $"lamp at {local} in the bus's frame");
        Assert.Equal(0f, local.X, 3);
        var f = lamps.Facings[0];
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(f.X, f.Y, f.Z)), Vector3.TransformNormal(-Vector3.UnitZ, bus)) < 1e-4f, $"facing {f}");
        Assert.Equal(0f, f.W);

        // (Boxes of a bus turned square to the world, so its box is the bus: the pixels' own test is the shader's.)

        var (bodyMin, bodyMax) = World(BodyMin, BodyMax, bus);
        Assert.Equal(0, lamps.Touching(bodyMin, bodyMax));
        // The road under the bus is behind the lamp too; the road behind it and the kerb beside its tail are lit.
        var (underMin, underMax) = World(new Vector3(-HalfWidth, -0.05f, Rear), new Vector3(HalfWidth, 0.05f, Front), bus);
        Assert.Equal(0, lamps.Touching(underMin, underMax));
        var (behindMin, behindMax) = World(new Vector3(-3f, -0.05f, Rear - 6f), new Vector3(3f, 0.05f, Rear - 1f), bus);
        Assert.Equal(1, lamps.Touching(behindMin, behindMax));
        var (kerbMin, kerbMax) = World(new Vector3(HalfWidth + 1f, 0.1f, Rear - 3f), new Vector3(HalfWidth + 3f, 0.2f, Rear - 0.5f), bus);
        Assert.Equal(1, lamps.Touching(kerbMin, kerbMax));
        // Far behind, beyond the pool's radius, nothing.
        var (farMin, farMax) = World(new Vector3(-3f, -0.05f, Rear - 20f), new Vector3(3f, 0.05f, Rear - 9f), bus);
        Assert.Equal(0, lamps.Touching(farMin, farMax));
    }

    [Fact]
    public void A_lamp_built_round_its_own_origin_shines_all_round()
    {
        // A signal's lamp: its object sits where the lamp is, so it lights the housing around it as well.
        var facing = LampLights.Place(new Vector3(-0.12f), new Vector3(0.12f), Matrix4x4.CreateTranslation(10f, 3.6f, 4f), out var at);
        Assert.Equal(Vector3.Zero, facing);
        Assert.Equal(new Vector3(10f, 3.6f, 4f), at);
        var lamps = new LampLights();
        lamps.Begin(1);
        lamps.Offer(at, facing, 7f, Vector3.One, 3f);
        Assert.Equal(1, lamps.Touching(new Vector3(9.8f, 3.2f, 4.1f), new Vector3(10.2f, 4f, 4.4f)));
        Assert.Equal(1, lamps.Touching(new Vector3(9.8f, 3.2f, 3.6f), new Vector3(10.2f, 4f, 3.9f)));
    }

    [Fact]
    public void Merged_street_lamps_each_light_the_ground_under_their_own_head()
    {
        // Two lamp heads 40 m apart baked into one mesh, as a district's fixed geometry is.
        var merger = new MeshMerger();
        var glow = new Material("street-lamp", Color.White) { Unlit = true };
        var head = MeshFactory.Box(new Vector3(0.5f, 0.16f, 0.3f));
        merger.Add(head, Matrix4x4.CreateTranslation(1.5f, 6.8f, 0f), glow);
        merger.Add(head, Matrix4x4.CreateTranslation(1.5f, 6.8f, 40f), glow);
        var merged = Assert.Single(merger.Build()).Mesh;
        var district = Matrix4x4.CreateTranslation(100f, 0f, 0f);

        var lamps = new LampLights();
        lamps.Begin(4);
        lamps.OfferGlow(merged, district, isStatic: true, eye: new Vector3(100f, 2f, -5f), radius: 16f, color: Vector3.One);
        Assert.Equal(2, lamps.Count);
        Assert.Equal(new Vector3(101.5f, 6.8f, 0f), new Vector3(lamps.Positions[0].X, lamps.Positions[0].Y, lamps.Positions[0].Z));
        Assert.Equal(new Vector3(101.5f, 6.8f, 40f), new Vector3(lamps.Positions[1].X, lamps.Positions[1].Y, lamps.Positions[1].Z));
        // Under each head the pavement is lit by that lamp alone; midway between them (20 m off both) by neither.
        Assert.Equal(0b01, lamps.Touching(new Vector3(100f, 0f, -1f), new Vector3(103f, 0.1f, 1f)));
        Assert.Equal(0b10, lamps.Touching(new Vector3(100f, 0f, 39f), new Vector3(103f, 0.1f, 41f)));
        Assert.Equal(0, lamps.Touching(new Vector3(100f, 0f, 19.5f), new Vector3(103f, 0.1f, 20.5f)));
    }
}
