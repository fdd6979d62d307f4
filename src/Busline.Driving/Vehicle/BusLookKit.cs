using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Builds a bus's looks from boxes in the bus's frame (origin at road level midway along, +Z forward, +X the
/// driver's left, the doors on -X). The fixed parts of the body are merged into one mesh coloured per part, so a
/// whole bus costs a handful of draw calls: the body, one per door leaf, one per lamp group, four wheels with their
/// hubs, and the headlights' pool of light.
/// </summary>
internal sealed class BusLookKit
{
    /// <summary>The body's material: white, coloured by each part's vertex colour.</summary>
    private static readonly Material BodyMaterial = new("bus-body", Color.White);
    private static readonly Material DoorGlass = new("bus-door-glass", new Color(0.3f, 0.4f, 0.46f));
    private static readonly Material Rubber = new("bus-tyre", new Color(0.08f, 0.08f, 0.08f));
    private static readonly Material Rim = new("bus-rim", new Color(0.72f, 0.73f, 0.75f));
    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "bus-part");

    public static readonly Color Glass = new(0.16f, 0.23f, 0.29f);
    public static readonly Color Interior = new(0.36f, 0.35f, 0.33f);
    public static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Trim = new(0.2f, 0.2f, 0.22f);
    public static readonly Color Chrome = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Housing = new(0.15f, 0.15f, 0.16f);

    private readonly MeshMerger _body = new();
    private readonly MeshMerger[] _lamps = new MeshMerger[6];
    private readonly SceneObject _bus;
    private readonly BusDoors _doors;

    public BusLookKit(SceneObject bus, BusModel model)
    {
        _bus = bus;
        Model = model;
        for (int i = 0; i < _lamps.Length; i++) _lamps[i] = new MeshMerger();
        _doors = bus.AddComponent<BusDoors>();
    }

    public BusModel Model { get; }

    public float W => Model.Width;
    public float L => Model.Length;
    public float Front => Model.Length / 2;
    public float Rear => -Model.Length / 2;
    public float Floor => Model.GroundClearance;
    public float Top => Model.GroundClearance + Model.BodyHeight;

    /// <summary>A box of the body, by its centre and size, optionally pitched (degrees about X) or yawed.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, float pitchDegrees = 0f, float yawDegrees = 0f)
    {
        var m = Matrix4x4.CreateScale(size);
        if (pitchDegrees != 0 || yawDegrees != 0) m *= Matrix4x4.CreateFromQuaternion(MathUtil.Euler(pitchDegrees, yawDegrees, 0));
        m *= Matrix4x4.CreateTranslation(centre);
        _body.Add(UnitBox, m, BodyMaterial, color);
    }

    /// <summary>A box between two corners.</summary>
    public void Span(Vector3 a, Vector3 b, Color color) => Box((a + b) / 2, Vector3.Abs(b - a), color);

    /// <summary>The same box on both sides of the bus (x given for the left side).</summary>
    public void Pair(Vector3 leftCentre, Vector3 size, Color color)
    {
        Box(leftCentre, size, color);
        Box(new Vector3(-leftCentre.X, leftCentre.Y, leftCentre.Z), size, color);
    }

    public void Lamp(LampGroup group, Vector3 centre, Vector3 size) =>
        _lamps[(int)group].Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), BodyMaterial);

    /// <summary>A lamp on each side: the left one (x given) in one group, the right one mirrored in another.</summary>
    public void LampPair(LampGroup left, LampGroup right, Vector3 leftCentre, Vector3 size)
    {
        Lamp(left, leftCentre, size);
        Lamp(right, new Vector3(-leftCentre.X, leftCentre.Y, leftCentre.Z), size);
    }

    /// <summary>
    /// Side panels from the floor up to a height along the whole bus, with arches over the wheels, and a dark inner
    /// block that hides the underside between them.
    /// </summary>
    public void Sides(float upTo, Color color, float archTop = 1.12f)
    {
        var m = Model;
        float fa = m.FrontAxleZ, ra = m.RearAxleZ;
        float frontHalf = 0.68f, rearHalf = 0.8f;
        float x = W / 2 - 0.05f;
        Span(new Vector3(-(W / 2 - 0.5f), Floor, Rear + 0.05f), new Vector3(W / 2 - 0.5f, upTo, Front - 0.05f), Darken(color, 0.6f));
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            float sx = side * x;
            Span(new Vector3(sx - 0.05f, Floor, Rear), new Vector3(sx + 0.05f, upTo, ra - rearHalf), color);
            Span(new Vector3(sx - 0.05f, Floor, ra + rearHalf), new Vector3(sx + 0.05f, upTo, fa - frontHalf), color);
            Span(new Vector3(sx - 0.05f, Floor, fa + frontHalf), new Vector3(sx + 0.05f, upTo, Front), color);
            Span(new Vector3(sx - 0.05f, archTop, ra - rearHalf), new Vector3(sx + 0.05f, upTo, ra + rearHalf), color);
            Span(new Vector3(sx - 0.05f, archTop, fa - frontHalf), new Vector3(sx + 0.05f, upTo, fa + frontHalf), color);
            // The arches' dark insides.
            Span(new Vector3(side * (W / 2 - 0.5f), archTop - 0.06f, ra - rearHalf), new Vector3(sx, archTop, ra + rearHalf), Black);
            Span(new Vector3(side * (W / 2 - 0.5f), archTop - 0.06f, fa - frontHalf), new Vector3(sx, archTop, fa + frontHalf), Black);
        }
    }

    /// <summary>The band of side windows with pillars every so often, from one z to another.</summary>
    public void Windows(float bottom, float top, float fromZ, float toZ, Color pillar, float pitch = 1.55f, Color? glass = null)
    {
        var g = glass ?? Glass;
        Span(new Vector3(-W / 2 + 0.02f, bottom, fromZ), new Vector3(W / 2 - 0.02f, top, toZ), g);
        int count = Math.Max(1, (int)MathF.Round((toZ - fromZ) / pitch));
        float step = (toZ - fromZ) / count;
        for (int i = 0; i <= count; i++)
            Pair(new Vector3(W / 2 - 0.01f, (bottom + top) / 2, fromZ + i * step), new Vector3(0.05f, top - bottom, 0.12f), pillar);
    }

    /// <summary>
    /// A doorway on the door side (-X) from the floor up, with its leaves: two meeting in the middle, or one. The
    /// leaves swing out and slide apart when the doors open.
    /// </summary>
    public void Door(float centreZ, float width, float height, float sill, bool twoLeaves, Color leafColor)
    {
        float x = -W / 2;
        // The doorway, standing just proud of the body so that the lit inside shows once the leaves have slid away:
        // the floor and walls inside, a yellow grab pole, the step.
        Span(new Vector3(x - 0.02f, sill, centreZ - width / 2), new Vector3(x - 0.008f, sill + height, centreZ + width / 2), Interior);
        Box(new Vector3(x - 0.03f, sill + height / 2, centreZ), new Vector3(0.03f, height - 0.1f, 0.05f), new Color(0.95f, 0.75f, 0.1f));
        Box(new Vector3(x - 0.02f, sill + 0.04f, centreZ), new Vector3(0.04f, 0.08f, width), Trim);
        Box(new Vector3(x - 0.03f, sill + height + 0.05f, centreZ), new Vector3(0.06f, 0.1f, width + 0.16f), Black);
        int leaves = twoLeaves ? 2 : 1;
        float leafWidth = width / leaves;
        for (int i = 0; i < leaves; i++)
        {
            float dir = leaves == 1 ? -1f : (i == 0 ? -1f : 1f);
            float z = leaves == 1 ? centreZ : centreZ + dir * leafWidth / 2;
            var leaf = _bus.CreateChild("Door leaf", new Vector3(x - 0.06f, sill + height / 2, z));
            MeshRenderer.Add(leaf, MeshFactory.Box(new Vector3(0.05f, height - 0.04f, leafWidth - 0.04f), "bus-door-leaf"), DoorGlass);
            // The leaf's painted foot, where the glass stops.
            var kick = leaf.CreateChild("Kick plate", new Vector3(-0.005f, -height / 2 + 0.25f, 0));
            MeshRenderer.Add(kick, MeshFactory.Box(new Vector3(0.05f, 0.46f, leafWidth - 0.02f), "bus-door-kick"), Paint(leafColor));
            _doors.AddLeaf(leaf, new Vector3(-0.1f, 0, 0), new Vector3(0, 0, dir * (leafWidth - 0.08f)));
        }
    }

    private static readonly Dictionary<Color, Material> PaintMaterials = new();

    /// <summary>A plain material of a colour (shared by every bus that uses that colour).</summary>
    private static Material Paint(Color color)
    {
        lock (PaintMaterials)
        {
            if (!PaintMaterials.TryGetValue(color, out var m)) PaintMaterials[color] = m = new Material("bus-paint", color);
            return m;
        }
    }

    /// <summary>A mirror on an arm at each front corner, the arm reaching out (and down from the roof when hung).</summary>
    public void Mirrors(float armY, float headY, bool hungFromRoof)
    {
        foreach (float side in stackalloc[] { 1f, -1f })
        {
            float sx = side * (W / 2);
            if (hungFromRoof)
            {
                // "Ears" hanging forward from the roof's front corners.
                Box(new Vector3(sx + side * 0.12f, armY, Front - 0.05f), new Vector3(0.28f, 0.05f, 0.05f), Black);
                Box(new Vector3(sx + side * 0.25f, (armY + headY) / 2, Front + 0.12f), new Vector3(0.04f, armY - headY, 0.04f), Black, pitchDegrees: -15f);
            }
            else
            {
                Box(new Vector3(sx + side * 0.22f, armY, Front - 0.45f), new Vector3(0.45f, 0.05f, 0.05f), Black);
                Box(new Vector3(sx + side * 0.44f, (armY + headY) / 2, Front - 0.45f), new Vector3(0.04f, MathF.Abs(armY - headY) + 0.05f, 0.04f), Black);
            }
            float headZ = hungFromRoof ? Front + 0.2f : Front - 0.45f;
            float headX = sx + side * (hungFromRoof ? 0.27f : 0.46f);
            Box(new Vector3(headX, headY, headZ), new Vector3(0.1f, 0.42f, 0.26f), Black);
            Box(new Vector3(headX, headY, headZ - 0.135f), new Vector3(0.08f, 0.36f, 0.02f), Chrome);
        }
    }

    /// <summary>
    /// The four wheels (named for the vehicle, which turns and steers them), twin tyres at the back, each with its rim.
    /// </summary>
    public void Wheels()
    {
        var s = Model;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? 1f : -1f;
            float width = front ? 0.32f : 0.55f;
            var wheel = _bus.CreateChild(i switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" },
                new Vector3(side * s.HalfTrack, s.MountHeight - s.SuspensionLength, front ? s.FrontAxleZ : s.RearAxleZ));
            // The cylinder stands along y; lay it on its side so its axle runs along x.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            MeshRenderer.Add(wheel, MeshFactory.Cylinder(s.WheelRadius, width, 14, "bus-wheel"), Rubber);
            // The rim on the outer face, with a spoke across it so that the turning shows.
            var hub = wheel.CreateChild("Hub", new Vector3(0, -side * (width / 2 + 0.01f), 0));
            var merger = new MeshMerger();
            merger.Add(MeshFactory.Cylinder(s.WheelRadius * 0.6f, 0.02f, 10, "rim"), Matrix4x4.Identity, Rim);
            merger.Add(UnitBox, Matrix4x4.CreateScale(s.WheelRadius * 1.1f, 0.035f, 0.09f) * Matrix4x4.CreateTranslation(0, -side * 0.012f, 0), Rim, new Color(0.35f, 0.35f, 0.37f));
            merger.Add(UnitBox, Matrix4x4.CreateScale(0.09f, 0.035f, s.WheelRadius * 1.1f) * Matrix4x4.CreateTranslation(0, -side * 0.012f, 0), Rim, new Color(0.35f, 0.35f, 0.37f));
            var built = merger.Build("bus-rim");
            MeshRenderer.Add(hub, built[0].Mesh, Rim);
        }
    }

    /// <summary>Merges what was added into the body's mesh and the lamps' meshes, and adds the headlights' pool of light.</summary>
    public void Finish()
    {
        var body = _bus.CreateChild("Body");
        foreach (var m in _body.Build("bus-body")) MeshRenderer.Add(body, m.Mesh, m.Material);
        var lamps = _bus.AddComponent<BusLamps>();
        var holder = _bus.CreateChild("Lamps");
        for (int i = 0; i < _lamps.Length; i++)
        {
            if (_lamps[i].PieceCount == 0) continue;
            var group = (LampGroup)i;
            var obj = holder.CreateChild(group.ToString());
            lamps.SetLamps(group, MeshRenderer.Add(obj, _lamps[i].Build("bus-lamps")[0].Mesh, BusLamps.LitMaterial(group)));
        }
        var beam = holder.CreateChild("Beam", new Vector3(0, 0.04f, Front + 12f));
        lamps.Beam = MeshRenderer.Add(beam, BeamMesh(), BusLamps.BeamMaterial);
    }

    /// <summary>The pool of light ahead: narrow at the bumper, wide and long down the road, soft at its edges and far end.</summary>
    private Mesh BeamMesh()
    {
        float near = W * 0.5f, far = W * 2.2f, half = 11.5f;
        float[] rowZ = { -half, -half / 3f, half };
        float[] rowAlpha = { 0.8f, 1f, 0f };
        float[] across = { -1f, -0.45f, 0.45f, 1f };
        float[] acrossAlpha = { 0f, 1f, 1f, 0f };
        var pos = new Vector3[12];
        var col = new Color[12];
        var nrm = new Vector3[12];
        var uv = new Vector2[12];
        for (int r = 0; r < 3; r++)
        {
            float t = (rowZ[r] + half) / (2 * half);
            float width = near + (far - near) * t;
            for (int c = 0; c < 4; c++)
            {
                int v = r * 4 + c;
                pos[v] = new Vector3(across[c] * width, 0, rowZ[r]);
                col[v] = new Color(1, 1, 1, rowAlpha[r] * acrossAlpha[c]);
                nrm[v] = Vector3.UnitY;
                uv[v] = new Vector2(c / 3f, t);
            }
        }
        var idx = new ushort[2 * 3 * 6];
        int k = 0;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
            {
                ushort a = (ushort)(r * 4 + c), b = (ushort)(a + 1), d = (ushort)(a + 4), e = (ushort)(a + 5);
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = b; idx[k++] = d; idx[k++] = e;
            }
        return new Mesh("headlight-beam", pos, nrm, uv, idx, col);
    }

    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
