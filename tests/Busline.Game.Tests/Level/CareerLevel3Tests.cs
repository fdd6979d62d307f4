/*
 * Plays one career level from start to finish in a headless host and checks it frame by frame. An
 * autopilot presses the bus's keys, while the local function Observe, called once in each pass of
 * the drive loop, watches for the bus being frozen and released. Observe walks through the Stops
 * table in order with stopIndex, so the table must match the order of the route. Frame counts,
 * walker positions and cash readings live in locals that Observe and the loop share. The closing
 * asserts then compare what was gathered, and SceneObjectSearch finds components whose type is
 * known only at run time.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Career level 3 in the real gameplay scene: the autopilot drives the career bus through the keys from the start
/// point past every stop, the tips, the convoy and the toll into the goal, and each stop is watched as it serves.
/// </summary>
[Collection("ClassWide")]
public class CareerLevel3Tests
{
    private readonly ITestOutputHelper _out;

    public CareerLevel3Tests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The kind decides what Observe expects: Fuel and Wash cost 200 on entry and their staff must
    /// be gone at release, while Board and Alight leave the cash alone.
    /// </summary>
    private enum Serve { Board, Alight, Fuel, Wash }

    /// <summary>The stops in the order the bus reaches them, with how long each holds the bus.</summary>
    private static readonly (string Stop, float Hold, Serve Kind, Type[] Walkers)[] Stops =
    {
        ("DepotStop", 5f, Serve.Board, new[] { typeof(passengercode) }),
        ("FuelStop", 7f, Serve.Fuel, new[] { typeof(workingbhai), typeof(workingbhaii) }),
        ("HotelStop", 5f, Serve.Board, new[] { typeof(foreignerscode) }),
        ("ArmyPostStop", 5f, Serve.Board, new[] { typeof(armyofficerspicked) }),
        ("WashStop", 7f, Serve.Wash, new[] { typeof(washingwalabhai) }),
        ("BarracksStop", 7f, Serve.Alight, new[] { typeof(armymandroped), typeof(armymanndropedd) }),
        ("TerminusStop", 5f, Serve.Alight, new[] { typeof(passengerdropall), typeof(passengerdropall2) }),
    };

    /// <summary>
    /// The test has two layers of checks. Those inside the loop fail at the moment something goes
    /// wrong, and those after it cover the whole drive: the number of stops, the tips, the convoy,
    /// the cash and the unlock.
    /// </summary>
    [Fact]
    public void The_bus_is_driven_through_every_stop_the_toll_and_the_convoy_into_the_goal()
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        // The choice of mode and level goes into the store before the scene loads, and the active
        // CareerLevel3 object is checked below. The cash of 1000 is the base for the sums at the
        // end.
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        store.SetInt(PrefKeys.Career, 3);
        store.SetInt(PrefKeys.UnlockedCareer, 3);
        store.SetInt(PrefKeys.Cash, 1000);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
        // The level's cutscene brings the bus up when it ends.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 30), "the bus never came up");

        // An object tagged Player may appear before the one that carries a BusVehicle, so the bus
        // is fetched by a second wait that also asks for the component.
        var busObject = TheBusOnTheRoad(host);
        var bus = busObject.GetComponent<BusVehicle>()!;
        var body = busObject.GetComponent<RigidBody>()!;
        var level = host.Get("CareerLevel3");
        Assert.True(level.ActiveInHierarchy);
        var route = level.GetComponent<LevelRoute>()!;
        Assert.True(Vector3.Distance(route.Points[0], bus.Transform.Position) < 2f, "the start point placed the bus");
        // Observe indexes Stops by the number of holds seen so far, so the table and the route's
        // halts must be equally long.
        Assert.Equal(Stops.Length, route.Halts.Count);
        // The halts are handed over along with the points, so the pilot knows where to pull in and
        // not just where to drive.
        var pilot = new Autopilot(route.Points, route.CruiseKmh, route.Halts);
        var manager = host.FindComponent<GameManager>()!;
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        var driveCamera = host.Get("DrivingCamera");
        var truck1 = host.Get("ConvoyTruck1");
        var truck2 = host.Get("ConvoyTruck2");
        // Single throws unless the level has exactly one tooltax, so a second toll would stop the
        // test here.
        var stopSign = level.GetComponentsInChildrenOf(typeof(tooltax)).Cast<tooltax>().Single().stopsign!;
        var convoyStart = truck1.Transform.Position;
        double dt = host.FrameTime;

        int stopIndex = 0;
        // A heldSince of -1 means the bus is free; otherwise it is the frame at which the current
        // hold began.
        long frame = 0, heldSince = -1;
        float lastSpeed = 0;
        var walkers = new List<Component>();
        var walkerStarts = new Dictionary<Component, Vector3>();
        var log = new List<string>();
        var tips = new List<string>();
        // int.MinValue marks the toll as not yet passed, since zero could be a real cash reading.
        int cashAtStopEntry = 0, cashBeforeEntry = store.GetInt(PrefKeys.Cash), tollCash = int.MinValue;
        Vector3? convoyHaltedAt = null;
        bool convoyMoved = false;

        // Works as a small state machine. A frozen body with heldSince below zero starts a hold,
        // later frames of the hold run the timed checks, and the first unfrozen frame checks the
        // release and moves on to the next stop. It must run once per frame, because its clock is
        // its own call count times dt.
        void Observe()
        {
            frame++;
            double now = frame * dt;
            if (body.IsFrozen && heldSince < 0)
            {
                // The bus has just been taken in hand: by the next stop, with its front on the stop line.
                heldSince = frame;
                Assert.True(stopIndex < Stops.Length, $"the bus was held after the last stop at {bus.Transform.Position}");
                var (name, _, kind, types) = Stops[stopIndex];
                var stop = host.Get(name);
                Assert.False(stop.GetComponent<BoxCollider>()!.Enabled);
                // Distance of the bus's front past the stop line, for a bus that faces +Z. With
                // the bus at z 100, a length of 10 and the stop at z 104.6, the front is 0.4 m
                // past the line, which is in range.
                float front = bus.Transform.Position.Z + bus.Model.Length / 2 - stop.Transform.Position.Z;
                Assert.InRange(front, -0.05f, 0.6f);
                // lastSpeed still holds the value of the last free frame, because it is refreshed
                // only while the body is not frozen. It is therefore the speed at which the bus
                // came in.
                Assert.InRange(lastSpeed, 8f, 24f);
                Assert.False(driveCamera.ActiveSelf);
                Assert.Equal(name + " Camera", Camera.Current(host.Scene)!.SceneObject.Name);
                walkers.Clear();
                walkerStarts.Clear();
                // Walkers are searched in the whole level, so the 16 m limit keeps those of the
                // same type at other places out. Their starting positions are kept for the walking
                // checks later in the hold.
                foreach (var t in types)
                    foreach (var w in level.GetComponentsInChildrenOf(t))
                        if (Vector3.Distance(w.Transform.Position, stop.Transform.Position) < 16f)
                        {
                            walkers.Add(w);
                            walkerStarts[w] = w.Transform.Position;
                        }
                // An empty list would let the loops below pass without checking anything, and the
                // wash check reads walkers[0].
                Assert.True(walkers.Count > 0, $"no walkers of {name} within reach of its stop");
                // The fuel stop and the wash charge 200 as the bus pulls in; no other stop touches the cash.
                cashAtStopEntry = store.GetInt(PrefKeys.Cash);
                Assert.Equal(kind is Serve.Fuel or Serve.Wash ? 200 : 0, cashBeforeEntry - cashAtStopEntry);
                log.Add($"{now,6:F2}s {name}: held, front {front:F2} m past the line at {lastSpeed:F1} km/h, {walkers.Count} walkers, cash {cashAtStopEntry}");
                // The position is kept here and compared after the drive, to show that the truck
                // did not move on from the barracks.
                if (name == "BarracksStop") convoyHaltedAt = truck1.Transform.Position;
            }
            // This has to come after the entry check, so that on the first held frame both values
            // still date from before the stop.
            if (!body.IsFrozen)
            {
                lastSpeed = bus.SpeedKmh;
                cashBeforeEntry = store.GetInt(PrefKeys.Cash);
            }
            if (heldSince < 0) return;

            var (stopName, hold, serve, _) = Stops[stopIndex];
            double heldFor = (frame - heldSince) * dt;
            // True on a single frame of the hold, the one nearest to t. With frames of 1/60 s,
            // at(2.0) matches 120 frames after the hold began and neither 119 nor 121.
            bool at(double t) => Math.Abs(heldFor - t) < dt / 2;
            if (at(2.0))
                foreach (var w in walkers)
                    if (w is AlightingWalker) AssertShownAndWalking(w, walkerStarts[w], stopName);
            if (at(4.5))
                foreach (var w in walkers)
                    if (w is BoardingWalker boarder)
                    {
                        // On the way to the door, or at it already.
                        float toDoor = Vector3.Distance(walkerStarts[w], boarder.sittingPoint!.Position);
                        float walked = Vector3.Distance(walkerStarts[w], w.Transform.Position);
                        // A boarder with a short way must have covered it to within 5 cm, and one
                        // with a long way needs only 6.5 m by now. For a door 4 m away the bound
                        // is 3.95 m, and for one 10 m away it is 6.5 m.
                        Assert.True(walked >= MathF.Min(toDoor - 0.05f, 6.5f), $"{w.SceneObject.Name} at {stopName} walked {walked:F2} of {toDoor:F2} m");
                    }
            if (serve == Serve.Fuel && at(4.0))
                foreach (var w in walkers)
                {
                    Assert.Equal(AnimationStates.Work, w.SceneObject.GetComponent<Animator>()!.CurrentState);
                    Assert.True(Vector3.Distance(w.Transform.Position, ((Walker)w).sittingPoint!.Position) < 0.1f, "the attendant works at his tyre");
                }
            if (serve == Serve.Wash && at(3.0))
            {
                var washer = (washingwalabhai)walkers[0];
                Assert.True(washer.pani!.ActiveInHierarchy, "the water is on while the washer works");
                Assert.Equal(AnimationStates.Wash, washer.SceneObject.GetComponent<Animator>()!.CurrentState);
            }
            if (body.IsFrozen) return;

            // Released: after the stop's time, with the driving view back.
            log.Add($"{now,6:F2}s {stopName}: released after {heldFor:F3} s, cash {store.GetInt(PrefKeys.Cash)}");
            // The tolerance of 0.02 s leaves room for one frame of 1/60 s, about 0.017 s, between
            // the stop's timer and the frame count.
            Assert.Equal(hold, heldFor, 0.02);
            Assert.True(driveCamera.ActiveSelf);
            foreach (var w in walkers)
            {
                // Boarders have boarded, and the staff and the market's leaving passenger are gone, as the bus leaves;
                // the groups that got off still stand on the kerb.
                bool gone = w is BoardingWalker or passengerdropcode || serve is Serve.Fuel or Serve.Wash;
                // Removal may still be queued on the frame of the release, so a pending removal
                // counts as gone.
                if (gone) Assert.True(w.SceneObject.IsRemoved || host.Scene.IsPendingRemoval(w.SceneObject), $"{w.SceneObject.Name} is still there at release");
                else Assert.False(w.SceneObject.IsRemoved, $"{w.SceneObject.Name} vanished before the bus left");
            }
            // Nothing may be charged or paid during the hold itself; the charge was already
            // checked on entry.
            Assert.Equal(cashAtStopEntry, store.GetInt(PrefKeys.Cash));
            // Resetting the marker before counting up arms the entry check for the next stop.
            heldSince = -1;
            stopIndex++;
        }

        bool done = host.StepUntil(() =>
        {
            // The loop steers first, then closes a tip, then observes, so a tip is dismissed in
            // the same pass that finds it.
            pilot.Steer(host.Context.Input, bus);
            foreach (var tip in new[] { "TipBusService", "TipNextCity" })
                if (host.Get(tip).ActiveInHierarchy)
                {
                    Assert.True(host.Context.Clock.TimeScale < 1e-4f, "a tip holds the game almost still");
                    // A tip is added on each pass that finds it open, so one that stayed up after
                    // OK or came back would appear twice and break the comparison at the end.
                    tips.Add(tip);
                    log.Add($"{frame * dt,6:F2}s tip {tip} shown at z {bus.Transform.Position.Z:F1}, OK pressed");
                    host.PressButton(tip + "OK");
                    Assert.Equal(1f, host.Context.Clock.TimeScale);
                }
            Observe();
            // More than 1 m from its starting place counts as moving, and by then check1 must
            // already be set.
            if (!convoyMoved && Vector3.Distance(truck1.Transform.Position, convoyStart) > 1f)
            {
                convoyMoved = true;
                Assert.True(pickarmyofficers.check1);
                log.Add($"{frame * dt,6:F2}s convoy moving, bus at z {bus.Transform.Position.Z:F1}");
            }
            // Runs once, on the first pass with the bus's position beyond the sign. The barrier
            // must be swinging by then, and the cash read here already includes the toll.
            if (tollCash == int.MinValue && bus.Transform.Position.Z > stopSign.Transform.Position.Z)
            {
                tollCash = store.GetInt(PrefKeys.Cash);
                Assert.Equal(AnimationStates.BarrierSwing, stopSign.GetComponent<Animator>()!.CurrentState);
                log.Add($"{frame * dt,6:F2}s through the toll, cash {tollCash}");
            }
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 200);
        // The log is written before the closing asserts, so it is there to read when one of them
        // fails.
        foreach (var line in log) _out.WriteLine(line);
        _out.WriteLine($"completed with {manager.timer:F1} s of the countdown left, cash {store.GetInt(PrefKeys.Cash)}");

        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(failed.ActiveSelf, $"the level failed with the bus at {bus.Transform.Position}");
        Assert.Equal(Stops.Length, stopIndex);
        Assert.Equal(new[] { "TipBusService", "TipNextCity" }, tips);
        Assert.True(convoyMoved, "the convoy set off once the officers were aboard");
        Assert.NotNull(convoyHaltedAt);
        Assert.True(Vector3.Distance(truck1.Transform.Position, convoyHaltedAt!.Value) < 0.05f, "the convoy stays halted after the barracks");
        // The second truck is judged by its mover's speed, the first by the distance between two
        // positions.
        Assert.Equal(0f, truck2.GetComponent<BezierMover>()!.speed);
        // 1000 at the start, 200 for the fuel stop, 200 for the wash, 100 for the toll, then the 500 reward.
        Assert.Equal(500, tollCash);
        Assert.Equal(1000, store.GetInt(PrefKeys.Cash));
        Assert.Equal(4, store.GetInt(PrefKeys.UnlockedCareer));
    }

    /// <summary>The real bus, once whatever opens the level (an opening shot, a cutscene) has put it on the road.</summary>
    private static SceneObject TheBusOnTheRoad(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>() != null, 30), "the bus never came up");
        return host.FindWithTag("Player")!;
    }

    /// <summary>
    /// Looks only at the renderers below the walker's first child, inactive ones included, and asks
    /// for more than 2 m of straight distance from the start.
    /// </summary>
    private static void AssertShownAndWalking(Component walker, Vector3 start, string stop)
    {
        var renderers = new List<MeshRenderer>();
        walker.SceneObject.GetChild(0).GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.True(r.Enabled, $"a figure of {walker.SceneObject.Name} at {stop} is still hidden"));
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 2f, $"{walker.SceneObject.Name} at {stop} has not walked");
    }

}

/// <summary>
/// Takes the type as a value because the Stops table holds Type objects, which a generic call could
/// not use. IsInstanceOfType also accepts derived types, so asking for a base class returns its
/// subclasses too.
/// </summary>
internal static class SceneObjectSearch
{
    /// <summary>Every component of a type on the object and below it (inactive ones too).</summary>
    public static List<Component> GetComponentsInChildrenOf(this SceneObject root, Type type)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.FindAll(type.IsInstanceOfType);
    }
}
