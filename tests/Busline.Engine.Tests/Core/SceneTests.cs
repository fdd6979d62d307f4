/*
 * Tests of scenes and transforms on a HeadlessHost, plus the clock, the random source and the
 * vector helpers they rely on. SceneTests covers finding objects by tag, what survives a scene
 * load, and when a load takes effect. TransformTests covers parent and child positions, aiming and
 * orbiting, and interpolation that stops at its target. Removals and loads asked of the director
 * wait for the end of a frame, so those tests call Step before they look at the result.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Timing;

namespace Busline.Engine.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void Find_by_tag_returns_the_first_active_object_in_scene_order()
    {
        using var host = new HeadlessHost();
        SceneObject? off = null, deep = null, later = null, offParent = null;
        host.Register("T", s =>
        {
            off = s.CreateObject("off"); off.Tag = "mover"; off.SetActive(false);
            offParent = s.CreateObject("offParent"); offParent.SetActive(false);
            // The child is switched on itself, but its parent is off, so it must not be found
            // either.
            offParent.CreateChild("hidden").Tag = "mover";
            var root = s.CreateObject("root");
            deep = root.CreateChild("mid").CreateChild("deep"); deep.Tag = "mover";
            later = s.CreateObject("later"); later.Tag = "mover";
        });
        host.LoadScene("T");
        // Four objects carry the tag. The first two in scene order are inactive, so deep wins:
        // nested two levels down, but under a root made before later.
        Assert.Same(deep, host.FindWithTag("mover"));
        deep!.SetActive(false);
        Assert.Same(later, host.FindWithTag("mover"));
        later!.SetActive(false);
        Assert.Null(host.FindWithTag("mover"));
        // Being first in scene order, off is found as soon as it is active again, whatever was
        // returned before.
        off!.SetActive(true);
        Assert.Same(off, host.FindWithTag("mover"));
    }

    [Fact]
    public void Find_by_tag_follows_new_tags_removals_and_objects_that_survive_a_load()
    {
        using var host = new HeadlessHost();
        SceneObject? bus = null, point = null;
        host.Register("One", s =>
        {
            bus = s.CreateObject("bus");
            bus.Tag = "Player";
            bus.KeepAcrossSceneLoads();
            point = s.CreateObject("point");
        });
        host.Register("Two", s => s.CreateObject("Player lookalike").Tag = "Other");
        host.LoadScene("One");
        // Looks for the tag before any object has it, so the next lines show that an earlier miss
        // does not hide an object tagged afterwards.
        Assert.Null(host.FindWithTag("mover"));
        point!.Tag = "mover";
        Assert.Same(point, host.FindWithTag("mover"));
        // One letter more makes a different tag: the old name must stop matching and only the new
        // one finds the object.
        point.Tag = "moverr";
        Assert.Null(host.FindWithTag("mover"));
        Assert.Same(point, host.FindWithTag("moverr"));
        host.Scene.Remove(point);
        host.Step();
        Assert.Null(host.FindWithTag("moverr"));

        host.Context.Director.LoadScene("Two");
        host.Step();
        // The bus was made in scene One, so its tag must be known to scene Two as well.
        Assert.Same(bus, host.FindWithTag("Player"));
        Assert.NotNull(host.FindWithTag("Other"));
        // Made later under a switched-off parent: found once the parent is on.
        var parent = host.Scene.CreateObject("parent");
        parent.SetActive(false);
        var late = parent.CreateChild("late");
        late.Tag = "tire1";
        Assert.Null(host.FindWithTag("tire1"));
        parent.SetActive(true);
        Assert.Same(late, host.FindWithTag("tire1"));
    }

    [Fact]
    public void A_scene_load_keeps_surviving_objects_with_their_sequences_and_class_wide_fields()
    {
        using var host = new HeadlessHost();
        Probe? keeper = null;
        host.Register("One", s =>
        {
            var k = s.CreateObject("keeper");
            k.KeepAcrossSceneLoads();
            keeper = k.AddComponent<Probe>();
            keeper.Label = "k";
            s.CreateObject("plain").AddComponent<Probe>();
        });
        host.Register("Two", s => s.CreateObject("fresh"));
        host.LoadScene("One");
        host.Step();
        // Started before the load with a wait of 1 s, so the sequence can only finish if it moves
        // to the new scene along with its object.
        keeper!.StartSequence(keeper.WaitThenLog(1f, "after-load"));
        Counter.Value = 7;

        host.Context.Director.LoadScene("Two");
        Assert.Equal("One", host.SceneName);          // the load waits for the end of the frame
        host.Step();
        Assert.Equal("Two", host.SceneName);
        Assert.NotNull(host.Find("keeper"));
        Assert.NotNull(host.Find("fresh"));
        Assert.Null(host.Find("plain"));
        // The component now answers with the new scene, not the one that built it.
        Assert.Same(host.Scene, keeper.Scene);
        // A little more than the 1 s wait, to leave room for the frames' rounding.
        host.StepSeconds(1.1);
        Assert.Contains("k.after-load", keeper.Journal);
        Assert.Equal(7, Counter.Value);
        // A survivor is carried over without being switched off on the way, so its OnDisable does
        // not run.
        Assert.DoesNotContain("k.disable", keeper.Journal);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_leaves_the_scene_as_it_is()
    {
        using var host = new HeadlessHost();
        host.Register("One", s => s.CreateObject("x"));
        host.LoadScene("One");
        // Asking for a name nobody registered does not throw; the request ends as a log line and
        // scene One stays current.
        host.Context.Director.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("One", host.SceneName);
        Assert.Contains(host.Context.Log.Lines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void Frame_time_is_capped_real_time_times_the_time_scale()
    {
        var clock = new GameClock { TimeScale = 0.5f };
        // 0.02 s of real time at half speed gives 0.01 s of game time.
        clock.Advance(0.02);
        Assert.Equal(0.01, clock.DeltaTimeExact, 9);
        clock.Advance(3.0); // a stalled window
        // The 3 s stall counts as 0.1 s before scaling, hence 0.05. Together with the first step
        // the clock stands at 0.06.
        Assert.Equal(0.05, clock.DeltaTimeExact, 9);
        Assert.Equal(0.06, clock.Time, 9);
        clock.TimeScale = -1;
        // A negative scale is raised to 0, so game time can stand still but not run backwards.
        Assert.Equal(0, clock.TimeScale);
    }

    [Fact]
    public void Random_integers_stay_in_their_half_open_range()
    {
        using var host = new HeadlessHost();
        var seen = new HashSet<int>();
        // A thousand draws make it all but certain that each possible value turns up, so the set
        // shows both ends: 2 is included and 5 is not.
        for (int i = 0; i < 1000; i++) seen.Add(host.Context.Random.Range(2, 5));
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, host.Context.Random.Range(3, 3));
    }

    private static class Counter
    {
        public static int Value;
    }
}

public class TransformTests
{
    /// <summary>
    /// The scene is loaded only if it is not current yet, so a further call on the same host adds
    /// to the scene and does not replace it.
    /// </summary>
    private static SceneObject NewObject(HeadlessHost host, string name = "o")
    {
        host.Register("T", _ => { });
        if (host.SceneName != "T") host.LoadScene("T");
        return host.Scene.CreateObject(name);
    }

    [Fact]
    public void Children_follow_their_parent_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = NewObject(host, "p");
        var child = parent.CreateChild("c", new Vector3(0, 0, 2));
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // A turn of 90 degrees about Y takes +Z to +X, so the child's offset (0, 0, 2) becomes (2,
        // 0, 0) and is added to the parent's (10, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // Setting Position on a child gives a world position, so the local offset has to be worked
        // back through the turned parent.
        child.Transform.Position = new Vector3(10, 5, 0);
        AssertNear(new Vector3(10, 5, 0), child.Transform.Position);
        // Leaving the parent keeps the place in the world, not the local offset.
        child.SetParent(null);
        AssertNear(new Vector3(10, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Look_at_keeps_the_world_up_and_rotate_around_orbits_a_point()
    {
        using var host = new HeadlessHost();
        var o = NewObject(host);
        o.Transform.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        AssertNear(Vector3.UnitY, o.Transform.Up);

        o.Transform.Position = new Vector3(0, 0, 10);
        // A quarter turn about the Y axis through the origin carries (0, 0, 10) to (10, 0, 0), at
        // the same distance from the centre.
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertNear(new Vector3(10, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Bounded_steps_and_interpolation_never_overshoot()
    {
        var a = Vector3.Zero;
        var b = new Vector3(3, 4, 0);
        // The target is 5 away, so a step of 1 covers a fifth of the way: (0.6, 0.8, 0). A step of
        // 10 would pass it and returns the target exactly.
        AssertNear(new Vector3(0.6f, 0.8f, 0), MathUtil.MoveTowards(a, b, 1));
        Assert.Equal(b, MathUtil.MoveTowards(a, b, 10));
        // A factor of 2 is held at 1, so the result is the end point and not a spot beyond it.
        // Slerp does the same with 50 below.
        AssertNear(b, MathUtil.Lerp(a, b, 2));
        var q = MathUtil.Slerp(Quaternion.Identity, MathUtil.Euler(0, 90, 0), 0.5f);
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, q), 44.9f, 45.1f);
        Assert.Equal(MathUtil.Euler(0, 90, 0), MathUtil.Slerp(Quaternion.Identity, MathUtil.Euler(0, 90, 0), 50f));
    }

    /// <summary>
    /// Compares by distance, as rotations leave small rounding errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
