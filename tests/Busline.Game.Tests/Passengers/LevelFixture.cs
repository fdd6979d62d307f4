using System.Numerics;
using System.Reflection;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.Storage;

namespace Busline.Game.Tests.Passengers;

/// <summary>
/// A small level on the headless host: a bus tagged "Player" with a rigid body and the five sitting points as its
/// children, the driving camera and overlay, and whatever stops, walkers and road-side pieces a test adds. Every
/// named scene is rebuilt from its content on each load, as a level run is.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string LevelScene = "Level";

    /// <summary>Where the bus stands and where its sitting points are (world positions while the bus stands there).</summary>
    public static readonly Vector3 BusHome = new(0, 0, -60);
    public static readonly Vector3 MoverLocal = new(-2, 0, 3);
    public static readonly Vector3 MoverrLocal = new(-5, 0, 0);
    public static readonly Vector3 MoverrrLocal = new(-8, 0, -3);
    public static readonly Vector3 Tire1Local = new(-1.5f, 0, 4);
    public static readonly Vector3 Tire2Local = new(1.5f, 0, -4);

    private readonly EntryHook _entries = new();

    public LevelFixture(Action<LevelFixture> content, double frameTime = 1.0 / 60.0, IPreferenceStore? store = null,
        Dictionary<string, Action<LevelFixture>>? otherScenes = null)
    {
        Host = new HeadlessHost(store, frameTime);
        Host.Context.FrameHooks.Insert(0, _entries);
        Host.Register(LevelScene, s => Build(s, content));
        Host.Register("Loading", _ => { });
        if (otherScenes != null)
            foreach (var (name, build) in otherScenes) Host.Register(name, s => Build(s, build));
        Host.LoadScene(LevelScene);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>The scene being built (valid inside a content builder).</summary>
    public Scene Building { get; private set; } = null!;

    public SceneObject Bus { get; private set; } = null!;

    public RigidBody BusBody { get; private set; } = null!;

    public SceneObject DriveCamera { get; private set; } = null!;

    public SceneObject DriveCanvas { get; private set; } = null!;

    public long Frame => Host.Context.Clock.FrameCount;

    /// <summary>Frame in which the last <see cref="Enter"/> or <see cref="DriveInto"/> happened.</summary>
    public long EntryFrame { get; private set; }

    private void Build(Scene scene, Action<LevelFixture> content)
    {
        Building = scene;
        DriveCamera = scene.CreateObject("DriveCamera");
        DriveCanvas = scene.CreateObject("DriveCanvas");
        Bus = scene.CreateObject("Bus");
        Bus.Tag = "Player";
        Bus.Transform.Position = BusHome;
        BusBody = Bus.AddComponent<RigidBody>();
        BusBody.UseGravity = false;
        BusBody.KeepAwake = true;
        BusBody.Mass = 12000f;
        Bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
        Point("mover", MoverLocal);
        Point("moverr", MoverrLocal);
        Point("moverrr", MoverrrLocal);
        Point("tire1", Tire1Local);
        Point("tire2", Tire2Local);
        content(this);
    }

    private void Point(string tag, Vector3 local)
    {
        var p = Bus.CreateChild(tag, local);
        p.Tag = tag;
    }

    public Vector3 PointPosition(string tag) => Scene.FindWithTag(tag)!.Transform.Position;

    /// <summary>A stop object: a trigger box, four marker children with mesh renderers and a fifth child that is no
    /// marker, its cinematic camera (off) and its driving-view fields wired.</summary>
    public T AddStop<T>(string name, Vector3 position, string cameraField) where T : Component, new() =>
        (T)AddStop(typeof(T), name, position, cameraField);

    public Component AddStop(Type type, string name, Vector3 position, string cameraField)
    {
        var obj = Building.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 6f, 16f);
        for (int i = 0; i < 5; i++)
        {
            var child = obj.CreateChild(i < 4 ? $"Marker{i}" : "Sign", new Vector3(i - 2, 0, 0));
            child.AddComponent<MeshRenderer>();
        }
        var camera = Building.CreateObject(name + "Camera");
        camera.SetActive(false);
        var stop = obj.AddComponent((Component)Activator.CreateInstance(type)!);
        Wire(stop, cameraField, camera);
        Wire(stop, "drivecamera", DriveCamera);
        Wire(stop, "drivecanvas", DriveCanvas);
        return stop;
    }

    /// <summary>A walker with an animator; its figure children carry mesh renderers switched off.</summary>
    public T AddWalker<T>(string name, Vector3 position, int figureChildren = 2) where T : Component, new() =>
        (T)AddWalker(typeof(T), name, position, figureChildren);

    public Component AddWalker(Type type, string name, Vector3 position, int figureChildren = 2)
    {
        var obj = Building.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Animator>();
        for (int i = 0; i < figureChildren; i++)
        {
            var figure = obj.CreateChild($"Figure{i}");
            figure.AddComponent<MeshRenderer>().Enabled = false;
            // A part of the figure one level down, as a built figure has.
            figure.CreateChild("Part").AddComponent<MeshRenderer>().Enabled = false;
        }
        return obj.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public SceneObject AddObject(string name, bool active = true)
    {
        var obj = Building.CreateObject(name);
        obj.SetActive(active);
        return obj;
    }

    /// <summary>Adds an object to the running scene (outside a builder).</summary>
    public SceneObject AddObjectInScene(string name, string tag)
    {
        var obj = Scene.CreateObject(name);
        obj.Tag = tag;
        return obj;
    }

    public static void Wire(Component c, string field, object? value)
    {
        var f = c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{c.GetType().Name} has no field {field}.");
        f.SetValue(c, value);
    }

    public static object? Read(Component c, string field) =>
        c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)!.GetValue(c);

    /// <summary>A class-wide flag of a component class.</summary>
    public static bool Flag(Type type, string name) =>
        (bool)(type.GetField(name, BindingFlags.Static | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{type.Name} has no class-wide {name}.")).GetValue(null)!;

    public static void SetFlag(Type type, string name, bool value) =>
        type.GetField(name, BindingFlags.Static | BindingFlags.Public)!.SetValue(null, value);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs one frame in which the engine reports the bus entering the object's trigger (as many times as asked).</summary>
    public void Enter(SceneObject trigger, int times = 1, SceneObject? other = null)
    {
        _entries.Target = trigger;
        _entries.Other = other ?? Bus;
        _entries.Times = times;
        Host.RunFrame();
        EntryFrame = Frame;
    }

    public void Enter(Component trigger, int times = 1) => Enter(trigger.SceneObject, times);

    /// <summary>Moves the bus into the object's trigger box and runs the frame whose physics step finds it there.</summary>
    public void DriveInto(SceneObject trigger)
    {
        Bus.Transform.Position = trigger.Transform.Position;
        Host.RunFrame();
        EntryFrame = Frame;
    }

    public void DriveAway()
    {
        Bus.Transform.Position = BusHome;
        Host.RunFrame();
    }

    /// <summary>Runs frames until the given time after the entry frame (in frames of the fixed frame time).</summary>
    public void StepToAfterEntry(double seconds)
    {
        long target = EntryFrame + (long)Math.Round(seconds / Host.FrameTime);
        if (target < Frame) throw new InvalidOperationException("That moment has passed.");
        while (Frame < target) Host.RunFrame();
    }

    /// <summary>Frames since the entry frame.</summary>
    public long SinceEntry => Frame - EntryFrame;

    /// <summary>Loads a scene now, as a restart or a new level does, and runs its first frame.</summary>
    public void Load(string scene = LevelScene)
    {
        Host.Context.Director.LoadSceneNow(scene);
    }

    public bool Exists(Component c) => !c.SceneObject.IsRemoved;

    public void Dispose() => Host.Dispose();

    private sealed class EntryHook : IFrameHook
    {
        public SceneObject? Target;
        public SceneObject? Other;
        public int Times;

        public void BeginFrame(Scene scene)
        {
            if (Target == null || Other == null) return;
            for (int i = 0; i < Times; i++) Target.SendTriggerEnter(Other);
            Target = null;
            Other = null;
        }
    }
}
