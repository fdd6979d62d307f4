using System.Collections;
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.Tests.Passengers;

/// <summary>
/// The walkers keep the copies of their removal sequence together: the timeline must be the one that separate engine
/// sequences, one started in every walking frame, give, also at uneven frame times; and a stop must not allocate.
/// </summary>
[Collection("ClassWide")]
public class WalkerSequenceTests
{
    /// <summary>The walk step's sequences the plain way: one engine sequence started in every walking frame.</summary>
    private sealed class SeparateSequences : Component
    {
        public Func<bool> Flag = () => false;
        public float FirstWait;
        /// <summary>0: the first step is the removal.</summary>
        public float SecondWait;
        private Animator _animator = null!;

        protected override void Start() => _animator = SceneObject.GetComponent<Animator>()!;

        protected override void Update()
        {
            if (!Flag()) return;
            _animator.Play(AnimationStates.Walk);
            StartSequence(Copy());
        }

        private IEnumerator Copy()
        {
            yield return new WaitSeconds(FirstWait);
            if (SecondWait == 0)
            {
                SceneObject.Remove();
                yield break;
            }
            _animator.Play(AnimationStates.Idle);
            yield return new WaitSeconds(SecondWait);
            SceneObject.Remove();
        }
    }

    [Theory]
    [InlineData("passengercode", "pickupcode", 5f, 0f, 1)]
    [InlineData("studentsdroped", "dropstudents", 6f, 3f, 2)]
    [InlineData("studentsdroped", "dropstudents", 6f, 3f, 3)]
    public void At_uneven_frame_times_the_walker_shows_and_goes_as_separate_sequences_would(
        string walkerName, string stopName, float firstWait, float secondWait, int seed)
    {
        var kind = StopTests.Kinds[stopName];
        var flag = kind.Type.GetField(kind.Flag)!;
        Component stop = null!, walker = null!;
        SeparateSequences plain = null!;
        using var f = new LevelFixture(l =>
        {
            stop = StopTests.AddStop(l, kind);
            walker = l.AddWalker(BoardingWalkerTests.GameType(walkerName), "Walker", l.Bus.Transform.Position + new Vector3(0, 0, 30));
            plain = (SeparateSequences)l.AddWalker(typeof(SeparateSequences), "Plain", new Vector3(50, 0, 0));
            plain.Flag = () => (bool)flag.GetValue(null)!;
            plain.FirstWait = firstWait;
            plain.SecondWait = secondWait;
        });
        var random = new Random(seed);
        f.Step(3);
        f.Enter(stop);
        string State(Component c) => c.SceneObject.GetComponent<Animator>()!.CurrentState ?? "none";
        int idleFrames = 0, walkFramesAfterIdle = 0;
        for (int frame = 0; frame < 3000 && f.Exists(plain); frame++)
        {
            // From 4 ms to 40 ms, so that some frames see two copies wake and some none.
            f.Host.FrameTime = 0.004 + random.NextDouble() * 0.036;
            f.Step();
            string at = $"frame {frame} after entry, {f.Host.Context.Clock.Time:F4} s";
            Assert.True(f.Exists(walker) == f.Exists(plain), at + ": removal");
            if (!f.Exists(plain)) break;
            Assert.True(State(walker) == State(plain), $"{at}: {State(walker)} against {State(plain)}");
            if (State(plain) == AnimationStates.Idle) idleFrames++;
            else if (idleFrames > 0) walkFramesAfterIdle++;
        }
        Assert.False(f.Exists(plain));
        // The uneven frames gave the two-step walker frames in which no copy woke after the first idle pose.
        if (secondWait > 0) Assert.True(idleFrames > 0 && walkFramesAfterIdle > 0, $"{idleFrames} idle frames, {walkFramesAfterIdle} walking after");
    }

    public static TheoryData<string, string[]> Stops() => new()
    {
        { "pickupcode", ["passengercode", "passengercode"] },
        { "dropprisoners", ["prisonersdroped", "prisonersssdroped"] },
        { "laststop", ["passengerdropall", "passengerdropall2"] },
        { "gasstationcode", ["workingbhai", "workingbhaii", "washingwalabhai"] },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stop_with_walkers_allocates_nothing_in_the_frames_between_its_entry_and_its_end(string stopName, string[] walkers)
    {
        var kind = StopTests.Kinds[stopName];
        Component stop = null!;
        var placed = new List<Component>();
        using var f = new LevelFixture(l =>
        {
            stop = StopTests.AddStop(l, kind);
            for (int i = 0; i < walkers.Length; i++)
                placed.Add(l.AddWalker(BoardingWalkerTests.GameType(walkers[i]), "Walker" + i, l.Bus.Transform.Position + new Vector3(i * 2, 0, 12)));
        });
        f.Step(3);
        // The entry frame starts the stop's own sequence and each walker's one engine sequence.
        f.Enter(stop);
        int quiet = 0;
        while (f.SinceEntry < 12 * 60 && placed.Exists(f.Exists))
        {
            int shown = placed.FindAll(f.Exists).Count;
            bool held = f.BusBody.IsFrozen;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frames that end something (the bus let go, a figure removed) may allocate; the others must not.
            if (f.BusBody.IsFrozen != held || placed.FindAll(f.Exists).Count != shown) continue;
            Assert.True(bytes == 0, $"frame {f.SinceEntry} after entry allocated {bytes} bytes");
            quiet++;
        }
        Assert.False(placed.Exists(f.Exists));
        Assert.True(quiet > 4 * 60, $"{quiet} frames measured");
    }
}
