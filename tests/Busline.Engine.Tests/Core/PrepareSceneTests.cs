using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Engine;

public class PrepareSceneTests
{
    [Fact]
    public void A_scene_built_ahead_is_swapped_in_with_its_hooks_run_on_load_and_survivors_first()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        int builds = 0, builtOn = -1;
        host.Register("Wait", s =>
        {
            var keeper = s.CreateObject("keeper");
            keeper.KeepAcrossSceneLoads();
        });
        host.Register("Next", s =>
        {
            builds++;
            // Noted inside the build callback, so the test can show that it ran on a thread other
            // than its own.
            builtOn = Environment.CurrentManagedThreadId;
            var p = s.CreateObject("next").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "next";
        });
        host.LoadScene("Wait");
        var director = host.Context.Director;
        director.PrepareScene("Next");
        Assert.Null(director.PreparedScene); // off by default: the headless host builds in the loading frame

        director.PrepareInBackground = true;
        director.PrepareScene("Next");
        // The build runs alongside the test, so the test waits up to 5000 ms for it. SpinUntil
        // returns false on a timeout, which fails here and not later with a confusing null.
        Assert.True(SpinWait.SpinUntil(() => director.PreparedScene != null, 5000));
        Assert.Empty(journal); // built, but nothing of it has woken up
        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        var prepared = director.PreparedScene;

        director.LoadScene("Next");
        host.Step(2); // loaded at the end of the first frame, started in the second
        // The very same scene object becomes current and the build count stays at 1, so the load
        // did not build Next again.
        Assert.Same(prepared, host.Scene);
        Assert.Equal(1, builds);
        // The keeper comes first although it joined a scene that already held next.
        Assert.Equal(new[] { "keeper", "next" }, host.Scene.Roots.Select(r => r.Name));
        Assert.Equal(new[] { "next.awake", "next.enable", "next.start", "next.update", "next.late" }, journal.Take(5));
    }

    [Fact]
    public void Survivors_step_first_and_come_first_among_the_cameras_in_a_scene_built_ahead_as_in_one_built_on_load()
    {
        foreach (bool ahead in new[] { true, false })
        {
            using var host = new HeadlessHost();
            var journal = new List<string>();
            Camera? kept = null, last = null;
            host.Register("Wait", s =>
            {
                var keeper = s.CreateObject("keeper");
                keeper.KeepAcrossSceneLoads();
                var p = keeper.AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "keeper";
                kept = keeper.AddComponent<Camera>();
                kept.Priority = 2;
            });
            host.Register("Next", s =>
            {
                for (int i = 0; i < 2; i++)
                {
                    var o = s.CreateObject($"next{i}");
                    var p = o.AddComponent<Probe>();
                    p.Journal = journal;
                    p.Label = $"next{i}";
                    last = o.AddComponent<Camera>();
                    last.Priority = 1 + i;
                }
            });
            host.LoadScene("Wait");
            var director = host.Context.Director;
            if (ahead)
            {
                director.PrepareInBackground = true;
                director.PrepareScene("Next");
                Assert.True(SpinWait.SpinUntil(() => director.PreparedScene != null, 5000));
            }
            director.LoadScene("Next");
            host.Step(2);
            journal.Clear();
            host.Step(1);
            Assert.Equal(new[] { "keeper.update", "next0.update", "next1.update", "keeper.late", "next0.late", "next1.late" },
                journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal) || e.EndsWith(".late", StringComparison.Ordinal)));
            // The survivor's camera is first in scene order, so it wins the tie of priorities; without it, the scene's own.
            Assert.Same(kept, Camera.Current(host.Scene));
            kept!.Enabled = false;
            Assert.Same(last, Camera.Current(host.Scene));
        }
    }

    [Fact]
    public void A_scene_built_ahead_but_not_loaded_is_dropped_and_the_asked_one_built()
    {
        using var host = new HeadlessHost();
        int built = 0;
        host.Register("Wait", _ => { });
        host.Register("Other", s => s.CreateObject("other"));
        host.Register("Next", _ => built++);
        host.LoadScene("Wait");
        host.Context.Director.PrepareInBackground = true;
        host.Context.Director.PrepareScene("Next");
        // No wait comes before this, so the build of Next may still be under way when Other is
        // asked for. The load must cope with that and leave no prepared scene behind.
        host.LoadScene("Other");
        Assert.Equal("Other", host.SceneName);
        Assert.NotNull(host.Find("other"));
        Assert.Null(host.Context.Director.PreparedScene);
        // The callback for Next has run exactly once: for the preparation, and not again for the
        // load of Other.
        Assert.Equal(1, built);
    }
}
