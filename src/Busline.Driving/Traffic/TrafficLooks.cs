using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Traffic;

/// <summary>
/// How traffic looks: car bodies made of boxes in several paints (one merged mesh per paint, so the cars of one
/// colour draw as one instanced batch), and the lamps, housings and poles of traffic lights.
/// </summary>
public static class TrafficLooks
{
    /// <summary>The car paints, one mesh each.</summary>
    public static readonly Color[] Paints =
    {
        new(0.78f, 0.1f, 0.1f),     // red
        new(0.12f, 0.3f, 0.75f),    // blue
        new(0.92f, 0.92f, 0.9f),    // white
        new(0.6f, 0.62f, 0.65f),    // silver
        new(0.12f, 0.12f, 0.14f),   // black
        new(0.15f, 0.5f, 0.25f),    // green
        new(0.98f, 0.78f, 0.1f),    // taxi yellow
        new(0.85f, 0.42f, 0.1f),    // orange
    };

    public static readonly Material CarMaterial = new("traffic-car", Color.White);

    public static readonly Material PoleMaterial = new("traffic-light-pole", new Color(0.32f, 0.34f, 0.36f));
    public static readonly Material HousingMaterial = new("traffic-light-housing", new Color(0.08f, 0.08f, 0.09f));

    public static readonly Material RedOn = new("lamp-red-on", new Color(1f, 0.12f, 0.08f)) { Unlit = true };
    public static readonly Material AmberOn = new("lamp-amber-on", new Color(1f, 0.7f, 0.05f)) { Unlit = true };
    public static readonly Material GreenOn = new("lamp-green-on", new Color(0.15f, 1f, 0.35f)) { Unlit = true };
    public static readonly Material RedOff = new("lamp-red-off", new Color(0.25f, 0.05f, 0.04f));
    public static readonly Material AmberOff = new("lamp-amber-off", new Color(0.25f, 0.18f, 0.03f));
    public static readonly Material GreenOff = new("lamp-green-off", new Color(0.04f, 0.22f, 0.08f));

    public static readonly Mesh PoleMesh = MeshFactory.Box(new Vector3(0.16f, 1f, 0.16f), "traffic-light-pole");
    public static readonly Mesh HousingMesh = MeshFactory.Box(new Vector3(0.42f, 1.15f, 0.3f), "traffic-light-housing");
    public static readonly Mesh LampMesh = MeshFactory.Box(new Vector3(0.26f, 0.26f, 0.06f), "traffic-light-lamp");

    /// <summary>Outer size of a car (width, height, length); the collider and the spacing of cars use it.</summary>
    public static readonly Vector3 CarSize = new(1.8f, 1.5f, 4.4f);

    private static readonly Mesh[] CarMeshes = BuildCarMeshes();

    public static int PaintCount => Paints.Length;

    /// <summary>The merged car model in one paint (origin on the ground under the middle of the car, facing +Z).</summary>
    public static Mesh CarMesh(int paint) => CarMeshes[(int)((uint)paint % (uint)CarMeshes.Length)];

    public static Material LampOn(LightState s) => s switch { LightState.Red => RedOn, LightState.Amber => AmberOn, _ => GreenOn };

    public static Material LampOff(LightState s) => s switch { LightState.Red => RedOff, LightState.Amber => AmberOff, _ => GreenOff };

    private static Mesh[] BuildCarMeshes()
    {
        var glass = new Color(0.14f, 0.18f, 0.22f);
        var tyre = new Color(0.07f, 0.07f, 0.07f);
        var head = new Color(1f, 0.95f, 0.75f);
        var tail = new Color(0.75f, 0.05f, 0.05f);
        var trim = new Color(0.2f, 0.2f, 0.2f);
        var box = MeshFactory.Box(Vector3.One, "traffic-car-part");
        var meshes = new Mesh[Paints.Length];
        float w = CarSize.X, l = CarSize.Z;
        for (int p = 0; p < Paints.Length; p++)
        {
            var paint = Paints[p];
            var m = new MeshMerger();
            void Part(Vector3 size, Vector3 centre, Color c) =>
                m.Add(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), CarMaterial, c);
            Part(new Vector3(w, 0.62f, l), new Vector3(0, 0.62f, 0), paint);                        // lower body
            Part(new Vector3(w - 0.16f, 0.48f, 2.3f), new Vector3(0, 1.17f, -0.25f), glass);       // cabin glass
            Part(new Vector3(w - 0.12f, 0.07f, 2.2f), new Vector3(0, 1.44f, -0.25f), paint);       // roof
            Part(new Vector3(w + 0.02f, 0.12f, 0.3f), new Vector3(0, 1.17f, 0.8f), paint);         // windscreen pillar
            Part(new Vector3(w + 0.04f, 0.18f, 0.14f), new Vector3(0, 0.38f, l / 2), trim);        // bumpers
            Part(new Vector3(w + 0.04f, 0.18f, 0.14f), new Vector3(0, 0.38f, -l / 2), trim);
            Part(new Vector3(0.36f, 0.14f, 0.05f), new Vector3(0.6f, 0.72f, l / 2 + 0.01f), head); // lamps
            Part(new Vector3(0.36f, 0.14f, 0.05f), new Vector3(-0.6f, 0.72f, l / 2 + 0.01f), head);
            Part(new Vector3(0.32f, 0.14f, 0.05f), new Vector3(0.62f, 0.74f, -l / 2 - 0.01f), tail);
            Part(new Vector3(0.32f, 0.14f, 0.05f), new Vector3(-0.62f, 0.74f, -l / 2 - 0.01f), tail);
            for (int i = 0; i < 4; i++)
            {
                float x = (i % 2 == 0 ? 1 : -1) * (w / 2 - 0.08f);
                float z = i < 2 ? 1.35f : -1.35f;
                Part(new Vector3(0.24f, 0.62f, 0.62f), new Vector3(x, 0.31f, z), tyre);              // wheels
            }
            meshes[p] = m.Build("traffic-car-" + p)[0].Mesh;
        }
        return meshes;
    }
}
