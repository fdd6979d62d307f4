/*
 * Drives the bus through its keys along a path and checks how the level ends. DriveToGoalTests
 * follows the level's own route and expects the complete panel, the reward and the next level
 * unlocked. DriveToFailureTests leaves the route, by a path built in the test or by a teleport,
 * and expects the failed panel with its reason. The tests share one order of setup: fill the
 * store, load the scene, pick the steering, then wait for the bus before reading anything from it.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Testing;

namespace Busline.Game.Tests.Level;

/// <summary>The real gameplay scenes, driven through the bus's inputs from the start point into the goal.</summary>
[Collection("ClassWide")]
public class DriveToGoalTests
{
    /// <summary>
    /// Each row names the mode, the key that selects the level, the key that records the unlock and
    /// the scene that hosts it. The keys and the scene must belong to the mode, since the test
    /// writes them to the store as they are.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay, 1)]
    [InlineData(PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay, 2)]
    [InlineData(PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay, 4)]
    [InlineData(PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay, 5)]
    [InlineData(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, SceneNames.GamePlay, 1)]
    [InlineData(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, SceneNames.GamePlay, 2)]
    [InlineData(PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, SceneNames.GamePlay2, 1)]
    [InlineData(PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, SceneNames.GamePlay2, 2)]
    public void Driving_the_bus_into_the_goal_completes_the_level_pays_and_unlocks(int mode, string levelKey, string unlockKey, string scene, int level)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level);
        // The level played is also the highest one unlocked, so finishing it has to raise this
        // value by one.
        store.SetInt(unlockKey, level);
        store.SetInt(PrefKeys.Cash, 500);
        store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
        // A career level's cutscene brings the bus up when it ends.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 20), "the bus never came up");

        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        // Inactive objects are left out of the search, so the route found is that of the level
        // that is open.
        var route = host.Scene.FindComponent<LevelRoute>(includeInactive: false)!;
        Assert.True(System.Numerics.Vector3.Distance(route.Points[0], bus.Transform.Position) < 2f, "the start point placed the bus");
        // The pilot gets no halts here, only the points, the cruising speed and the speeds for
        // single stretches.
        var pilot = new Autopilot(route.Points, route.CruiseKmh) { StretchKmh = route.StretchKmh };
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        // Either panel ends the drive, so a failed level is reported at once with the bus's
        // position instead of running out the time.
        bool done = host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            return complete.ActiveSelf || failed.ActiveSelf;
        }, 280); // a stunt level's whole countdown, longer than a hill level's
        Assert.True(done, $"neither panel came up; the bus stopped at {bus.Transform.Position}");
        Assert.False(failed.ActiveSelf, $"the level failed with the bus at {bus.Transform.Position}");
        // The 500 from the setup plus a reward of 500.
        Assert.Equal(1000, store.GetInt(PrefKeys.Cash));
        Assert.Equal(level + 1, store.GetInt(unlockKey));
        // The label is read one frame later, which gives the screen a step to show the new amount.
        host.Step();
        Assert.Equal("1000", host.LabelText("Cash"));
    }
}

/// <summary>
/// The counterpart to the drives into the goal: here the failed panel has to come up, and the first
/// test also checks that nothing is paid.
/// </summary>
[Collection("ClassWide")]
public class DriveToFailureTests
{
    [Theory]
    [InlineData(PrefKeys.ModeCareer, PrefKeys.Career, SceneNames.GamePlay, -40f, 100f)]     // into the pond
    [InlineData(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, SceneNames.GamePlay, -49.5f, -700f)] // round and off the valley's far end, over the world's edge
    // The stunt park's quay is guarded now; its lake is reached off the open ramp (SolidGroundTests).
    public void Driving_off_the_route_into_a_failure_zone_fails_the_level(int mode, string levelKey, string scene, float x, float z)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, mode);
        host.Context.Store.SetInt(levelKey, 1);
        host.Context.Store.SetInt(PrefKeys.Cash, 500);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerButtons");
        host.Step();
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 20), "the bus never came up");
        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var start = bus.Transform.Position;
        var path = new List<System.Numerics.Vector3> { start };
        // The target's z against the start picks the path. The six offsets trace a half circle of
        // radius 23.5 m centred 23.5 m to the left and 15 m ahead, then lead back past the start.
        // A target ahead, such as z 100, needs one point straight on at z 75 and then a slanting
        // run to the target.
        if (z < start.Z)
            // Behind the start: round to the left first, clear of the houses, then back the way the bus faced.
            foreach (var (dx, dz) in new[] { (0f, 15f), (-7f, 31.6f), (-23.5f, 38.5f), (-40f, 31.6f), (-47f, 15f), (-47f, -10f) })
                path.Add(new System.Numerics.Vector3(start.X + dx, start.Y, start.Z + dz));
        else path.Add(new System.Numerics.Vector3(start.X, start.Y, z - 25));
        // The last point lies at the target itself, so the pilot steers into the zone and not
        // merely towards it.
        path.Add(new System.Numerics.Vector3(x, start.Y, z));
        var pilot = new Autopilot(path, 30f);
        var failed = host.Get("FailedPanel");
        Assert.True(host.StepUntil(() => { pilot.Steer(host.Context.Input, bus); return failed.ActiveSelf; }, 90),
            $"the level did not fail; the bus is at {bus.Transform.Position}");
        Assert.False(host.Get("CompletePanel").ActiveSelf);
        // Still the amount from the setup: a failed level neither pays nor charges.
        Assert.Equal(500, host.Context.Store.GetInt(PrefKeys.Cash));
        // The panel says why: the zone's own reason (or the general one), not the clock.
        host.Step();
        Assert.Equal(LevelOutcome.failureReason, host.LabelText("FailedText"));
        Assert.NotEqual(LevelOutcome.TimeUp, host.LabelText("FailedText"));
    }

    [Fact]
    public void A_bus_over_the_stunt_parks_edge_fails_the_level_with_its_reason()
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeStunt);
        host.Context.Store.SetInt(PrefKeys.Stunt, 1);
        host.LoadScene(SceneNames.GamePlay2);
        host.Step();
        host.PressButton("SteerButtons");
        // Comparing with true covers the frames without a bus, where the chain gives null. Waiting
        // for the controls, and not just for the bus, means the teleport comes after the level has
        // handed it over.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>()?.DrivingControlsOn == true, 30));
        var body = host.FindWithTag("Player")!.GetComponent<Busline.Engine.Physics.RigidBody>()!;
        // Past the west bank, where the park ends.
        body.Teleport(new System.Numerics.Vector3(-340f, 2f, -100f), System.Numerics.Quaternion.Identity);
        var failed = host.Get("FailedPanel");
        Assert.True(host.StepUntil(() => failed.ActiveSelf, 20), $"the level did not fail; the bus is at {body.SceneObject.Transform.Position}");
        host.Step();
        // The exact text is compared, so a general reason or the one for running out of time would
        // not pass.
        Assert.Equal("You drove off the edge of the park", host.LabelText("FailedText"));
    }
}
