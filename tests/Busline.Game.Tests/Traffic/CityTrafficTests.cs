/*
 * Watches the career city's traffic over long simulated runs. The first test places the traffic
 * alone in a scene and checks for four minutes that cars keep moving and their footprints never
 * overlap. The second plays a career level through the registered game scenes, with an Autopilot
 * steering the bus, and requires completion without contact. Overlap and Extent do the rectangle
 * geometry for the first test; TouchCounter, added to the bus, collects collisions for the second.
 */
using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Testing;

namespace Busline.Game.Tests.Traffic;

/// <summary>The career city's traffic: left to itself for minutes, and around the bus on the levels' routes.</summary>
[Collection("ClassWide")]
public class CityTrafficTests
{
    [Fact]
    public void Left_to_itself_the_city_traffic_keeps_flowing_and_no_two_cars_ever_overlap()
    {
        TrafficSpawner traffic = null!;
        using var host = new HeadlessHost();
        host.Register("city", s =>
        {
            var root = s.CreateObject("City");
            traffic = CityTraffic.Add(root);
            // Nothing is taken away, so a jam would show.
            traffic.StuckSeconds = 1e6f;
            traffic.DespawnRadius = 1e6f;
        });
        host.LoadScene("city");
        host.Step();
        var cars = traffic.ActiveCars;
        // Read after one step, by which time the spawner has filled its list.
        Assert.InRange(cars.Count, 12, 28);
        foreach (var car in cars)
        {
            Assert.Equal(TrafficCar.TrafficCarTag, car.SceneObject.Tag);
            Assert.Equal(BodyType.Kinematic, car.SceneObject.GetComponent<RigidBody>()!.BodyType);
            Assert.NotNull(car.SceneObject.GetComponent<BoxCollider>());
        }

        // One entry per car by list index, which works because the huge limits above keep cars
        // from being taken away and the list from shifting.
        var longestStand = new float[cars.Count];
        // 240 × 60 frames are four minutes at 60 frames a second.
        for (int f = 0; f < 240 * 60; f++)
        {
            host.Step();
            for (int i = 0; i < cars.Count; i++) longestStand[i] = MathF.Max(longestStand[i], cars[i].StandingSeconds);
            // Standing time is read on each frame, but the pair test, up to 378 pairs for 28 cars,
            // runs on every third, or 20 times a second.
            if (f % 3 != 0) continue;
            for (int i = 0; i < cars.Count; i++)
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(Overlap(cars[i].Footprint, cars[j].Footprint),
                        $"cars {cars[i].Id} and {cars[j].Id} overlap at {cars[i].Transform.Position} after {f / 60f:F1} s");
        }
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(longestStand[i] < 60f, $"car {cars[i].Id} stood {longestStand[i]:F0} s ({cars[i].Waiting})");
            // 600 m in 240 s is an average of 2.5 m/s, low enough to allow for waiting but not for
            // a car that crawls or stays blocked.
            Assert.True(cars[i].Odometer > 600f, $"car {cars[i].Id} drove only {cars[i].Odometer:F0} m in four minutes");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_the_career_routes_the_traffic_gives_way_and_never_touches_the_bus(int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        // Mode, level and unlocked level are stored before the scene is loaded, so that it comes
        // up on the wanted route.
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        store.SetInt(PrefKeys.Career, level);
        store.SetInt(PrefKeys.UnlockedCareer, level);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 30), "the bus never came up"); // after the cutscene
        var traffic = host.FindComponent<TrafficSpawner>(includeInactive: false)!;
        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        // Collision callbacks reach the components of the object involved, so the counter has to
        // sit on the bus itself, and be there before the drive starts.
        var touches = bus.SceneObject.AddComponent<TouchCounter>();
        var route = host.Scene.FindComponent<LevelRoute>(includeInactive: false)!;
        var pilot = new Autopilot(route.Points, route.CruiseKmh);
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        int carsClose = 0;
        // The condition also does the driving: it runs between frames, steers, counts nearby cars
        // and ends on either panel, or gives up after 150 seconds.
        bool done = host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            var fp = traffic.Player.Footprint;
            for (int i = 0; i < traffic.ActiveCars.Count; i++)
                if (Vector2.Distance(traffic.ActiveCars[i].Footprint.Centre, fp.Centre) < 20f) carsClose++;
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 150);
        // Done is also true when the failure panel ends the run, so the completion panel is
        // checked as well.
        Assert.True(done && complete.ActiveSelf, $"the level did not complete; the bus is at {bus.Transform.Position}");
        // One car near the bus for five seconds gives 300 car-frames; without this bound the test
        // could pass on a route where no traffic was met.
        Assert.True(carsClose > 300, $"cars came within 20 m of the bus in only {carsClose} car-frames");
        Assert.True(touches.Count == 0, string.Join("\n", touches.Where));
    }

    /// <summary>Separating-axis test of two ground rectangles.</summary>
    private static bool Overlap(Footprint a, Footprint b)
    {
        // Opposite sides of a rectangle are parallel, so two directions from each one are enough.
        // If the centres lie further apart along any of them than both extents together, the
        // rectangles are separate; exact touching counts as overlap.
        Span<Vector2> axes = stackalloc Vector2[] { a.Forward, new(a.Forward.Y, -a.Forward.X), b.Forward, new(b.Forward.Y, -b.Forward.X) };
        foreach (var axis in axes)
        {
            float ra = Extent(a, axis), rb = Extent(b, axis);
            if (MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the rectangle's shadow on the axis, for unit vectors. With half-length 2
    /// and half-width 1 it is 2 along the car, 1 across it and about 2.12 at 45 degrees.
    /// </summary>
    private static float Extent(Footprint f, Vector2 axis) =>
        f.HalfLength * MathF.Abs(Vector2.Dot(f.Forward, axis)) + f.HalfWidth * MathF.Abs(Vector2.Dot(new Vector2(f.Forward.Y, -f.Forward.X), axis));

    /// <summary>
    /// Counts contacts as they begin, not the frames they last, and notes where each happened for
    /// the failure message.
    /// </summary>
    private sealed class TouchCounter : Component
    {
        public int Count;
        public readonly List<string> Where = new();

        protected override void OnCollisionEnter(SceneObject other)
        {
            // Contacts with anything but traffic, such as the ground or a kerb, are left out.
            if (!other.CompareTag(TrafficCar.TrafficCarTag)) return;
            Count++;
            Where.Add($"{other.Name} at {other.Transform.Position} waiting {other.GetComponent<TrafficCar>()?.Waiting}, bus at {Transform.Position} heading {Transform.Forward}");
        }
    }
}
