/*
 * Builds buses through BusFactory and inspects the resulting scene objects: children looked up by
 * name, mesh triangle counts, and the lamps and door leaves in action. The first two tests use a
 * bare host and read ContentCatalog.Current before the scene loads, so that bus numbers refer to
 * the content's roster. The last one works the switches of a bus on the test course and steps the
 * host before it looks at the outcome.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Game.Tests.Content;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The buses' bodies: what each has, what it costs to draw, and the lamps and doors that work.</summary>
[Collection("ClassWide")]
public class BusLooksTests
{
    /// <summary>Door leaves of each look: the city bus's two double doors, the single door of the coach and the mountain bus.</summary>
    private static readonly Dictionary<string, int> Leaves = new() { ["city"] = 4, ["coach"] = 1, ["mountain"] = 1 };

    [Theory]
    [MemberData(nameof(ContentCases.Buses), MemberType = typeof(ContentCases))]
    public void Each_bus_has_its_own_body_with_wheels_door_leaves_and_every_lamp_at_a_modest_cost(int number)
    {
        using var host = new HeadlessHost();
        var model = ContentCatalog.Current.Buses[number - 1];   // the roster the game drives, in force from here on
        SceneObject bus = null!;
        host.Register("S", s => bus = BusFactory.CreateBus(s, number, System.Numerics.Vector3.Zero));
        host.LoadScene("S");
        Assert.Same(model, bus.GetComponent<BusVehicle>()!.Model);
        foreach (var wheel in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }) Assert.NotNull(bus.FindChild(wheel));
        // A look without an entry in Leaves throws here, so a new look needs its leaf count added
        // to the table.
        Assert.Equal(Leaves[model.Look], bus.GetComponent<BusDoors>()!.LeafCount);
        // Goes through the enum itself, so a new lamp group needs a child of the same name under
        // Lamps on every bus.
        foreach (LampGroup g in Enum.GetValues<LampGroup>()) Assert.NotNull(bus.FindChild("Lamps/" + g));

        var renderers = new List<MeshRenderer>();
        // Inactive children count towards the limits as well, so hidden parts cannot slip past the
        // drawing budget.
        bus.GetComponentsInChildren(renderers, includeInactive: true);
        int triangles = 0;
        foreach (var r in renderers) triangles += r.Mesh!.TriangleCount;
        Assert.InRange(renderers.Count, 10, 30);
        Assert.InRange(triangles, 600, 4000);
    }

    [Fact]
    public void Buses_of_different_looks_have_different_bodies()
    {
        using var host = new HeadlessHost();
        var roster = ContentCatalog.Current.Buses;
        var counts = new int[roster.Count];
        host.Register("S", s =>
        {
            // Buses stand 10 m apart along X under names of their own, so that all of them fit in
            // one scene.
            for (int i = 0; i < roster.Count; i++)
            {
                var body = BusFactory.CreateBus(s, i + 1, new System.Numerics.Vector3(10 * i, 0, 0), name: "Bus" + i).FindChild("Body")!;
                counts[i] = body.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;
            }
        });
        // Loading runs the registered builder, so counts holds only zeros before this call.
        host.LoadScene("S");
        for (int i = 0; i < roster.Count; i++)
            for (int j = i + 1; j < roster.Count; j++)
                if (roster[i].Look != roster[j].Look)
                    Assert.True(counts[i] != counts[j], $"{roster[i].Name} ({roster[i].Look}) and {roster[j].Name} ({roster[j].Look}) share a body of {counts[i]} triangles");
    }

    [Fact]
    public void Lamps_light_with_their_switches_and_the_doors_swing_out_and_slide_open()
    {
        using var d = new CourseDriver();
        var s = d.Bus.GetComponent<BusSwitches>()!;
        var lamps = d.Bus.GetComponent<BusLamps>()!;
        var head = d.Bus.FindChild("Lamps/Head")!.GetComponent<MeshRenderer>()!;
        // Kept from before the switch, to show that lighting the lamp swaps the material.
        var dark = head.Material;
        s.ToggleHeadlights();
        s.SetIndicator(Indicator.Left);
        // The lamps are read only after a step has let them follow the switches.
        d.Host.Step();
        Assert.True(lamps.IsLit(LampGroup.Head) && lamps.IsLit(LampGroup.Tail) && lamps.IsLit(LampGroup.LeftIndicator));
        Assert.False(lamps.IsLit(LampGroup.RightIndicator));
        Assert.NotSame(dark, head.Material);
        Assert.True(head.Material!.Unlit);
        Assert.False(lamps.Beam!.Enabled); // daylight: no pool of light on the road

        var leaf = d.Bus.FindChild("Door leaf")!;
        var closed = leaf.Transform.LocalPosition;
        // No door switch is touched: freezing the body is the only action between the closed and
        // open readings.
        d.Body.FreezeAll();
        // The extra 0.2 s lets the leaf finish its travel before it is measured.
        d.Host.StepSeconds(BusSwitches.DoorTravelSeconds + 0.2);
        var open = leaf.Transform.LocalPosition;
        Assert.True(open.X < closed.X - 0.05f, "the leaf did not swing out");
        Assert.True(MathF.Abs(open.Z - closed.Z) > 0.4f, "the leaf did not slide along");
    }
}
