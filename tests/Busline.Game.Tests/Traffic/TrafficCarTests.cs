using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Traffic;

/// <summary>Traffic cars at the crossing of <see cref="TrafficWorld"/>: lights, the bus, each other, and knocks.</summary>
[Collection("ClassWide")]
public class TrafficCarTests
{
    [Fact]
    public void A_car_stops_at_red_before_the_stop_line_and_goes_on_at_green()
    {
        using var w = new TrafficWorld();
        var light = w.Light!;
        light.Restart(light.PhaseOf(TrafficWorld.North));  // the south arm waits three phases
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), w.BeforeStopLine(TrafficWorld.South, 70), 10f);
        var arm = w.Crossing.Arms[TrafficWorld.South];

        // A phase lasts 12 s, so three of them keep the south arm at red for 36 s. The 20 s limit
        // ends well before that, and the car has to stop while its light is still red.
        Assert.True(w.Host.StepUntil(() => car.Speed < 0.01f, 20), $"still at {car.Speed:F2} m/s");
        float short1 = TrafficWorld.FrontToStopLine(car, arm);
        // The distance is positive while the front is short of the line, so the lower bound also
        // rules out a car standing over it.
        Assert.InRange(short1, 0.2f, 3f);
        Assert.Equal(TrafficWait.Light, car.Waiting);
        Assert.True(light.IsLit(TrafficWorld.South, LightState.Red));

        // It stands until its own green, whatever the other arms show.
        bool moved = w.Host.StepUntil(() => car.Speed > 0.05f, light.CycleSeconds);
        Assert.True(moved, "never went on");
        Assert.Equal(LightState.Green, light.StateFor(TrafficWorld.South));
        // A phase opens with its green, so the phase time is also the time since the car was
        // allowed to go.
        Assert.True(light.PhaseTime < 0.5f, $"went {light.PhaseTime:F2} s after its green came");
        Assert.True(w.Host.StepUntil(() => car.Lane!.IsConnector, 6), "did not drive into the crossing");
        // The incoming lane is no connector either, so it is ruled out by name; what remains is a
        // lane beyond the crossing.
        Assert.True(w.Host.StepUntil(() => !car.Lane!.IsConnector && car.Lane != arm.Incoming, 10), "did not leave the crossing");
    }

    [Fact]
    public void Cars_queue_at_red_without_touching_and_all_cross_at_green()
    {
        using var w = new TrafficWorld();
        var light = w.Light!;
        light.Restart(light.PhaseOf(TrafficWorld.North));
        var lane = w.Incoming(TrafficWorld.South);
        // The first car is nearest the line, and each one behind is 1 m/s faster, so the 20 m gaps
        // close and the cars behind have to brake for the one in front.
        var cars = new[]
        {
            w.Traffic.SpawnAt(lane, w.BeforeStopLine(TrafficWorld.South, 60), 10f),
            w.Traffic.SpawnAt(lane, w.BeforeStopLine(TrafficWorld.South, 80), 11f),
            w.Traffic.SpawnAt(lane, w.BeforeStopLine(TrafficWorld.South, 100), 12f),
        };
        w.Host.StepSeconds(20);
        for (int i = 0; i < cars.Length; i++) Assert.True(cars[i].Speed < 0.01f, $"car {i} still moves");
        for (int i = 1; i < cars.Length; i++)
        {
            // Along is measured at the cars' middles, so half a length of each car comes off to
            // give the gap from bumper to bumper. Using one car's half length twice relies on the
            // cars being equally long.
            float gap = cars[i - 1].Along - cars[i].Along - 2 * cars[i].HalfLength;
            Assert.InRange(gap, 1.5f, 6f);
            Assert.Equal(TrafficWait.Car, cars[i].Waiting);
            Assert.Same(cars[i - 1], cars[i].BlockingCar);
        }
        // The lane ends at the stop line, so a car on any other lane has crossed it. A whole cycle
        // is allowed for the green to come round, and 10 s more for the queue to clear.
        Assert.True(w.Host.StepUntil(() => Array.TrueForAll(cars, c => c.Lane != lane), light.CycleSeconds + 10),
            "not every car crossed the stop line");
    }

    [Fact]
    public void A_car_stops_behind_a_standing_bus_and_follows_when_it_drives_off()
    {
        using var w = new TrafficWorld(light: false);
        var bus = w.AddBus(new Vector3(-TrafficWorld.LaneOffset, 0, -90));
        w.Host.StepSeconds(1.5);  // the bus settles on its wheels
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), 30f, 10f);
        // Both are functions rather than values, so that each check reads the positions of the
        // current step. Bus and car face +Z, which puts the bus's rear at the lower Z and the
        // car's front at the higher.
        var busRear = () => bus.Transform.Position.Z - bus.Model.Length / 2;
        var carFront = () => car.Transform.Position.Z + car.HalfLength;

        Assert.True(w.Host.StepUntil(() => car.Speed < 0.01f, 20), "did not stop");
        Assert.Equal(TrafficWait.Player, car.Waiting);
        Assert.InRange(busRear() - carFront(), 3f, 6f);
        w.Host.StepSeconds(3);
        // The same range three seconds later shows that the car does not creep up on the standing
        // bus.
        Assert.InRange(busRear() - carFront(), 3f, 6f);

        w.Host.Context.Input.SetKey(Key.W, true);
        Assert.True(w.Host.StepUntil(() => car.Speed > 3f, 15), "did not go on");
        for (int i = 0; i < 300; i++)
        {
            w.Host.Step();
            // While both move the gap may fall below the 3 m asked for at a standstill, but not to
            // 2 m.
            Assert.True(busRear() - carFront() > 2f, $"came within {busRear() - carFront():F2} m of the bus");
        }
        Assert.Equal(0, car.HitCount);
    }

    [Fact]
    public void A_car_behind_a_moving_bus_follows_it_instead_of_squeezing_past()
    {
        // The bus drives down the middle of the road, leaving the car's lane free but only just.
        using var w = new TrafficWorld(light: false);
        var bus = w.AddStandIn(new Vector3(0, 0, -150), 0, new Vector3(0, 0, 6f));
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), 5f, 12f, cruiseSpeed: 13f);
        for (int i = 0; i < 12 * 60; i++)
        {
            w.Host.Step();
            float ahead = car.Transform.Position.Z + car.HalfLength - (bus.Transform.Position.Z - 6f);
            Assert.True(ahead < -2f, $"the car's front got to {ahead:F2} m from the bus's rear");
        }
        // The car would cruise at 13 m/s, so a speed near the bus's 6 m/s shows that it has
        // settled in behind.
        Assert.InRange(car.Speed, 5f, 7f);
        Assert.Equal(TrafficWait.Player, car.Waiting);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]        // standing in the junction
    [InlineData(-60f, 0f, 0f, false)]     // standing 60 m down the cross road
    [InlineData(-60f, 90f, 9f, true)]     // 60 m away, driving into the junction at 9 m/s
    [InlineData(-60f, -90f, -9f, false)]  // 60 m away, driving off
    [InlineData(-150f, 90f, 9f, false)]   // far off, even though heading in
    public void A_green_junction_is_held_while_the_bus_is_in_it_or_about_to_be(float busX, float heading, float speed, bool held)
    {
        using var w = new TrafficWorld(light: false);
        var standIn = w.AddStandIn(new Vector3(busX, 0, 0), heading, new Vector3(speed, 0, 0));
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), w.BeforeStopLine(TrafficWorld.South, 45), 9f);
        // Half a second lets the crossing notice the bus, which hardly changes its place: at 9 m/s
        // it gets from -60 to -55.5, or to -64.5 when driving off.
        w.Host.StepSeconds(0.5);
        Assert.Equal(held, w.Crossing.HeldForPlayer);
        if (!held) return;

        // Stopped at the line while the bus is around, and on its way once it has gone.
        Assert.True(w.Host.StepUntil(() => car.Speed < 0.01f, 10), "did not stop for the bus");
        Assert.Equal(TrafficWait.JunctionHeld, car.Waiting);
        Assert.InRange(TrafficWorld.FrontToStopLine(car, w.Crossing.Arms[TrafficWorld.South]), 0.2f, 3f);
        standIn.Velocity = Vector3.Zero;
        standIn.Teleport(new Vector3(150, 0, 0), MathUtil.Euler(0, 90, 0));
        Assert.True(w.Host.StepUntil(() => car.Lane!.IsConnector, 8), "did not go on once the bus had gone");
    }

    [Fact]
    public void Rammed_by_the_bus_a_car_stands_its_four_seconds_and_then_drives_on()
    {
        using var w = new TrafficWorld(light: false);
        var bus = w.AddBus(new Vector3(-TrafficWorld.LaneOffset, 0, -170));
        w.Host.StepSeconds(1.5);
        // At 3 m/s the car is slow enough for the bus, coming up the same lane from behind, to
        // catch it.
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), 45f, 3f, cruiseSpeed: 3f);
        var input = w.Host.Context.Input;
        input.SetKey(Key.W, true);
        Assert.True(w.Host.StepUntil(() => car.HitCount > 0, 20), "the bus never reached the car");
        Assert.True(car.IsWaitingAfterHit);
        Assert.Equal(0f, car.Speed);

        // Still pushing for two seconds: the car stands. Then the bus backs off.
        w.Host.StepSeconds(2);
        Assert.True(car.IsWaitingAfterHit);
        // Noted while the bus is still pushing, so the check at the end covers both the rest of
        // the push and the wait after it.
        var held = car.Transform.Position;
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        Assert.True(w.Host.StepUntil(() => bus.Body!.IsTouching == false, 5), "the bus did not let go");
        double letGo = w.Host.Context.Clock.Time;
        input.SetKey(Key.S, false);

        Assert.True(w.Host.StepUntil(() => car.Speed > 0.05f, 10), "stood for good");
        // Counted from the end of the contact and not from the knock, which lies more than two
        // seconds further back.
        double stood = w.Host.Context.Clock.Time - letGo;
        Assert.True(stood > 0.9, $"drove on {stood:F2} s after the bus let go");
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.05f, "moved while it stood");
    }

    [Fact]
    public void Pushed_head_on_by_the_bus_a_car_stands_its_four_seconds_then_backs_away_and_the_bus_gets_going()
    {
        using var w = new TrafficWorld(light: false);
        // The bus in the wrong lane, facing the cars that come up it; a car on its way towards it.
        var bus = w.AddBus(new Vector3(-TrafficWorld.LaneOffset, 0, -100), 180);
        w.Host.StepSeconds(1.5);
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), 40f, 3f, cruiseSpeed: 3f);
        var input = w.Host.Context.Input;
        input.SetKey(Key.W, true);
        Assert.True(w.Host.StepUntil(() => car.HitCount > 0, 20), "the bus never reached the car");
        double knock = w.Host.Context.Clock.Time;
        // Taken in the step of the knock, as the marks against which the car's standing still and
        // both later movements are measured.
        float along = car.Along;
        var busAt = bus.Transform.Position;

        // It stands its wait however hard the bus pushes...
        w.Host.StepSeconds(3.9);
        Assert.Equal(along, car.Along, 3);
        Assert.True(car.IsWaitingAfterHit);
        // ...then backs away from the bus at its nose, and the bus, still pushing, is on its way within a second.
        Assert.True(w.Host.StepUntil(() => Vector3.Distance(bus.Transform.Position, busAt) > 0.5f, 3), "the bus stayed held");
        Assert.InRange(w.Host.Context.Clock.Time - knock, 4.0, 5.0);
        // Along grows in the driving direction, so backing away makes it smaller.
        Assert.True(car.Along < along - 0.3f, "the car did not back away");
        Assert.Equal(0, bus.SetBackCount);
    }

    [Fact]
    public void Cars_follow_their_lanes_turn_at_the_crossing_and_turn_back_at_dead_ends()
    {
        using var w = new TrafficWorld(light: false);
        var lane = w.Incoming(TrafficWorld.South);
        var car = w.Traffic.SpawnAt(lane, w.BeforeStopLine(TrafficWorld.South, 30), 10f);
        var visited = new HashSet<Lane>();
        float worstOffset = 0;
        for (int i = 0; i < 240 * 60; i++)
        {
            w.Host.Step();
            var l = car.Lane!;
            visited.Add(l);
            // Gives the car's distance from its current lane, which is read anew in each step
            // because the car changes lanes as it goes.
            l.NearestDistance(car.Transform.Position, out float off);
            worstOffset = MathF.Max(worstOffset, off);
        }
        Assert.True(worstOffset < 0.05f, $"left its lane by {worstOffset:F2} m");
        int turns = 0, uTurns = 0;
        foreach (var l in visited)
        {
            // A lane that belongs to the crossing is one of its connectors, one that belongs to
            // another junction is a dead end's loop, and a road's lane has no junction. The set
            // keeps each lane once, so these are different ways taken and not the number of
            // passes.
            if (l.Junction == w.Crossing) turns++;
            else if (l.Junction != null) uTurns++;
        }
        Assert.True(turns >= 3, $"crossed the junction {turns} ways");
        Assert.True(uTurns >= 2, $"turned back at {uTurns} dead ends");
        Assert.True(car.Odometer > 1500, $"drove only {car.Odometer:F0} m");
    }

    [Fact]
    public void A_traffic_car_driving_through_a_trigger_volume_is_reported_by_its_tag()
    {
        // Filled in by the callback while the world is being set up, so it is there before the
        // first car is spawned.
        Probe probe = null!;
        using var w = new TrafficWorld(light: false, extra: s =>
        {
            var zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vector3(-TrafficWorld.LaneOffset, 1, -100);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 2);
            box.IsTrigger = true;
            probe = zone.AddComponent<Probe>();
        });
        var car = w.Traffic.SpawnAt(w.Incoming(TrafficWorld.South), 60f, 10f);
        w.Host.StepSeconds(8);
        // Comparing the whole list also shows that the car was reported just once on its way
        // through the 2 m deep zone.
        Assert.Equal(new[] { "TrafficCar" }, probe.Entered);
        Assert.Same(car.SceneObject, probe.Last);
        Assert.NotNull(car.SceneObject.GetComponent<RigidBody>());
        Assert.Equal(BodyType.Kinematic, car.SceneObject.GetComponent<RigidBody>()!.BodyType);
    }

    /// <summary>
    /// Keeps the tag of each object that enters, in order and with repeats, and the last object
    /// itself.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Entered = new();
        public SceneObject? Last;

        protected override void OnTriggerEnter(SceneObject other)
        {
            Entered.Add(other.Tag);
            Last = other;
        }
    }
}
