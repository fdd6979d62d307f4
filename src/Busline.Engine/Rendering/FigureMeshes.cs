/*
 * Builds the shared geometry of human figures when the class is first used, and tells which mesh a
 * hat style needs and which coarser meshes a part switches to. Merge bakes each part from
 * primitive shapes placed with At, in the space of the joint it hangs from, so HumanoidFigure
 * attaches it there without a further offset. The lengths and joint positions feed both these
 * meshes and the joints HumanoidFigure creates, which keeps the two in step. Static fields are
 * initialised in written order, so Any must precede the meshes, and the meshes the arrays that
 * hold them.
 */
using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// The body-part meshes shared by every figure (so all figures draw with a few instanced calls). Each part hangs
/// from its joint: limbs point down -Y from the joint, the torso and head rise +Y; the figure faces +Z.
/// </summary>
internal static class FigureMeshes
{
    /// <summary>Beyond this distance figures draw their coarse parts.</summary>
    public const float CoarseDistance = 35f;

    /// <summary>Beyond this distance the small parts (hands, shoes, hair, hats, props) are not drawn.</summary>
    public const float SmallPartsDistance = 90f;

    /// <summary>
    /// Merge reads this while the mesh fields below are being initialised; placed after them it
    /// would still be null at that point.
    /// </summary>
    private static readonly Material Any = new("figure", Color.White);

    /// <summary>
    /// Has to follow the leg lengths: 0.95 - 0.03 (HipLeft) - 0.45 (Thigh) - 0.45 (Shin) leaves the
    /// ankle 0.02 above the figure's origin, so longer legs need higher hips.
    /// </summary>
    public const float HipHeight = 0.95f;
    public const float TorsoLength = 0.56f;
    public const float UpperArm = 0.31f;
    /// <summary>
    /// There is no wrist joint: hands and hand-held props are offset by this length from the elbow,
    /// so they move when it changes.
    /// </summary>
    public const float Forearm = 0.27f;
    public const float Thigh = 0.45f;
    public const float Shin = 0.45f;
    /// <summary>
    /// Relative to the torso joint. HumanoidFigure negates X for the right shoulder, so left is -X.
    /// </summary>
    public static readonly Vector3 ShoulderLeft = new(-0.225f, 0.5f, 0f);
    public static readonly Vector3 HipLeft = new(-0.1f, -0.03f, 0f);

    public static readonly Mesh Pelvis = Merge("figure.pelvis", (MeshFactory.Box(new Vector3(0.34f, 0.18f, 0.21f)), At(0, -0.02f, 0)));

    /// <summary>
    /// Matrices apply from left to right: the upright capsule is scaled, laid along X as the
    /// shoulders, then lifted. The boxes span 0.02 to 0.28 and 0.27 to 0.49, overlapping slightly
    /// so that no gap opens between them.
    /// </summary>
    public static readonly Mesh Torso = Merge("figure.torso",
        (MeshFactory.Box(new Vector3(0.31f, 0.26f, 0.19f)), At(0, 0.15f, 0)),
        (MeshFactory.Capsule(0.1f, 0.44f, 10, 3), Matrix4x4.CreateScale(1f, 1f, 0.95f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(0, 0.43f, 0)),
        (MeshFactory.Box(new Vector3(0.38f, 0.22f, 0.2f)), At(0, 0.38f, 0)));

    /// <summary>
    /// The small box reaches z = 0.13 while the sphere ends at 0.115, so it stands out as a nose on
    /// the facing side.
    /// </summary>
    public static readonly Mesh Head = Merge("figure.head",
        (MeshFactory.Cylinder(0.045f, 0.1f, 8), At(0, 0.04f, 0)),
        (MeshFactory.Sphere(0.11f, 8, 12), Matrix4x4.CreateScale(0.95f, 1.08f, 1f) * At(0, 0.17f, 0.005f)),
        (MeshFactory.Box(new Vector3(0.03f, 0.04f, 0.04f)), At(0, 0.16f, 0.11f)));

    public static readonly Mesh Hair = Merge("figure.hair",
        (MeshFactory.Sphere(0.115f, 6, 12), Matrix4x4.CreateScale(1f, 0.72f, 1.05f) * At(0, 0.215f, -0.012f)));

    public static readonly Mesh UpperArmMesh = Merge("figure.upperarm", (MeshFactory.Capsule(0.055f, UpperArm + 0.05f, 8, 2), At(0, -UpperArm / 2, 0)));

    public static readonly Mesh ForearmMesh = Merge("figure.forearm", (MeshFactory.Capsule(0.047f, Forearm + 0.04f, 8, 2), At(0, -Forearm / 2, 0)));

    public static readonly Mesh Hand = Merge("figure.hand", (MeshFactory.Sphere(0.05f, 5, 8), Matrix4x4.CreateScale(0.8f, 1.1f, 1f) * At(0, -Forearm - 0.04f, 0)));

    public static readonly Mesh ThighMesh = Merge("figure.thigh", (MeshFactory.Capsule(0.078f, Thigh + 0.06f, 8, 2), At(0, -Thigh / 2, 0)));

    public static readonly Mesh ShinMesh = Merge("figure.shin", (MeshFactory.Capsule(0.062f, Shin + 0.03f, 8, 2), At(0, -Shin / 2, 0)));

    public static readonly Mesh Shoe = Merge("figure.shoe", (MeshFactory.Box(new Vector3(0.105f, 0.07f, 0.24f)), At(0, -Shin - 0.015f, 0.045f)));

    /// <summary>
    /// Hair is still drawn under this cap, so the dome must clear it: its top is at 0.235 + 0.122 *
    /// 0.55 = 0.302, the hair's at 0.215 + 0.115 * 0.72 = 0.298.
    /// </summary>
    public static readonly Mesh Cap = Merge("figure.cap",
        (MeshFactory.Sphere(0.122f, 5, 12), Matrix4x4.CreateScale(1f, 0.55f, 1.05f) * At(0, 0.235f, -0.01f)),
        (MeshFactory.Box(new Vector3(0.17f, 0.015f, 0.1f)), At(0, 0.225f, 0.13f)));

    public static readonly Mesh HardHat = Merge("figure.hardhat",
        (MeshFactory.Sphere(0.13f, 6, 12), Matrix4x4.CreateScale(1f, 0.75f, 1.08f) * At(0, 0.235f, -0.005f)),
        (MeshFactory.Cylinder(0.16f, 0.015f, 14), At(0, 0.215f, 0)));

    /// <summary>
    /// The peak is turned about its own centre before it is moved out; a positive angle about X
    /// dips its front (+Z) edge.
    /// </summary>
    public static readonly Mesh PeakedCap = Merge("figure.peakedcap",
        (MeshFactory.Cylinder(0.128f, 0.085f, 14), Matrix4x4.CreateScale(1f, 1f, 1.08f) * At(0, 0.28f, -0.01f)),
        (MeshFactory.Box(new Vector3(0.16f, 0.012f, 0.09f)), Matrix4x4.CreateRotationX(0.25f) * At(0, 0.245f, 0.12f)));

    public static readonly Mesh WideBrim = Merge("figure.widebrim",
        (MeshFactory.Cylinder(0.11f, 0.1f, 14), At(0, 0.29f, 0)),
        (MeshFactory.Cylinder(0.24f, 0.015f, 16), At(0, 0.245f, 0)));

    /// <summary>
    /// Shaped for the right hand, where the +X shift leads away from the body. The grip spans
    /// -0.325 to -0.375 and the case starts at -0.37, so the two join.
    /// </summary>
    public static readonly Mesh Suitcase = Merge("figure.suitcase",
        (MeshFactory.Box(new Vector3(0.13f, 0.4f, 0.5f)), At(0.07f, -Forearm - 0.3f, 0.02f)),
        (MeshFactory.Box(new Vector3(0.03f, 0.05f, 0.14f)), At(0.07f, -Forearm - 0.08f, 0.02f)));

    /// <summary>
    /// Hangs from the torso joint: its front face lies at -0.17 + 0.07 = -0.10, flush with the back
    /// of the chest box.
    /// </summary>
    public static readonly Mesh Backpack = Merge("figure.backpack",
        (MeshFactory.Box(new Vector3(0.3f, 0.36f, 0.14f)), At(0, 0.32f, -0.17f)));

    public static readonly Mesh Bat = Merge("figure.bat",
        (MeshFactory.Cylinder(0.018f, 0.28f, 6), At(0, -Forearm - 0.1f, 0.02f)),
        (MeshFactory.Box(new Vector3(0.1f, 0.5f, 0.035f)), At(0, -Forearm - 0.48f, 0.02f)));

    public static readonly Mesh Bucket = Merge("figure.bucket",
        (MeshFactory.Cylinder(0.13f, 0.24f, 12), At(-0.02f, -Forearm - 0.26f, 0)),
        (MeshFactory.Box(new Vector3(0.012f, 0.12f, 0.012f)), At(-0.02f, -Forearm - 0.09f, 0)));

    public static readonly Mesh Spanner = Merge("figure.spanner",
        (MeshFactory.Box(new Vector3(0.025f, 0.03f, 0.3f)), At(0, -Forearm - 0.05f, 0.12f)),
        (MeshFactory.Box(new Vector3(0.07f, 0.035f, 0.05f)), At(0, -Forearm - 0.05f, 0.28f)));

    // Coarse parts for figures in the distance: plain boxes of the same size.
    private static readonly Mesh TorsoCoarse = Merge("figure.torso.coarse", (MeshFactory.Box(new Vector3(0.36f, 0.5f, 0.2f)), At(0, 0.27f, 0)));
    private static readonly Mesh HeadCoarse = Merge("figure.head.coarse", (MeshFactory.Sphere(0.115f, 4, 6), Matrix4x4.CreateScale(0.95f, 1.08f, 1f) * At(0, 0.17f, 0)));
    private static readonly Mesh UpperArmCoarse = Merge("figure.upperarm.coarse", (MeshFactory.Box(new Vector3(0.1f, UpperArm + 0.05f, 0.1f)), At(0, -UpperArm / 2, 0)));
    /// <summary>
    /// Reaches down to -0.33, 0.06 past the wrist, so the arm keeps some of the hand's length once
    /// hands are no longer drawn.
    /// </summary>
    private static readonly Mesh ForearmCoarse = Merge("figure.forearm.coarse", (MeshFactory.Box(new Vector3(0.09f, Forearm + 0.08f, 0.09f)), At(0, -Forearm / 2 - 0.02f, 0)));
    private static readonly Mesh ThighCoarse = Merge("figure.thigh.coarse", (MeshFactory.Box(new Vector3(0.15f, Thigh + 0.06f, 0.15f)), At(0, -Thigh / 2, 0)));
    /// <summary>
    /// Ends at -0.245 - 0.255 = -0.50, level with the underside of Shoe, so the leg does not get
    /// shorter when the shoes disappear.
    /// </summary>
    private static readonly Mesh ShinCoarse = Merge("figure.shin.coarse", (MeshFactory.Box(new Vector3(0.12f, Shin + 0.06f, 0.12f)), At(0, -Shin / 2 - 0.02f, 0)));

    private static readonly MeshLod[] TorsoLods = { new(CoarseDistance, TorsoCoarse) };
    private static readonly MeshLod[] HeadLods = { new(CoarseDistance, HeadCoarse) };
    private static readonly MeshLod[] UpperArmLods = { new(CoarseDistance, UpperArmCoarse) };
    private static readonly MeshLod[] ForearmLods = { new(CoarseDistance, ForearmCoarse) };
    private static readonly MeshLod[] ThighLods = { new(CoarseDistance, ThighCoarse) };
    private static readonly MeshLod[] ShinLods = { new(CoarseDistance, ShinCoarse) };
    /// <summary>
    /// The null mesh is what makes a part vanish from this distance on.
    /// </summary>
    private static readonly MeshLod[] SmallLods = { new(SmallPartsDistance, null) };

    /// <summary>The distance levels of a part: coarse boxes for the big parts, nothing for the small ones far away.</summary>
    public static IReadOnlyList<MeshLod>? LodsFor(Mesh part)
    {
        // Parts are compared by reference, so only the shared meshes of this class are recognised.
        // A new large part needs its own line here, or it falls through to SmallLods and vanishes
        // in the distance.
        if (part == Torso) return TorsoLods;
        if (part == Head) return HeadLods;
        if (part == UpperArmMesh) return UpperArmLods;
        if (part == ForearmMesh) return ForearmLods;
        if (part == ThighMesh) return ThighLods;
        if (part == ShinMesh) return ShinLods;
        // The pelvis is a single box already, so it has no simpler level and, unlike the small
        // parts, no distance at which it is dropped.
        if (part == Pelvis) return null;
        return SmallLods;
    }

    /// <summary>
    /// Null means no hat mesh, which is also the answer for a style without a case here;
    /// HumanoidFigure then shows the hair alone.
    /// </summary>
    public static Mesh? HatMesh(HatStyle style) => style switch
    {
        HatStyle.Cap => Cap,
        HatStyle.HardHat => HardHat,
        HatStyle.PeakedCap => PeakedCap,
        HatStyle.WideBrim => WideBrim,
        _ => null,
    };

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 At)[] parts)
    {
        // Only the first mesh Build returns is kept, so all pieces go in under the one material
        // Any.
        var merger = new MeshMerger();
        foreach (var (mesh, at) in parts) merger.Add(mesh, at, Any);
        var m = merger.Build(name)[0].Mesh;
        // Plain colour comes from the material; drop the all-white vertex colours.
        return new Mesh(name, m.Positions, m.Normals, m.Uvs, m.Indices);
    }
}
