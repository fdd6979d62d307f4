using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// The bus wash's water: a fan of translucent jets from the washer's hose to the bus, drops flying along them and
/// a splash of spray on the bus's side. Its object is the water effect the washer switches on and off; while on,
/// the jets flicker and the drops keep flying. Built from a few translucent meshes; nothing is allocated per frame.
/// </summary>
public sealed class WaterSpray : Component
{
    private static readonly Mesh Drop = MeshFactory.Sphere(0.5f, 6, 8, "spray-drop");
    private static readonly Material Jet = new("spray-jet", new Color(0.78f, 0.9f, 1f, 0.55f)) { Unlit = true };
    private static readonly Material Droplet = new("spray-droplet", new Color(0.85f, 0.95f, 1f, 0.7f)) { Unlit = true };
    private static readonly Material Splash = new("spray-splash", new Color(0.88f, 0.95f, 1f, 0.5f)) { Unlit = true };

    private const int JetCount = 4;
    private const int DropCount = 10;
    private const int SplashCount = 5;

    /// <summary>Where the puffs of the splash sit round the point the water hits (in reaches, across and up).</summary>
    private static readonly Vector2[] SplashOffsets =
    {
        new(0, 0), new(0.22f, 0.14f), new(-0.2f, 0.12f), new(0.14f, -0.16f), new(-0.16f, -0.14f),
    };

    /// <summary>How far the water reaches along the object's forward axis, in metres.</summary>
    public float Reach = 1.6f;

    private readonly Transform[] _jets = new Transform[JetCount];
    private readonly Vector3[] _jetScales = new Vector3[JetCount];
    private readonly Transform[] _drops = new Transform[DropCount];
    private readonly Transform[] _splashes = new Transform[SplashCount];
    private readonly Vector3[] _dropEnds = new Vector3[DropCount];
    private float _time;

    /// <summary>Builds the effect (switched off) at the hose's nozzle, spraying along the given heading.</summary>
    public static WaterSpray Create(SceneObject parent, string name, Vector3 nozzle, float yawDegrees, float reach)
    {
        WashSound(parent);
        var obj = parent.CreateChild(name);
        obj.Transform.Position = nozzle;
        obj.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var spray = obj.AddComponent<WaterSpray>();
        spray.Reach = reach;
        for (int i = 0; i < JetCount; i++)
        {
            // A fan from left to right, the outer jets a little lower.
            float across = i - (JetCount - 1) / 2f;
            float side = across * 0.22f;
            var end = new Vector3(side * reach, -0.1f - 0.08f * MathF.Abs(across), reach);
            var jet = obj.CreateChild("Jet" + i);
            jet.Transform.LocalPosition = end / 2;
            jet.Transform.LocalRotation = MathUtil.LookRotation(end, Vector3.UnitY);
            spray._jetScales[i] = new Vector3(0.15f + 0.04f * (i % 2), 0.13f, end.Length());
            jet.Transform.LocalScale = spray._jetScales[i];
            MeshRenderer.Add(jet, Drop, Jet);
            spray._jets[i] = jet.Transform;
        }
        for (int i = 0; i < DropCount; i++)
        {
            var drop = obj.CreateChild("Drop" + i);
            drop.Transform.LocalScale = new Vector3(0.1f + 0.03f * (i % 3));
            MeshRenderer.Add(drop, Drop, Droplet);
            spray._drops[i] = drop.Transform;
            float side = ((i * 5) % 7 - 3) / 3f * 0.4f;
            spray._dropEnds[i] = new Vector3(side * reach, -0.25f, reach);
        }
        // Where the water hits: a cloud of spray on the bus's side.
        for (int i = 0; i < SplashCount; i++)
        {
            var splash = obj.CreateChild("Splash" + i);
            var offset = SplashOffsets[i] * reach;
            splash.Transform.LocalPosition = new Vector3(offset.X, 0.05f + offset.Y, reach + 0.05f);
            MeshRenderer.Add(splash, Drop, Splash);
            spray._splashes[i] = splash.Transform;
        }
        spray.Place();
        obj.SetActive(false);
        return spray;
    }

    /// <summary>The rush of water, one loop for all the jets of a wash: it plays while their common parent is on.</summary>
    private static void WashSound(SceneObject parent)
    {
        if (parent.GetComponent<AudioSource>() != null) return;
        var source = parent.AddComponent<AudioSource>();
        source.Clip = parent.Scene.Context.Sounds.Water;
        source.Loop = true;
        source.PlayOnEnable = true;
        source.Volume = 0.55f;
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        float t = _time;
        for (int i = 0; i < JetCount; i++)
        {
            if (_jets[i] == null) return;
            float flicker = 1f + 0.08f * MathF.Sin(t * 23f + i * 2.1f);
            var s = _jetScales[i];
            _jets[i].LocalScale = new Vector3(s.X * flicker, s.Y * (2f - flicker), s.Z);
        }
        for (int i = 0; i < DropCount; i++)
        {
            // Each drop flies from the nozzle to the bus in 0.35 s, falling a little on the way, then starts again.
            float f = t / 0.35f + i / (float)DropCount;
            f -= MathF.Floor(f);
            var p = _dropEnds[i] * f;
            p.Y -= 0.3f * f * f;
            _drops[i].LocalPosition = p;
        }
        for (int i = 0; i < SplashCount; i++)
        {
            if (_splashes[i] == null) return;
            float pulse = 1f + 0.25f * MathF.Sin(t * 15f + i * 1.9f);
            float size = (0.55f - 0.05f * i) * Reach;
            _splashes[i].LocalScale = new Vector3(size * pulse, size * 0.8f * (2f - pulse), 0.12f);
        }
    }
}
