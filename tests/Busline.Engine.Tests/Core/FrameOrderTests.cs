/*
 * Pins down the order in which a frame calls the hooks of components. MakeHost loads a scene whose
 * Probe components all write into one journal, and each test compares that list with the exact
 * order expected. The order checked is start, physics and trigger events, update, sequences, late
 * update, then removals. Tests clear the journal between steps so that a comparison covers one
 * frame only.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.Engine;

public class FrameOrderTests
{
    /// <summary>
    /// Loading already wakes and enables the active objects, so the returned journal is not empty.
    /// Tests that care only about frames clear it first.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) MakeHost(Action<Scene, List<string>> build)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.Register("Test", s => build(s, journal));
        host.LoadScene("Test");
        return (host, journal);
    }

    /// <summary>
    /// Label and Journal are set after AddComponent. This works because, while a scene is being
    /// built, Awake does not run until the build is over; otherwise its entry would go to the
    /// probe's own list.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, string label, List<string> journal)
    {
        var p = obj.AddComponent<Probe>();
        p.Label = label;
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void Objects_switched_on_by_a_start_step_start_in_the_same_frame_before_any_per_frame_step()
    {
        SceneObject? late = null;
        var (host, journal) = MakeHost((s, j) =>
        {
            var a = s.CreateObject("a");
            late = s.CreateObject("b");
            late.SetActive(false);
            AddProbe(late, "b", j);
            AddProbe(a, "a", j).OnStart = _ => late.SetActive(true);
        });
        using (host)
        {
            // Object b is switched off during the build, so not even its Awake has run yet.
            Assert.Equal(new[] { "a.awake", "a.enable" }, journal);
            journal.Clear();
            host.Step();
            // b gets awake, enable and start inside a's start phase, and all of that comes before
            // a.update. No component sees an update in a frame where another is still waiting to
            // start.
            Assert.Equal(new[] { "a.start", "b.awake", "b.enable", "b.start", "a.update", "b.update", "a.late", "b.late" }, journal);
        }
    }

    [Fact]
    public void Trigger_events_come_after_starts_and_before_per_frame_steps_then_sequences_then_late_steps()
    {
        var (host, journal) = MakeHost((s, j) =>
        {
            var a = s.CreateObject("a");
            var b = s.CreateObject("b");
            var p = AddProbe(a, "a", j);
            p.OnStart = self => self.StartSequence(self.WaitThenLog(0, "sequence"));
            // FakePhysics raises the trigger on each simulation step, which is why the entry shows
            // up again in the second frame.
            s.Physics = new FakePhysics { A = a, B = b };
        });
        using (host)
        {
            journal.Clear();
            host.Step();
            // The sequence began in Start, yet its zero wait has not run out in this frame, so
            // there is no a.sequence entry here.
            Assert.Equal(new[] { "a.start", "a.physics", "a.trigger:b", "a.update", "a.late" }, journal);
            journal.Clear();
            host.Step(); // a wait of zero seconds resumes in the next frame, after the per-frame steps
            Assert.Equal(new[] { "a.physics", "a.trigger:b", "a.update", "a.sequence", "a.late" }, journal);
        }
    }

    [Fact]
    public void Removal_happens_at_the_end_of_the_frame()
    {
        SceneObject? victim = null;
        var (host, journal) = MakeHost((s, j) =>
        {
            victim = s.CreateObject("victim");
            victim.Tag = "Player";
            AddProbe(victim, "v", j);
        });
        using (host)
        {
            host.Step();
            journal.Clear();
            bool seenAfterRemove = false;
            // This probe keeps its own default journal, so its hooks do not mix with those of the
            // victim.
            var watcher = host.Scene.CreateObject("watcher").AddComponent<Probe>();
            host.Step();
            victim!.Remove();
            // Remove only marks the object; until the frame ends it can still be found by its tag.
            seenAfterRemove = host.Scene.FindWithTag("Player") == victim;
            Assert.True(seenAfterRemove);
            host.Step();
            Assert.Null(host.Scene.FindWithTag("Player"));
            Assert.True(victim.IsRemoved);
            Assert.Contains("v.disable", journal);
            Assert.Contains("v.removed", journal);
            Assert.DoesNotContain(victim, host.Scene.Roots);
        }
    }

    [Fact]
    public void A_component_removed_during_the_frame_keeps_its_steps_until_the_frame_ends()
    {
        var (host, journal) = MakeHost((s, j) =>
        {
            var a = s.CreateObject("a");
            // The object removes itself in the middle of the update phase. It still gets its late
            // step, and disable and removed follow only after b.late, so the list of components is
            // not changed while the phases run through it.
            AddProbe(a, "a", j).OnUpdate = self => self.SceneObject.Remove();
            AddProbe(s.CreateObject("b"), "b", j);
        });
        using (host)
        {
            journal.Clear();
            host.Step();
            Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late", "a.disable", "a.removed" }, journal);
            journal.Clear();
            host.Step();
            Assert.Equal(new[] { "b.update", "b.late" }, journal);
        }
    }

    [Fact]
    public void Deactivated_components_get_no_steps_and_restart_nothing_when_switched_back_on()
    {
        SceneObject? a = null;
        var (host, journal) = MakeHost((s, j) => { a = s.CreateObject("a"); AddProbe(a, "a", j); });
        using (host)
        {
            host.Step();
            a!.SetActive(false);
            // Cleared after the switch-off, so the entry written by SetActive(false) itself does
            // not count against the empty journal expected below.
            journal.Clear();
            host.Step();
            Assert.Empty(journal);
            a.SetActive(true);
            host.Step();
            // Only enable is repeated. Awake and start belong to the first time a component comes
            // alive and do not run again.
            Assert.Equal(new[] { "a.enable", "a.update", "a.late" }, journal);
        }
    }
}
