/*
 * Builds the small scenes that the physics tests run in. Create registers a test's build callback
 * as a scene and loads it on a new headless host, and the callback calls Ground, Box and Trigger
 * to fill that scene. An EntryRecorder added to an object logs what enters or hits it, for the
 * test to read after stepping.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

/// <summary>Records the trigger and collision entries its object receives.</summary>
public sealed class EntryRecorder : Component
{
    public List<string> Triggers { get; } = new();
    public List<string> Collisions { get; } = new();
    public List<string> CollisionTags { get; } = new();

    /// <summary>
    /// A repeated entry adds the name again, so the list's length is the number of entries.
    /// </summary>
    protected override void OnTriggerEnter(SceneObject other) => Triggers.Add(other.Name);

    protected override void OnCollisionEnter(SceneObject other)
    {
        Collisions.Add(other.Name);
        CollisionTags.Add(other.Tag);
    }
}

/// <summary>A headless host with one scene built by the test.</summary>
public static class PhysicsTestScene
{
    /// <summary>
    /// The callback has run by the time this returns, so objects it assigned can be used at once,
    /// but no frame has been stepped. The caller disposes the host.
    /// </summary>
    public static HeadlessHost Create(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Register("physics", build);
        host.LoadScene("physics");
        return host;
    }

    public static PhysicsWorld World(HeadlessHost host) =>
        PhysicsWorld.Find(host.Scene) ?? throw new InvalidOperationException("The scene has no physics world.");

    /// <summary>A flat static ground: a box whose top is at y = 0.</summary>
    public static SceneObject Ground(Scene scene, float size = 200f)
    {
        var g = scene.CreateObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    /// <summary>
    /// Without a type the object gets a collider and no RigidBody, which makes it fixed geometry,
    /// and the mass is ignored.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, BodyType? type = null, float mass = 1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        if (type is { } t)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.BodyType = t;
            rb.Mass = mass;
        }
        return o;
    }

    public static SceneObject Trigger(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }
}
