/*
 * Runs stops of the game on a headless level and checks bus, cameras, markers and class-wide flags
 * frame by frame. The Kinds table describes each stop class by field names, and AllStops feeds its
 * keys to the two theories, so one test body covers them all; the facts below check behaviour of
 * particular classes. A test builds a LevelFixture whose callback adds the stop, runs a frame,
 * reports an entry through Enter or DriveInto, and then counts frames from that entry. The flags
 * are static fields shared by the whole process, so the class joins the ClassWide collection,
 * whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.passengers;

namespace Busline.Game.Tests.Passengers;

/// <summary>What every stop does to the bus and to itself: pick-up, drop-off and fuel stops alike.</summary>
[Collection("ClassWide")]
public class StopTests
{
    /// <summary>
    /// Flag names a public static bool and Camera a public instance field of Type; both are looked
    /// up by reflection, so renaming either in a stop class fails at run time and not at compile
    /// time. HoldSeconds runs from the entry frame to the release. LowersFlag tells whether the
    /// release also clears the flag.
    /// </summary>
    internal sealed record StopKind(Type Type, string Flag, string Camera, double HoldSeconds, bool LowersFlag = true);

    /// <summary>
    /// Keyed by class name, which is also the theory argument and the key the walker tests use. A
    /// new stop class added here is picked up by both theories and by the reset test.
    /// </summary>
    internal static readonly Dictionary<string, StopKind> Kinds = new()
    {
        ["pickupcode"] = new(typeof(pickupcode), "check", "animcam", 5),
        ["pickupcodestop2"] = new(typeof(pickupcodestop2), "checkur", "animcam", 5),
        ["pickstudents"] = new(typeof(pickstudents), "check", "checkpointcamera", 5),
        ["pickprisoners"] = new(typeof(pickprisoners), "check", "checkpointcamera", 5),
        ["pickforeigners"] = new(typeof(pickforeigners), "check", "checkpointcamera", 5),
        ["pickarmyofficers"] = new(typeof(pickarmyofficers), "check", "checkpointcamera", 5),
        ["laststop"] = new(typeof(laststop), "checkuur", "animcam", 5),
        ["dropstudents"] = new(typeof(dropstudents), "check", "animcamera", 7),
        ["dropprisoners"] = new(typeof(dropprisoners), "check", "animcamera", 7),
        ["Dropforeigners"] = new(typeof(Dropforeigners), "check", "animcamera", 7),
        ["droparmymans"] = new(typeof(droparmymans), "check", "animcamera", 7),
        ["DropCricketTeam"] = new(typeof(DropCricketTeam), "check", "animcamera", 7),
        // The fuel stop leaves its service flag to the attendants.
        ["gasstationcode"] = new(typeof(gasstationcode), "checky", "animcam", 7, LowersFlag: false),
    };

    /// <summary>
    /// Hands out names instead of StopKind values, because a public test method cannot take a
    /// parameter of an internal type; each test looks its kind up again.
    /// </summary>
    public static TheoryData<string> AllStops()
    {
        var data = new TheoryData<string>();
        foreach (var name in Kinds.Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// The bus starts 60 units away along z, clear of the trigger box, which reaches 8 units from
    /// here along that axis.
    /// </summary>
    private static readonly Vector3 StopAt = new(0, 0, 0);

    /// <summary>
    /// Must be called inside a content builder, since the fixture creates the object in the scene
    /// being built. A null position means StopAt.
    /// </summary>
    internal static Component AddStop(LevelFixture f, StopKind kind, string name = "Stop", Vector3? at = null) =>
        f.AddStop(kind.Type, name, at ?? StopAt, kind.Camera);

    /// <summary>
    /// Reads back the camera that the fixture wired into the field named by the kind.
    /// </summary>
    private static SceneObject CameraOf(Component stop, StopKind kind) => (SceneObject)LevelFixture.Read(stop, kind.Camera)!;

    /// <summary>
    /// Relies on the order in which the fixture creates children: 0 to 3 are the markers, 4 is the
    /// sign.
    /// </summary>
    private static bool MarkerShown(Component stop, int i) => stop.SceneObject.GetChild(i).GetComponent<MeshRenderer>()!.Enabled;

    [Theory]
    [MemberData(nameof(AllStops))]
    public void A_stop_holds_the_bus_under_its_camera_for_its_time_then_gives_it_back_with_no_axis_frozen(string name)
    {
        var kind = Kinds[name];
        Component stop = null!;
        using var f = new LevelFixture(l => stop = AddStop(l, kind));
        // The scene had frozen two axes of the bus before the stop.
        f.BusBody.Constraints = FrozenAxes.RotationX | FrozenAxes.RotationZ;
        f.Step();

        // The entry is reported by a frame hook, so the bus stays at its home position and physics
        // plays no part here.
        f.Enter(stop);
        Assert.True(f.BusBody.IsFrozen);
        Assert.Same(f.Bus, LevelFixture.Read(stop, "car"));
        Assert.True(CameraOf(stop, kind).ActiveSelf);
        Assert.False(f.DriveCamera.ActiveSelf);
        Assert.False(f.DriveCanvas.ActiveSelf);
        Assert.False(stop.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        for (int i = 0; i < 4; i++) Assert.False(MarkerShown(stop, i));
        // The fifth child is no marker, so a stop that hid all its children's renderers would fail
        // here.
        Assert.True(MarkerShown(stop, 4));
        Assert.True(LevelFixture.Flag(kind.Type, kind.Flag));

        // Stops one frame short of the release: (5 - 1/60) * 60 = 299 frames after the entry for a
        // 5 second hold, 419 for 7 seconds. The single step further down is then frame 300 or 420,
        // which pins the release to an exact frame.
        f.StepToAfterEntry(kind.HoldSeconds - 1.0 / 60);
        Assert.True(f.BusBody.IsFrozen);
        Assert.True(CameraOf(stop, kind).ActiveSelf);
        Assert.True(LevelFixture.Flag(kind.Type, kind.Flag));

        f.Step();
        // The two axes frozen before the entry are not restored; the release clears every
        // constraint.
        Assert.Equal(FrozenAxes.None, f.BusBody.Constraints);
        Assert.False(CameraOf(stop, kind).ActiveSelf);
        Assert.True(f.DriveCamera.ActiveSelf);
        Assert.True(f.DriveCanvas.ActiveSelf);
        Assert.Equal(!kind.LowersFlag, LevelFixture.Flag(kind.Type, kind.Flag));
        // Done: nothing turns the stop on again.
        Assert.False(stop.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(MarkerShown(stop, 0));
    }

    [Theory]
    [MemberData(nameof(AllStops))]
    public void Driven_through_by_physics_a_traffic_car_passes_and_a_bus_with_two_player_colliders_is_served_once(string name)
    {
        var kind = Kinds[name];
        Component stop = null!;
        SceneObject traffic = null!;
        using var f = new LevelFixture(l =>
        {
            stop = AddStop(l, kind);
            traffic = l.AddObject("TrafficCar");
            traffic.Tag = "TrafficCar";
            // Parked well outside the stop's box, which spans only -4 to 4 along x.
            traffic.Transform.Position = new Vector3(40, 0, 0);
            var body = traffic.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.KeepAwake = true;
            traffic.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
            // A second collider tagged "Player" on the bus: each reports its own entry.
            l.Bus.AddComponent<BoxCollider>().Center = new Vector3(0, 2f, 0);
        });
        // Seeded before any entry, so the later check can tell one charge of 200 from two.
        f.Host.Context.Store.SetInt(PrefKeys.Cash, 1000);
        f.Step();

        // Not the player: nothing happens and the stop keeps waiting.
        traffic.Transform.Position = stop.Transform.Position;
        f.Step(3);
        Assert.True(stop.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(MarkerShown(stop, 0));
        Assert.False(LevelFixture.Flag(kind.Type, kind.Flag));
        Assert.Equal(0, f.Scene.Sequences.Count);
        // Takes the car out of the box before the bus is driven into the same place.
        traffic.Transform.Position = new Vector3(40, 0, 0);
        f.Step();

        // Both bus colliders enter in the same physics step: the entry runs twice.
        f.DriveInto(stop.SceneObject);
        // One sequence per reported entry. Both were started in the same frame, so both must be
        // finished by the frame that frees the bus.
        Assert.Equal(2, f.Scene.Sequences.Count);
        Assert.True(f.BusBody.IsFrozen);
        Assert.True(LevelFixture.Flag(kind.Type, kind.Flag));
        // The fuel stop charges once all the same.
        Assert.Equal(kind.Type == typeof(gasstationcode) ? 800 : 1000, f.Host.Context.Store.GetInt(PrefKeys.Cash));

        f.StepToAfterEntry(kind.HoldSeconds - 1.0 / 60);
        Assert.True(f.BusBody.IsFrozen);
        f.Step();
        Assert.Equal(FrozenAxes.None, f.BusBody.Constraints);
        Assert.Equal(0, f.Scene.Sequences.Count);
        Assert.True(f.DriveCamera.ActiveSelf);
        Assert.Equal(!kind.LowersFlag, LevelFixture.Flag(kind.Type, kind.Flag));

        // Driving into the Done stop again does nothing: its collider is off.
        f.DriveAway();
        // Real movement is needed here: Enter would call the trigger handler directly and bypass
        // the disabled collider.
        f.DriveInto(stop.SceneObject);
        f.Step(2);
        Assert.False(f.BusBody.IsFrozen);
        Assert.Equal(0, f.Scene.Sequences.Count);
        Assert.False(CameraOf(stop, kind).ActiveSelf);
    }

    [Fact]
    public void The_plain_stops_move_the_guidance_on_to_the_next_leg()
    {
        pickupcode first = null!;
        pickupcodestop2 second = null!;
        SceneObject a1 = null!, a2 = null!, b2 = null!, b3 = null!;
        using var f = new LevelFixture(l =>
        {
            // The stops lie 50 units apart, yet the bus need not travel, as Enter reports each
            // entry directly.
            first = l.AddStop<pickupcode>("First", new Vector3(0, 0, 0), "animcam");
            second = l.AddStop<pickupcodestop2>("Second", new Vector3(50, 0, 0), "animcam");
            a1 = l.AddObject("Arrow1");
            a2 = l.AddObject("Arrow2", active: false);
            b2 = l.AddObject("Arrow2b");
            b3 = l.AddObject("Arrow3", active: false);
            first.arrowpointing1 = a1;
            first.arrowpointing2 = a2;
            second.arrowpoiting2 = b2;
            second.arrowpoiting3 = b3;
        });
        f.Step();
        f.Enter(first);
        Assert.False(a1.ActiveSelf);
        Assert.True(a2.ActiveSelf);
        // The second stop's own arrow must stay untouched until that stop is entered.
        Assert.True(b2.ActiveSelf);
        // Lets the first hold run its full 300 frames; the next Enter then moves the entry frame
        // to the second stop.
        f.StepToAfterEntry(5);
        f.Enter(second);
        Assert.False(b2.ActiveSelf);
        Assert.True(b3.ActiveSelf);
    }

    [Fact]
    public void The_foreigners_stop_leaves_the_guidance_and_shows_its_checkpoint_when_the_bus_is_released()
    {
        pickforeigners stop = null!;
        SceneObject checkpoint = null!;
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickforeigners>("Foreigners", Vector3.Zero, "checkpointcamera");
            stop.SceneObject.Tag = "checkpoint";
            checkpoint = l.AddObject("Checkpoint", active: false);
            stop.checkpointcomplete = checkpoint;
        });
        f.Step();
        Assert.Same(stop.SceneObject, f.Scene.FindWithTag("checkpoint"));
        f.Enter(stop);
        // Retagging at entry, not at release, takes the stop out of the tag lookup while the bus
        // is still held.
        Assert.Equal("no", stop.SceneObject.Tag);
        Assert.Null(f.Scene.FindWithTag("checkpoint"));
        // Frame 299 of the hold: the checkpoint must still be off, and the next frame, the
        // release, switches it on.
        f.StepToAfterEntry(5 - 1.0 / 60);
        Assert.False(checkpoint.ActiveSelf);
        f.Step();
        Assert.True(checkpoint.ActiveSelf);
    }

    [Fact]
    public void Every_stop_flag_left_raised_is_lowered_by_the_program_start_reset()
    {
        foreach (var kind in Kinds.Values) LevelFixture.SetFlag(kind.Type, kind.Flag, true);
        // The table holds one flag per class, so this class's second flag is raised and checked by
        // hand.
        LevelFixture.SetFlag(typeof(pickarmyofficers), "check1", true);
        ClassWideState.ResetAll();
        // The name is the failure message, telling which stop kept its flag.
        foreach (var (name, kind) in Kinds) Assert.False(LevelFixture.Flag(kind.Type, kind.Flag), name);
        Assert.False(pickarmyofficers.check1);
    }

    [Fact]
    public void Paused_time_stretches_a_stop_ten_thousandfold()
    {
        pickupcode stop = null!;
        using var f = new LevelFixture(l => stop = l.AddStop<pickupcode>("Stop", Vector3.Zero, "animcam"));
        f.Step();
        f.Enter(stop);
        f.Host.Context.Clock.TimeScale = 0.0001f;
        // The fixture counts frames, not scaled time: 60 seconds are 3600 frames, in which game
        // time advances only 60 * 0.0001 = 0.006 seconds, far short of the 5 second hold.
        f.StepToAfterEntry(60);
        Assert.True(f.BusBody.IsFrozen);
        Assert.True(pickupcode.check);
    }
}
