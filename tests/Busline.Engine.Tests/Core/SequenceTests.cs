using System.Collections;
using Busline.Engine.Hosting;
using Busline.Engine.Timing;

namespace Busline.Engine.Tests.Engine;

public class SequenceTests
{
    private static (HeadlessHost host, Probe probe) MakeHost()
    {
        var host = new HeadlessHost();
        Probe? probe = null;
        host.Register("Test", s => { probe = s.CreateObject("a").AddComponent<Probe>(); probe.Label = "a"; });
        host.LoadScene("Test");
        host.Step();
        probe!.Journal.Clear();
        return (host, probe);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.0001f, 0.01f)]
    [InlineData(0.00001f, 0.001f)]
    public void A_wait_ends_in_the_first_frame_whose_game_time_reaches_it(float timeScale, float wait)
    {
        var (host, probe) = MakeHost();
        using (host)
        {
            host.Context.Clock.TimeScale = timeScale;
            double start = host.Context.Clock.Time;
            probe.StartSequence(probe.WaitThenLog(wait, "done"));
            // Frames of 1/60 s real time: the wait lasts wait / timeScale real seconds.
            long frames = 0;
            while (!probe.Journal.Contains("a.done"))
            {
                host.Step();
                frames++;
                Assert.True(frames < 10_000_000, "the sequence never resumed");
            }
            double end = host.Context.Clock.Time;
            double dt = host.Context.Clock.DeltaTimeExact;
            Assert.True(end - start >= wait - 1e-9, $"resumed early: {end - start} < {wait}");
            Assert.True(end - dt - start < wait, "resumed a frame late");
            double expectedFrames = wait / timeScale * 60.0;
            Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        }
    }

    [Fact]
    public void Deactivating_or_removing_the_object_ends_its_sequences_and_delayed_calls()
    {
        var (host, probe) = MakeHost();
        using (host)
        {
            probe.StartSequence(probe.WaitThenLog(1f, "seq"));
            probe.Invoke(nameof(Probe.Ping), 1f);
            host.Step(10);
            probe.SceneObject.SetActive(false);
            host.Step(2);
            probe.SceneObject.SetActive(true);
            host.StepSeconds(2);
            Assert.DoesNotContain("a.seq", probe.Journal);
            Assert.DoesNotContain("a.ping", probe.Journal);
            Assert.Equal(0, host.Scene.Sequences.Count);

            probe.StartSequence(probe.WaitThenLog(1f, "seq2"));
            probe.SceneObject.Remove();
            host.StepSeconds(2);
            Assert.DoesNotContain("a.seq2", probe.Journal);
        }
    }

    [Fact]
    public void One_sequence_can_be_stopped_while_others_go_on()
    {
        var (host, probe) = MakeHost();
        using (host)
        {
            var s1 = probe.StartSequence(probe.WaitThenLog(1f, "one"));
            probe.StartSequence(probe.WaitThenLog(1f, "two"));
            probe.StopSequence(s1);
            host.StepSeconds(1.1);
            Assert.DoesNotContain("a.one", probe.Journal);
            Assert.Contains("a.two", probe.Journal);
        }
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_and_a_delayed_call_runs_by_name()
    {
        var (host, probe) = MakeHost();
        using (host)
        {
            probe.StartSequence(Immediate(probe));
            Assert.Equal(new[] { "before" }, probe.Journal);
            probe.Invoke(nameof(Probe.Ping), 0.5f);
            Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
            host.StepSeconds(0.45);
            Assert.DoesNotContain("a.ping", probe.Journal);
            host.StepSeconds(0.1);
            Assert.Contains("a.ping", probe.Journal);
            Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchOperation", 1f));
        }

        static IEnumerator Immediate(Probe p)
        {
            p.Journal.Add("before");
            yield return new WaitSeconds(1);
            p.Journal.Add("after");
        }
    }
}
