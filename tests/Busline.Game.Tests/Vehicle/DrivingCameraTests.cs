using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world;

namespace Busline.Game.Tests.Vehicle;

[Collection("ClassWide")]
public class DrivingCameraTests
{
    private static SceneObject CameraObject(CourseDriver d) => d.Host.FindComponent<DrivingCamera>()!.SceneObject;

    [Fact]
    public void The_chase_view_sits_behind_and_above_the_bus_at_the_class_wide_height()
    {
        // The ranges below are built round 4, so the test first makes sure it starts from that
        // height.
        Assert.Equal(4f, FollowCamera.height);
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        d.AccelerateTo(40);
        d.Host.StepSeconds(3);
        var bus = d.Position;
        var c = cam.Transform.Position;
        Assert.InRange(c.Y - bus.Y, 3.8f, 4.2f);
        Assert.InRange(bus.Z - c.Z, 12f, 17f);
        // On a straight drive along +Z the camera should have no sideways offset beyond half a
        // metre.
        Assert.True(MathF.Abs(c.X - bus.X) < 0.5f);
        var toBus = Vector3.Normalize(bus + new Vector3(0, 2, 0) - c);
        // The aim point is 2 m above the bus's position. A dot product above 0.999 allows an error
        // of about 2.5 degrees.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBus) > 0.999f, "looks at the bus");

        // A level raises the follow camera; the view climbs smoothly to the new height.
        FollowCamera.height = 10f;
        // One step after the jump from 4 to 10 the camera must still be below 6, which shows the
        // height is eased and not set at once.
        d.Host.Step();
        Assert.True(cam.Transform.Position.Y - d.Position.Y < 6f);
        d.Host.StepSeconds(3);
        Assert.InRange(cam.Transform.Position.Y - d.Position.Y, 9.7f, 10.3f);
    }

    [Fact]
    public void It_has_the_lowest_priority_so_a_cinematic_camera_takes_over_while_it_is_on()
    {
        // Filled in by the scene callback, which runs inside the CourseDriver constructor, so it
        // is set before the first use below.
        SceneObject cinematic = null!;
        using var d = new CourseDriver(extra: s =>
        {
            cinematic = s.CreateObject("animcam");
            cinematic.AddComponent<Camera>();
            cinematic.SetActive(false);
        });
        var driving = CameraObject(d).GetComponent<Camera>()!;
        Assert.Equal(DrivingCamera.LowestPriority, driving.Priority);
        Assert.Same(driving, Camera.Current(d.Host.Scene));
        cinematic.SetActive(true);
        Assert.Same(cinematic.GetComponent<Camera>(), Camera.Current(d.Host.Scene));
        cinematic.SetActive(false);
        // Switching the driving camera off and on makes it the last one enabled. It must still
        // come out as current when no other camera is on.
        CameraObject(d).SetActive(false);
        CameraObject(d).SetActive(true);
        d.Host.Step();
        Assert.Same(driving, Camera.Current(d.Host.Scene));
    }

    [Fact]
    public void It_never_sinks_into_the_ground_nor_looks_through_it_down_the_slope()
    {
        using var d = new CourseDriver(1, new Vector3(TestCourse.SlopeLaneX, 0, -20));
        // A very low follow height puts the wanted spot inside the slope behind a descending bus (set after the host's
        // program-start reset).
        FollowCamera.height = 0.5f;
        var cam = CameraObject(d);
        var world = PhysicsWorld.Find(d.Host.Scene)!;
        int frames = 0, lifted = 0;
        while (d.Position.Z < 300 && frames++ < 60 * 90)
        {
            d.Key(Key.W, d.Kmh < 30);
            d.Host.Step();
            var c = cam.Transform.Position;
            float ground = MathF.Abs(c.X - TestCourse.SlopeLaneX) < TestCourse.LaneWidth / 2 ? TestCourse.SlopeHeightAt(c.Z) : 0f;
            Assert.True(c.Y >= ground + 1.0f, $"camera at {c} is {c.Y - ground:F2} m above the ground");
            if (c.Y > d.Position.Y + 1f) lifted++;
            var look = d.Position + new Vector3(0, 2, 0);
            var toLook = look - c;
            Assert.False(world.Raycast(c, toLook, toLook.Length() - 0.5f, out var hit, d.Body, fixedOnly: true),
                $"the ground hides the bus from the camera at {c}");
        }
        Assert.True(d.Position.Z >= 300);
        Assert.True(lifted > 60, "the camera was lifted above its follow height on the descent");
    }

    /// <summary>
    /// Makes a box collider without a rigid body, which counts as fixed scenery. A caller that
    /// wants a moving obstacle adds a body itself, as the car below does.
    /// </summary>
    private static SceneObject Wall(CourseDriver d, string name, Vector3 center, Vector3 size)
    {
        var wall = d.Host.Scene.CreateObject(name);
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    [Fact]
    public void A_wall_between_the_bus_and_the_chase_spot_brings_the_camera_in_front_of_it_and_it_eases_back_out_once_the_wall_goes()
    {
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        d.Host.StepSeconds(2);
        var bus = d.Position;
        var free = cam.Transform.Position;
        Assert.InRange(bus.Z - free.Z, 12f, 17f);

        // A thin post and a parked (moving-body) car in the way do not move it.
        Wall(d, "Post", new Vector3(bus.X, 2, bus.Z - 8), new Vector3(0.3f, 8, 0.3f));
        // The car spans 8 to 12 m behind the bus and reaches 6 m high, so it stands across the
        // view line. Only its kinematic body sets it apart from a wall.
        var car = Wall(d, "Car", new Vector3(bus.X, 3, bus.Z - 10), new Vector3(4, 6, 4));
        car.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
        d.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(free, cam.Transform.Position) < 0.2f, $"the camera moved to {cam.Transform.Position} from {free}");
        car.SetActive(false);

        // A wall across the road 8 m behind the bus's middle, higher than the camera: in front of it at once.
        float wallZ = bus.Z - 8f;
        var wall = Wall(d, "Wall", new Vector3(bus.X, 5, wallZ), new Vector3(30, 10, 1));
        d.Host.Step();
        var c = cam.Transform.Position;
        // The wall is 1 m thick, so its near face is at wallZ + 0.5. The other 0.2 is the
        // clearance asked of the camera.
        Assert.True(c.Z > wallZ + 0.5f + 0.2f, $"the camera at {c} is not in front of the wall at z {wallZ}");
        Assert.True(c.Z < bus.Z, "still behind the bus's middle");
        Assert.True(c.Y > bus.Y + 3.2f, $"above the bus's roof at {c}");
        // A dot product of 0.3 lets the view tip down by up to about 72 degrees, but not straight
        // down on the roof.
        Assert.True(Vector3.Dot(cam.Transform.Forward, new Vector3(0, 0, 1)) > 0.3f, "looks on ahead along the road");

        // Flickering on and off (a cast that hits one frame and misses the next) the camera holds still.
        var held = cam.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            // Even steps switch the wall off and odd ones on, so the camera never sees it gone for
            // two steps in a row.
            wall.SetActive(i % 2 == 1);
            d.Host.Step();
            Assert.True(Vector3.Distance(held, cam.Transform.Position) < 0.05f, $"the camera jumped to {cam.Transform.Position} from {held}");
        }

        // The wall goes: after a pause it eases back out, slowly, to where it was.
        wall.SetActive(false);
        d.Host.StepSeconds(0.3);
        Assert.True(Vector3.Distance(held, cam.Transform.Position) < 0.05f, "waits before it eases out");
        d.Host.StepSeconds(0.5);
        float back = bus.Z - cam.Transform.Position.Z;
        // 0.8 s after the wall went, the camera must have moved at least 0.1 m back but still be 2
        // m or more short of its free spot.
        Assert.InRange(back, bus.Z - held.Z + 0.1f, bus.Z - free.Z - 2f);
        d.Host.StepSeconds(5);
        Assert.True(Vector3.Distance(free, cam.Transform.Position) < 0.2f, $"back at {cam.Transform.Position}, not {free}");
    }

    [Fact]
    public void Under_a_low_roof_the_camera_stays_under_it_and_never_lower_than_the_ground()
    {
        // A tunnel 6 m high and 10 m wide round the bus, longer than the view: the follow height of 7 is above its roof.
        using var d = new CourseDriver();
        FollowCamera.height = 7f;
        var cam = CameraObject(d);
        var bus = d.Position;
        Wall(d, "Roof", new Vector3(bus.X, 6.5f, bus.Z - 20), new Vector3(12, 1, 60));
        Wall(d, "Wall L", new Vector3(bus.X + 5.5f, 3, bus.Z - 20), new Vector3(1, 6, 60));
        Wall(d, "Wall R", new Vector3(bus.X - 5.5f, 3, bus.Z - 20), new Vector3(1, 6, 60));
        for (int i = 0; i < 120; i++)
        {
            d.Host.Step();
            var c = cam.Transform.Position;
            Assert.True(c.Y < 6f - 0.2f && c.Y > bus.Y + 1f, $"the camera at {c} left the tunnel");
            Assert.True(MathF.Abs(c.X - bus.X) < 4.8f);
        }
        Assert.True(bus.Z - cam.Transform.Position.Z > 4f, "still behind the bus");
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>Degrees between the way the camera looks and the way the bus faces, both taken level.</summary>
    private static float ViewOffDegrees(SceneObject cam, CourseDriver d) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Flat(cam.Transform.Forward), Flat(d.Bus.Transform.Forward)), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>How far the camera is behind the bus's middle along the way the bus faces (negative: in front of it).</summary>
    private static float Behind(SceneObject cam, CourseDriver d) =>
        Vector3.Dot(d.Position - cam.Transform.Position with { Y = d.Position.Y }, Flat(d.Bus.Transform.Forward));

    public static TheoryData<float, string> Turns => new()
    {
        // Speed (km/h) at which the wheel goes to full lock, and which way; or the bus spun round (knocked, sliding).
        { 15f, "right" },
        { 35f, "left" },
        { 55f, "right" },
        { 30f, "spin" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Through_a_full_lock_turn_at_speed_the_view_stays_behind_the_bus_within_the_cap_and_lines_up_again_at_once(float kmh, string turn)
    {
        // Open ground to the side of the course: the bus runs along +X and then circles.
        using var d = new CourseDriver(start: new Vector3(-150, 0, -200), headingDegrees: 90f);
        var cam = CameraObject(d);
        var chase = cam.GetComponent<DrivingCamera>()!;
        d.AccelerateTo(kmh);
        float worst = 0, turned = 0;
        var last = Flat(d.Bus.Transform.Forward);
        var key = turn == "left" ? Key.A : Key.D;
        d.Key(key, turn != "spin");
        for (int i = 0; i < 60 * (turn == "spin" ? 2 : 8); i++)
        {
            d.Key(Key.W, d.Kmh < kmh);
            // Spun round at about 170 degrees a second.
            if (turn == "spin") d.Body.AngularVelocity = new Vector3(0, 3f, 0);
            d.Host.Step();
            var now = Flat(d.Bus.Transform.Forward);
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(now, last), -1f, 1f)) * MathUtil.Rad2Deg;
            last = now;
            float off = ViewOffDegrees(cam, d);
            worst = MathF.Max(worst, off);
            Assert.True(off <= chase.MaxHeadingOffset + 1f, $"at {d.Kmh:F0} km/h the view is {off:F1} degrees off the bus's heading");
            Assert.True(Behind(cam, d) > 0.8f * chase.Distance, $"the camera is only {Behind(cam, d):F1} m behind the bus");
        }
        Assert.True(turned > 90f, $"the bus turned only {turned:F0} degrees");
        // In a steady turn the view trails by the heading the bus had a short moment ago; spun round, the cap holds it.
        if (turn == "spin") Assert.True(worst > chase.MaxHeadingOffset - 2f, $"spun round, the view trailed by only {worst:F1} degrees");
        else Assert.InRange(worst, 2f, 12f);

        // Straight again (a spun bus first slides to a halt): within half a second the view looks along the bus once more.
        d.Key(key, false);
        if (turn == "spin") d.Host.StepUntil(() => d.Body.AngularVelocity.Length() < 0.01f, 10);
        d.Host.StepSeconds(0.5);
        Assert.True(ViewOffDegrees(cam, d) < 2f, $"half a second after the turn the view is still {ViewOffDegrees(cam, d):F1} degrees off");
    }

    public static TheoryData<string> BehindTheBus => new() { "open road", "wall behind", "low roof" };

    [Theory]
    [MemberData(nameof(BehindTheBus))]
    public void Reversing_keeps_the_forward_view_from_behind_the_rear_and_backed_up_to_a_wall_it_rises_over_the_roof(string what)
    {
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        var chase = cam.GetComponent<DrivingCamera>()!;
        var box = d.Bus.GetComponent<BoxCollider>()!;
        float roof = box.Center.Y + box.Size.Y / 2;
        var bus = d.Position;
        float wallFace = float.NegativeInfinity, ceiling = float.PositiveInfinity;
        if (what == "wall behind")
        {
            // Across the road 8 m behind the bus's rear, higher than the camera.
            wallFace = bus.Z - box.Size.Z / 2 - 8f;
            Wall(d, "Wall", new Vector3(bus.X, 5, wallFace - 0.5f), new Vector3(30, 10, 1));
        }
        if (what == "low roof")
        {
            // A roof 6.5 m up over the road behind and round the bus: the camera's rise must stop under it.
            ceiling = 6.5f;
            Wall(d, "Roof", new Vector3(bus.X, 7, bus.Z - 30), new Vector3(20, 1, 80));
        }
        d.Key(Key.S, true);
        float mostHeldIn = 0;
        for (int i = 0; i < 60 * 9; i++)
        {
            // Straight back, then with the wheel over for the last three seconds.
            d.Key(Key.D, i > 60 * 6);
            d.Host.Step();
            var c = cam.Transform.Position;
            float above = c.Y - d.Position.Y;
            Assert.True(ViewOffDegrees(cam, d) <= chase.MaxHeadingOffset + 1f, $"reversing, the view is {ViewOffDegrees(cam, d):F1} degrees off");
            Assert.True(Behind(cam, d) > box.Size.Z / 2 - chase.RearInset, $"the camera at {c} is not behind the rear of the bus");
            Assert.True(above > roof + chase.PivotClearance - 0.05f, $"the camera at {c} is down on the roof ({above:F2} m up)");
            Assert.True(above < MathF.Max(FollowCamera.height, roof + chase.PivotClearance + chase.HeldInRise) + 0.3f, $"the camera at {c} flew up to {above:F1} m");
            Assert.True(c.Y < ceiling - chase.CameraRadius + 0.05f, $"the camera at {c} went through the roof at {ceiling} m");
            Assert.True(c.Z > wallFace + 0.3f, $"the camera at {c} went into the wall at z {wallFace}");
            if (chase.PulledIn > mostHeldIn)
            {
                mostHeldIn = chase.PulledIn;
                // Held in a long way, it rises well clear of the roof to look down the road over the bus.
                if (what == "wall behind" && chase.PulledIn > 6f)
                    Assert.True(above > roof + 2.5f, $"held in {chase.PulledIn:F1} m, the camera at {c} sits on the roof ({above - roof:F2} m above it)");
            }
        }
        Assert.True(d.Kmh < -5f || what == "wall behind", "the bus did not reverse");
        if (what == "wall behind") Assert.True(mostHeldIn > 6f, $"the wall held the camera in only {mostHeldIn:F1} m");
    }

    [Fact]
    public void Holding_look_back_shows_the_rear_from_in_front_of_the_bus_only_while_the_driving_controls_are_on()
    {
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        var chase = cam.GetComponent<DrivingCamera>()!;
        d.AccelerateTo(30);
        var lookBack = d.Input.Bindings.KeyOf(InputAction.LookBack);

        d.Key(lookBack, true);
        d.Host.Step();
        Assert.True(chase.LookingBack);
        Assert.True(Behind(cam, d) < -0.8f * chase.Distance, $"looking back, the camera is {Behind(cam, d):F1} m behind the bus, not in front of it");
        Assert.True(Vector3.Dot(Flat(cam.Transform.Forward), Flat(d.Bus.Transform.Forward)) < -0.99f, "the view does not look back along the bus");
        Assert.True(cam.Transform.Position.Y > d.Position.Y + 3f, "the look back is not over the bus");
        d.Host.StepSeconds(1);
        Assert.True(Behind(cam, d) < -0.8f * chase.Distance, "the look back did not keep in front of the bus as it drove on");

        d.Key(lookBack, false);
        d.Host.Step();
        Assert.False(chase.LookingBack);
        Assert.True(Behind(cam, d) > 0.8f * chase.Distance && ViewOffDegrees(cam, d) < 2f, "letting go does not bring the view straight back behind the bus");

        // A cutscene has the controls off: the key does nothing to the view.
        d.Vehicle.AcceptsInput = false;
        d.Key(lookBack, true);
        d.Host.StepSeconds(0.5);
        Assert.False(chase.LookingBack);
        Assert.True(Behind(cam, d) > 0.8f * chase.Distance, "with the driving controls off the view still looked back");
    }
}
