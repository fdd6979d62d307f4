using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world;

namespace Busline.Game.Tests.Presentation;

/// <summary>The guidance arrows: which tagged object they point at, frame by frame, and what they do without one.</summary>
[Collection("ClassWide")]
public class GuidanceArrowTests
{
    public static TheoryData<string> Arrows => new() { nameof(DirectionalArrow), nameof(Dir2) };

    private static (string Tag, string OtherTag) Tags(string arrow) =>
        arrow == nameof(DirectionalArrow) ? ("checkpoint", "checkpoint1") : ("checkpoint1", "checkpoint");

    private static SceneObject? Target(string arrow) => arrow == nameof(DirectionalArrow) ? DirectionalArrow.target : Dir2.target1;

    private static SceneObject Place(Scene s, string name, Vector3 at, string tag, bool active = true)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Tag = tag;
        o.SetActive(active);
        return o;
    }

    private static void AssertPointsAlong(SceneObject arrow, Vector3 direction)
    {
        var f = arrow.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(direction)) > 0.999f, $"the arrow points along {f}, not {direction}");
    }

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_turns_to_the_first_active_object_of_its_tag_and_holds_its_direction_when_there_is_none(string kind)
    {
        var (tag, other) = Tags(kind);
        SceneObject arrow = null!, first = null!, second = null!, later = null!;
        using var stage = new Stage(s =>
        {
            arrow = s.CreateObject("Arrow");
            arrow.Transform.Position = new Vector3(0, 5, 0);
            arrow.AddComponent(kind == nameof(DirectionalArrow) ? new DirectionalArrow() : new Dir2());
            // An object under the other arrow's tag is nearer and earlier in the scene: it must not count.
            Place(s, "Other", new Vector3(0, 5, -10), other);
            first = Place(s, "First", new Vector3(10, 5, 0), tag);
            second = Place(s, "Second", new Vector3(0, 5, 10), tag);
            later = Place(s, "Later", new Vector3(-10, 5, 0), tag, active: false);
        });
        stage.Step(2);
        Assert.Same(first, Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitX);

        // The bus drives through the first: the next one in the scene takes over in the next frame.
        first.SetActive(false);
        stage.Step();
        Assert.Same(second, Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitZ);

        second.SetActive(false);
        stage.Step(3);
        Assert.Null(Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitZ);

        later.SetActive(true);
        stage.Step();
        Assert.Same(later, Target(kind));
        AssertPointsAlong(arrow, -Vector3.UnitX);
    }

    [Fact]
    public void The_arrow_above_the_bus_points_at_each_gate_of_the_route_in_turn_as_the_bus_drives_through()
    {
        SceneObject bus = null!, arrow = null!, gates = null!;
        var route = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 120), new Vector3(90, 0, 120) };
        using var stage = new Stage(s =>
        {
            var level = s.CreateObject("Level");
            LevelRoute.Add(level, 30f, route);
            gates = Guidance.AddGates(level, DirectionalArrow.Tag, active: true)!;
            bus = s.CreateObject("Bus");
            bus.Tag = "Player";
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
            arrow = Guidance.AddArrow<DirectionalArrow>(bus);
        });
        stage.Step(2);

        // Gates stand along the route in its order, the last at its end; each one the bus enters goes.
        Assert.True(gates.ChildCount >= 4);
        Assert.Equal(route[^1], gates.GetChild(gates.ChildCount - 1).Transform.Position);
        for (int i = 1; i < gates.ChildCount; i++)
            Assert.InRange(Vector3.Distance(gates.GetChild(i - 1).Transform.Position, gates.GetChild(i).Transform.Position), 10f, Guidance.Spacing * 1.4f + 1f);
        for (int i = 0; i < gates.ChildCount; i++)
        {
            var gate = gates.GetChild(i);
            Assert.Same(gate, DirectionalArrow.target);
            var toGate = gate.Transform.Position - arrow.Transform.Position;
            AssertPointsAlong(arrow, toGate);
            gate.SendTriggerEnter(bus);
            Assert.False(gate.ActiveSelf);
            stage.Step();
        }
        Assert.Null(DirectionalArrow.target);
    }
}
