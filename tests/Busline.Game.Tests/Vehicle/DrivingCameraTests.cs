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
        Assert.Equal(4f, FollowCamera.height);
        using var d = new CourseDriver();
        var cam = CameraObject(d);
        d.AccelerateTo(40);
        d.Host.StepSeconds(3);
        var bus = d.Position;
        var c = cam.Transform.Position;
        Assert.InRange(c.Y - bus.Y, 3.8f, 4.2f);
        Assert.InRange(bus.Z - c.Z, 12f, 17f);
        Assert.True(MathF.Abs(c.X - bus.X) < 0.5f);
        var toBus = Vector3.Normalize(bus + new Vector3(0, 2, 0) - c);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBus) > 0.999f, "looks at the bus");

        // A level raises the follow camera; the view climbs smoothly to the new height.
        FollowCamera.height = 10f;
        d.Host.Step();
        Assert.True(cam.Transform.Position.Y - d.Position.Y < 6f);
        d.Host.StepSeconds(3);
        Assert.InRange(cam.Transform.Position.Y - d.Position.Y, 9.7f, 10.3f);
    }

    [Fact]
    public void It_has_the_lowest_priority_so_a_cinematic_camera_takes_over_while_it_is_on()
    {
        SceneObject cinematic = null!;
        using var d = new CourseDriver(extra: s =>
        {
            cinematic = s.CreateObject("animcam");
            cinematic.AddComponent<Camera>();
            cinematic.SetActive(false);
        });
        var scratch = new ComponentCache<Camera>();
        var driving = CameraObject(d).GetComponent<Camera>()!;
        Assert.Equal(DrivingCamera.LowestPriority, driving.Priority);
        Assert.Same(driving, Camera.Current(d.Host.Scene, scratch));
        cinematic.SetActive(true);
        Assert.Same(cinematic.GetComponent<Camera>(), Camera.Current(d.Host.Scene, scratch));
        cinematic.SetActive(false);
        CameraObject(d).SetActive(false);
        CameraObject(d).SetActive(true);
        d.Host.Step();
        Assert.Same(driving, Camera.Current(d.Host.Scene, scratch));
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
}
