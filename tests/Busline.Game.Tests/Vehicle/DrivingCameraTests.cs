/*
 * Drives the test bus on a headless course and checks where the chase camera ends up: its distance
 * and height in free view, its place among other cameras, and how it reacts to slopes, walls and a
 * roof. Each test builds a CourseDriver, steps the host and compares the camera's transform with
 * the bus's position. The bus faces +Z, so a camera behind it has the smaller Z. The follow height
 * is a static on FollowCamera, so a test that needs another height sets it before the frames it
 * measures.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because FollowCamera.height
/// is shared by the whole process.
/// </summary>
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
        // A very low follow height puts the wanted spot inside the slope behind a descending bus.
        FollowCamera.height = 0.5f;
        using var d = new CourseDriver(1, new Vector3(TestCourse.SlopeLaneX, 0, -20));
        var cam = CameraObject(d);
        var world = PhysicsWorld.Find(d.Host.Scene)!;
        int frames = 0, lifted = 0;
        // The frame cap of 60 * 90 = 5400 steps ends the loop if the bus gets stuck. The check on
        // Z after the loop tells the two endings apart.
        while (d.Position.Z < 300 && frames++ < 60 * 90)
        {
            d.Key(Key.W, d.Kmh < 30);
            d.Host.Step();
            var c = cam.Transform.Position;
            // The slope only exists within half a lane width of its centre line. Beside it the
            // ground is flat at height 0.
            float ground = MathF.Abs(c.X - TestCourse.SlopeLaneX) < TestCourse.LaneWidth / 2 ? TestCourse.SlopeHeightAt(c.Z) : 0f;
            Assert.True(c.Y >= ground + 1.0f, $"camera at {c} is {c.Y - ground:F2} m above the ground");
            // The follow height is 0.5, so a camera more than 1 m above the bus has been pushed up
            // by the slope.
            if (c.Y > d.Position.Y + 1f) lifted++;
            var look = d.Position + new Vector3(0, 2, 0);
            var toLook = look - c;
            // The ray stops 0.5 m short of the aim point, so only something in between counts as
            // hiding the bus.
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
        FollowCamera.height = 7f;
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        var bus = d.Position;
        // The roof is 1 m thick round a height of 6.5, so its underside is at 6. It runs from 50 m
        // behind the bus to 10 m ahead.
        Wall(d, "Roof", new Vector3(bus.X, 6.5f, bus.Z - 20), new Vector3(12, 1, 60));
        Wall(d, "Wall L", new Vector3(bus.X + 5.5f, 3, bus.Z - 20), new Vector3(1, 6, 60));
        Wall(d, "Wall R", new Vector3(bus.X - 5.5f, 3, bus.Z - 20), new Vector3(1, 6, 60));
        for (int i = 0; i < 120; i++)
        {
            d.Host.Step();
            var c = cam.Transform.Position;
            Assert.True(c.Y < 6f - 0.2f && c.Y > bus.Y + 1f, $"the camera at {c} left the tunnel");
            // The inner wall faces are 5 m from the middle, which leaves 0.2 m of clearance, the
            // same as under the roof.
            Assert.True(MathF.Abs(c.X - bus.X) < 4.8f);
        }
        Assert.True(bus.Z - cam.Transform.Position.Z > 4f, "still behind the bus");
    }
}
