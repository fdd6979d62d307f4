using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

/// <summary>Switches an object on in its start step, as the level managers switch on the picked level.</summary>
public sealed class SwitchOnAtStart : Component
{
    public SceneObject? Target;

    protected override void Start() => Target?.SetActive(true);
}

[Collection("ClassWide")]
public class FixedGeometryAheadTests
{
    /// <summary>
    /// Ground, a wall under a root that a start step switches on, a ghost under a root that stays off (both named as
    /// switched on later), a roof with a rigid body above it (never made ahead) and a falling crate.
    /// </summary>
    private static void Build(Scene s)
    {
        PhysicsTestScene.Ground(s);
        var level = s.CreateObject("level");
        PhysicsTestScene.Box(s, "wall", new Vector3(5, 1, 0), new Vector3(1, 2, 1)).SetParent(level);
        level.SetActive(false);
        var never = s.CreateObject("never");
        PhysicsTestScene.Box(s, "ghost", new Vector3(-5, 1, 0), new Vector3(1, 2, 1)).SetParent(never);
        never.SetActive(false);
        var cart = PhysicsTestScene.Box(s, "cart", new Vector3(0, 3, 5), new Vector3(2, 0.2f, 2), BodyType.Kinematic);
        PhysicsTestScene.Box(s, "roof", new Vector3(0, 3.5f, 5), new Vector3(2, 0.2f, 2)).SetParent(cart);
        PhysicsTestScene.Box(s, "crate", new Vector3(0, 2, 0), new Vector3(1, 1, 1), BodyType.Dynamic, 10f);
        s.CreateObject("manager").AddComponent<SwitchOnAtStart>().Target = level;
    }

    private static (HeadlessHost Host, bool GhostHitBeforeFirstStep) Load(bool ahead)
    {
        var host = new HeadlessHost();
        host.Register("Wait", _ => { });
        host.Register("Level", Build);
        host.LoadScene("Wait");
        var director = host.Context.Director;
        if (ahead)
        {
            director.PrepareInBackground = true;
            director.PrepareScene("Level", s => new[] { s.Find("level", true)!, s.Find("never", true)! });
            Assert.True(SpinWait.SpinUntil(() => director.PreparedScene != null, 10000));
        }
        director.LoadScene("Level");
        host.Step(); // swapped in at the end of this frame; nothing of it has stepped yet
        bool ghost = PhysicsWorld.Find(host.Scene)!.Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, 20, out var hit) && hit.SceneObject.Name == "ghost";
        host.Step(60);
        return (host, ghost);
    }

    [Fact]
    public void Fixed_geometry_made_while_the_scene_is_built_ahead_acts_as_when_made_on_load()
    {
        var (plain, _) = Load(ahead: false);
        var (early, ghostBefore) = Load(ahead: true);
        using (plain)
        using (early)
        {
            Assert.False(ghostBefore, "a body made ahead for an object still switched off is not hit");
            foreach (var host in new[] { plain, early })
            {
                var world = PhysicsTestScene.World(host);
                Assert.True(world.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20, out var hit));
                Assert.Equal("wall", hit.SceneObject.Name);
                Assert.True(world.Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, 20, out hit));
                Assert.Equal("ground", hit.SceneObject.Name);
                Assert.True(world.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, 20, out hit));
                Assert.Equal("roof", hit.SceneObject.Name);
                Assert.Equal("cart", hit.RigidBody?.SceneObject.Name);
                Assert.InRange(host.Find("crate")!.Transform.Position.Y, 0.4f, 0.6f);
            }
            // Each collider has one body, the guessed-wrong ghost's taken out again.
            Assert.Equal(PhysicsTestScene.World(plain).BodyCount, PhysicsTestScene.World(early).BodyCount);

            // Switched on later after all, the ghost gets its body then, like any collider.
            early.Find("never")!.SetActive(true);
            early.Step();
            Assert.True(PhysicsTestScene.World(early).Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, 20, out var late));
            Assert.Equal("ghost", late.SceneObject.Name);
        }
    }
}
