/*
 * Assembles a person as a tree of joint objects and colours it from a FigureLook. Create makes the
 * root object and calls Build, which creates the joints parent first, hangs the shared
 * FigureMeshes on them through Add, and finishes with Dress. Two private stores carry the result:
 * _bones gives posing code its joint transforms, and _parts remembers what each renderer
 * represents, so that Dress can recolour the figure later without rebuilding it. The Animator is
 * added after Build, when the bones are all in place.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// A person built from parts: hips, torso, head and two-piece arms and legs, each a child object with mesh
/// renderers, posed by the <see cref="Animator"/> on the same object. The figure stands on its object's origin
/// and faces its forward (+Z) axis.
/// </summary>
public sealed class HumanoidFigure : Component
{
    /// <summary>
    /// Groups renderers by how they are coloured, not by joint. Sleeve is apart from Shirt because
    /// a forearm shows skin when the look has short sleeves.
    /// </summary>
    private enum Part { Shirt, Trousers, Skin, Shoes, Hair, Hat, Prop, Sleeve, Shin }

    /// <summary>
    /// Indexed by the numeric value of HumanBone, so the length must match its 11 members; a bone
    /// added there without enlarging this would make Joint throw. Slots are null until Build has
    /// run.
    /// </summary>
    private readonly Transform[] _bones = new Transform[11];
    private readonly List<(MeshRenderer Renderer, Part Part)> _parts = new();

    public FigureLook Look { get; private set; } = new();

    public Transform Bone(HumanBone bone) => _bones[(int)bone];

    public int BoneCount => _bones.Length;

    /// <summary>Every renderer of the figure's parts.</summary>
    public void GetRenderers(List<MeshRenderer> results)
    {
        // Appends to the caller's list without clearing it, so a list can gather several figures.
        foreach (var (r, _) in _parts) results.Add(r);
    }

    /// <summary>Builds a figure object (with its animator) dressed in a look.</summary>
    public static HumanoidFigure Create(Scene scene, string name, FigureLook look, SceneObject? parent = null, Vector3 position = default)
    {
        var root = scene.CreateObject(name, parent);
        // The position is local, so with a parent it is relative to that parent.
        root.Transform.LocalPosition = position;
        var figure = root.AddComponent<HumanoidFigure>();
        figure.Build(look);
        root.AddComponent<Animator>();
        return figure;
    }

    private void Build(FigureLook look)
    {
        Look = look;
        var root = SceneObject;
        var body = root.CreateChild("Body");
        // The look's scale sits on this child and leaves the root's own scale free. Joint offsets
        // and meshes shrink or grow together: at scale 0.5 the hips stand at 0.475.
        body.Transform.LocalScale = new Vector3(look.Scale);
        var hips = Joint(HumanBone.Hips, body, "Hips", new Vector3(0, FigureMeshes.HipHeight, 0));
        // Torso and hips share one point but are separate joints: the thighs hang from the hips,
        // so bending the torso moves head and arms and leaves the legs alone.
        var torso = Joint(HumanBone.Torso, hips, "Torso", Vector3.Zero);
        var head = Joint(HumanBone.Head, torso, "Head", new Vector3(0, FigureMeshes.TorsoLength, 0));
        // Mirrors across the body's middle: (-0.225, 0.5, 0) becomes (0.225, 0.5, 0).
        var shoulderR = FigureMeshes.ShoulderLeft * new Vector3(-1, 1, 1);
        var upperL = Joint(HumanBone.UpperArmLeft, torso, "UpperArmL", FigureMeshes.ShoulderLeft);
        var foreL = Joint(HumanBone.ForearmLeft, upperL, "ForearmL", new Vector3(0, -FigureMeshes.UpperArm, 0));
        var upperR = Joint(HumanBone.UpperArmRight, torso, "UpperArmR", shoulderR);
        var foreR = Joint(HumanBone.ForearmRight, upperR, "ForearmR", new Vector3(0, -FigureMeshes.UpperArm, 0));
        var hipR = FigureMeshes.HipLeft * new Vector3(-1, 1, 1);
        var thighL = Joint(HumanBone.ThighLeft, hips, "ThighL", FigureMeshes.HipLeft);
        var shinL = Joint(HumanBone.ShinLeft, thighL, "ShinL", new Vector3(0, -FigureMeshes.Thigh, 0));
        var thighR = Joint(HumanBone.ThighRight, hips, "ThighR", hipR);
        var shinR = Joint(HumanBone.ShinRight, thighR, "ShinR", new Vector3(0, -FigureMeshes.Thigh, 0));

        // Arms hang slightly away from the body at rest.
        upperL.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * MathUtil.Deg2Rad);
        // A positive turn about Z swings a hanging limb toward +X, outward on the right side; the
        // left arm takes the opposite sign. Four degrees move the elbow out by 0.31 * sin 4° =
        // about 0.02.
        upperR.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4f * MathUtil.Deg2Rad);

        Add(hips, FigureMeshes.Pelvis, Part.Trousers);
        Add(torso, FigureMeshes.Torso, Part.Shirt);
        Add(head, FigureMeshes.Head, Part.Skin);
        var hat = FigureMeshes.HatMesh(look.Hat);
        // A hard hat or a wide brim covers the hair; a cap sits over it.
        if (hat == null || look.Hat == HatStyle.Cap || look.Hat == HatStyle.PeakedCap) Add(head, FigureMeshes.Hair, Part.Hair);
        if (hat != null) Add(head, hat, Part.Hat);
        Add(upperL, FigureMeshes.UpperArmMesh, Part.Shirt);
        Add(upperR, FigureMeshes.UpperArmMesh, Part.Shirt);
        // Tagged Sleeve rather than Shirt so that Dress can switch between long and short sleeves
        // on the same mesh.
        Add(foreL, FigureMeshes.ForearmMesh, Part.Sleeve);
        Add(foreR, FigureMeshes.ForearmMesh, Part.Sleeve);
        Add(foreL, FigureMeshes.Hand, Part.Skin);
        Add(foreR, FigureMeshes.Hand, Part.Skin);
        Add(thighL, FigureMeshes.ThighMesh, Part.Trousers);
        Add(thighR, FigureMeshes.ThighMesh, Part.Trousers);
        Add(shinL, FigureMeshes.ShinMesh, Part.Shin);
        Add(shinR, FigureMeshes.ShinMesh, Part.Shin);
        Add(shinL, FigureMeshes.Shoe, Part.Shoes);
        Add(shinR, FigureMeshes.Shoe, Part.Shoes);
        // The hand has no joint of its own, so held props hang from the forearm. The side matters,
        // since the suitcase and bucket meshes are shifted outward for the arm used here. Other
        // values add nothing.
        switch (look.Prop)
        {
            case FigureProp.Suitcase: Add(foreR, FigureMeshes.Suitcase, Part.Prop); break;
            case FigureProp.Backpack: Add(torso, FigureMeshes.Backpack, Part.Prop); break;
            case FigureProp.Bat: Add(foreR, FigureMeshes.Bat, Part.Prop); break;
            case FigureProp.Bucket: Add(foreL, FigureMeshes.Bucket, Part.Prop); break;
            case FigureProp.Spanner: Add(foreR, FigureMeshes.Spanner, Part.Prop); break;
        }
        // Has to come after the last Add, because it reaches only renderers already listed in
        // _parts, and Add gives them neither material nor tint.
        Dress(look);
    }

    /// <summary>Changes the colours of the clothes, skin and props (the hat style and props stay as built).</summary>
    public void Dress(FigureLook look)
    {
        Look = look;
        foreach (var (r, part) in _parts)
        {
            var (color, pattern) = ClothFor(look, part);
            // The material is shared by all figures, so a figure's own colour must go into the
            // renderer's tint; changing the material would recolour everyone.
            r.Material = FigureMaterials.Get(pattern);
            r.Tint = color;
        }
    }

    /// <summary>
    /// The last arm serves Prop, and would also catch a new Part that is given no arm of its own.
    /// </summary>
    private static (Color, TexturePattern) ClothFor(FigureLook look, Part part) => part switch
    {
        Part.Shirt => (look.Shirt, look.ShirtPattern),
        Part.Sleeve => look.ShortSleeves ? (look.Skin, TexturePattern.None) : (look.Shirt, look.ShirtPattern),
        Part.Trousers or Part.Shin => (look.Trousers, look.ShirtPattern),
        Part.Skin => (look.Skin, TexturePattern.None),
        Part.Shoes => (look.Shoes, TexturePattern.None),
        Part.Hair => (look.Hair, TexturePattern.None),
        Part.Hat => (look.HatColor, TexturePattern.None),
        _ => (look.PropColor, TexturePattern.None),
    };

    /// <summary>
    /// Creates the joint and records its transform for Bone. The parent must exist already, which
    /// fixes the order of the calls in Build.
    /// </summary>
    private SceneObject Joint(HumanBone bone, SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name, localPosition);
        _bones[(int)bone] = obj.Transform;
        return obj;
    }

    /// <summary>
    /// One object can carry several renderers, such as forearm, hand and bucket. Pass the shared
    /// FigureMeshes instances, since LodsFor recognises parts by reference.
    /// </summary>
    private void Add(SceneObject obj, Mesh mesh, Part part)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Lods = FigureMeshes.LodsFor(mesh);
        _parts.Add((r, part));
    }
}
