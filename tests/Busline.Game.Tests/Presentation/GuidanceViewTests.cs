using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.Tests.Vehicle;
using Busline.Game.world;

namespace Busline.Game.Tests.Presentation;

/// <summary>What the guidance shows through the chase camera: the arrow out of the middle of the picture, gates out of its way.</summary>
[Collection("ClassWide")]
public class GuidanceViewTests
{
    /// <summary>The central box of the picture the arrow keeps out of: its top, as a share of the half-height above the middle.</summary>
    private const float BoxTop = 0.25f;

    public static TheoryData<string> Views => new() { "height 4", "height 7", "height 10", "held in by a wall", "looking back", "pointing across" };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_arrow_keeps_above_the_middle_of_the_picture_faces_the_camera_and_shrinks_when_the_camera_is_held_in_close(string view)
    {
        SceneObject arrow = null!;
        using var d = new CourseDriver(extra: s => arrow = Guidance.AddArrow<DirectionalArrow>(s.FindWithTag("Player")!));
        FollowCamera.height = view switch { "height 4" => 4f, "height 10" => 10f, _ => 7f };
        var chase = d.Host.FindComponent<DrivingCamera>()!;
        var place = arrow.GetComponent<ArrowPlacement>()!;
        var model = arrow.FindChild("Arrow model")!;
        if (view == "held in by a wall")
        {
            // A wall across the road 3 m behind the bus's rear.
            var wall = d.Host.Scene.CreateObject("Wall");
            wall.Transform.Position = d.Position + new Vector3(0, 5, -9.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30, 10, 1);
        }
        if (view == "looking back") d.Key(d.Input.Bindings.KeyOf(Busline.Engine.Input.InputAction.LookBack), true);
        // With no gate to turn to, the arrow keeps the way it is set: here across the road.
        if (view == "pointing across") arrow.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        d.Host.StepSeconds(2);
        if (view == "held in by a wall") Assert.True(chase.PulledIn > 6f, $"the wall held the camera in only {chase.PulledIn:F1} m");
        Assert.Equal(view == "looking back", chase.LookingBack);

        var camera = chase.Camera!;
        var eye = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float low = float.MaxValue, high = float.MinValue, wide = 0;
        for (int i = 0; i < 8; i++)
        {
            // The corners of the arrow's model: its shaft and head, 3.2 m long, 2 m across, and the base under it.
            var corner = new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -0.3f : 0.2f, (i & 4) == 0 ? -1.6f : 1.6f);
            var to = model.Transform.TransformPoint(corner) - eye.Position;
            float depth = Vector3.Dot(to, eye.Forward);
            Assert.True(depth > 1f, $"{view}: a corner of the arrow is {depth:F1} m in front of the camera");
            float y = Vector3.Dot(to, eye.Up) / (depth * tanHalf);
            float x = Vector3.Dot(to, eye.Right) / (depth * tanHalf * 16f / 9f);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            wide = MathF.Max(wide, MathF.Abs(x));
        }
        Assert.True(low > BoxTop, $"{view}: the arrow comes down to {low:F2} of the half-height, into the middle of the picture");
        Assert.True(high < 0.85f && high - low < 0.5f && wide < 0.4f, $"{view}: the arrow fills the picture ({low:F2} to {high:F2} up, {wide:F2} across)");
        var toEye = Vector3.Normalize(eye.Position - model.Transform.Position);
        Assert.True(Vector3.Dot(model.Transform.Up, toEye) > 0.45f, $"{view}: the camera sees the arrow nearly edge on");
        float scale = model.Transform.LocalScale.X;
        if (view == "held in by a wall") Assert.True(scale < 0.9f * place.ModelScale, $"held in close, the arrow is still drawn at {scale:F2}");
    }

    [Fact]
    public void A_gate_is_not_drawn_while_the_camera_passes_through_it_and_it_still_goes_when_the_bus_does()
    {
        SceneObject gates = null!, camera = null!, bus = null!;
        using var stage = new Stage(s =>
        {
            var level = s.CreateObject("Level");
            LevelRoute.Add(level, 30f, new[] { Vector3.Zero, new Vector3(0, 0, 200) });
            gates = Guidance.AddGates(level, DirectionalArrow.Tag, active: true)!;
            camera = s.CreateObject("Camera");
            camera.AddComponent<Camera>();
            bus = s.CreateObject("Bus");
            bus.Tag = "Player";
        });
        var gate = gates.GetChild(0);
        var at = gate.Transform.Position;
        var parts = new List<MeshRenderer>();
        gate.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        // Where the camera stands against the gate (along the road, across it, up) and whether the gate is drawn.
        var places = new (Vector3 Offset, bool Drawn, string Why)[]
        {
            (new(0, 4, -20), true, "well before it"),
            (new(0, 4, -5), false, "about to pass through"),
            (new(0, 4, 1), false, "just through"),
            (new(0, 4, 12), true, "past it"),
            (new(11, 4, -5), true, "beside it, beyond a post"),
            (new(0, 10, -5), true, "high over its beam"),
            (new(-2, 3, -3), false, "through it again"),
        };
        foreach (var (offset, drawn, why) in places)
        {
            camera.Transform.Position = at + offset;
            stage.Step();
            foreach (var part in parts) Assert.True(part.IsVisible == drawn, $"{why}: {part.SceneObject.Name} is {(part.IsVisible ? "" : "not ")}drawn");
        }
        // The camera's passing leaves the gate's trigger alone: the bus driving through still takes it away.
        gate.SendTriggerEnter(bus);
        Assert.False(gate.ActiveSelf);
    }
}
