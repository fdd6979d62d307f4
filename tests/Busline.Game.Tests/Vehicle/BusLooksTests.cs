/*
 * Checks the built buses through their scene objects: the named parts, the drawing cost, and the
 * lamps and door leaves in motion. The first two tests need no driving, so they register a small
 * scene on a bare host and inspect what the factory made; the last uses CourseDriver because
 * switches and doors need a running simulation. Child names such as "Lamps/Head" and "Door leaf"
 * are the link between these tests and the factory, so renaming one there breaks the lookup here.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The three buses' bodies: what each has, what it costs to draw, and the lamps and doors that work.</summary>
[Collection("ClassWide")]
public class BusLooksTests
{
    [Theory]
    [InlineData(1, "city", 4)]
    [InlineData(2, "coach", 1)]
    [InlineData(3, "mountain", 1)]
    public void Each_bus_has_its_own_body_with_wheels_door_leaves_and_every_lamp_at_a_modest_cost(int number, string look, int leaves)
    {
        using var host = new HeadlessHost();
        SceneObject bus = null!;
        // Registering just stores the callback. The bus is assigned when LoadScene runs it, so it
        // must not be read before then.
        host.Register("S", s => bus = BusFactory.CreateBus(s, number, System.Numerics.Vector3.Zero));
        host.LoadScene("S");
        Assert.Equal(look, bus.GetComponent<BusVehicle>()!.Model.Look);
        foreach (var wheel in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }) Assert.NotNull(bus.FindChild(wheel));
        Assert.Equal(leaves, bus.GetComponent<BusDoors>()!.LeafCount);
        // Goes through the enum itself, so a lamp group added without a child object of the same
        // name fails here.
        foreach (LampGroup g in Enum.GetValues<LampGroup>()) Assert.NotNull(bus.FindChild("Lamps/" + g));

        var renderers = new List<MeshRenderer>();
        // Inactive objects are included so that hidden meshes count towards the budget as well.
        bus.GetComponentsInChildren(renderers, includeInactive: true);
        int triangles = 0;
        foreach (var r in renderers) triangles += r.Mesh!.TriangleCount;
        Assert.InRange(renderers.Count, 10, 30);
        Assert.InRange(triangles, 600, 4000);
    }

    [Fact]
    public void The_bodies_differ_from_one_another()
    {
        using var host = new HeadlessHost();
        var counts = new int[3];
        host.Register("S", s =>
        {
            for (int i = 0; i < 3; i++)
            {
                var body = BusFactory.CreateBus(s, i + 1, new System.Numerics.Vector3(10 * i, 0, 0), name: "Bus" + i).FindChild("Body")!;
                // Looks at the body mesh alone, leaving out parts held in other objects. Two
                // bodies with equal triangle counts are taken as the same.
                counts[i] = body.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;
            }
        });
        host.LoadScene("S");
        Assert.Equal(3, counts.Distinct().Count());
    }

    [Fact]
    public void Lamps_light_with_their_switches_and_the_doors_swing_out_and_slide_open()
    {
        using var d = new CourseDriver();
        var s = d.Bus.GetComponent<BusSwitches>()!;
        var lamps = d.Bus.GetComponent<BusLamps>()!;
        var head = d.Bus.FindChild("Lamps/Head")!.GetComponent<MeshRenderer>()!;
        // Keeps the unlit material by reference, since the lamp shows its light by swapping to
        // another material and not by changing this one.
        var dark = head.Material;
        s.ToggleHeadlights();
        s.SetIndicator(Indicator.Left);
        d.Host.Step();
        Assert.True(lamps.IsLit(LampGroup.Head) && lamps.IsLit(LampGroup.Tail) && lamps.IsLit(LampGroup.LeftIndicator));
        Assert.False(lamps.IsLit(LampGroup.RightIndicator));
        Assert.NotSame(dark, head.Material);
        Assert.True(head.Material!.Unlit);
        Assert.False(lamps.Beam!.Enabled); // daylight: no pool of light on the road

        var leaf = d.Bus.FindChild("Door leaf")!;
        var closed = leaf.Transform.LocalPosition;
        d.Body.FreezeAll();
        // Freezing the body opens the doors; the wait is their full travel time and a small
        // margin.
        d.Host.StepSeconds(BusSwitches.DoorTravelSeconds + 0.2);
        var open = leaf.Transform.LocalPosition;
        Assert.True(open.X < closed.X - 0.05f, "the leaf did not swing out");
        // The slide may go either way along Z, whereas the swing above must go towards -X.
        Assert.True(MathF.Abs(open.Z - closed.Z) > 0.4f, "the leaf did not slide along");
    }
}
