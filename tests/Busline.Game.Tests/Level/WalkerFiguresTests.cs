/*
 * Builds small street scenes by hand to check when walker figures become visible and which
 * animation state they are in. Figures.Walker creates a walker whose first two children are the
 * people, and the tests read those children's renderers and animators after stepping the host. One
 * test covers walkers that stay hidden until a static flag lets them off, the other walkers that
 * stand in view from the start.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Game.passengers;
using Busline.Game.world;

namespace Busline.Game.Tests.Level;

/// <summary>The walker figures built in code: hidden until they get off, and animated as their walker plays.</summary>
[Collection("ClassWide")]
public class WalkerFiguresTests
{
    private static List<MeshRenderer> Renderers(SceneObject figure)
    {
        var list = new List<MeshRenderer>();
        // Inactive children are included so that hidden parts are checked too; visibility is
        // judged by each renderer's Enabled flag.
        figure.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static string? State(SceneObject obj) => obj.GetComponent<Animator>()!.CurrentState;

    [Fact]
    public void A_pair_getting_off_shows_both_people_and_both_walk_then_stand()
    {
        using var host = new HeadlessHost();
        // Assigned inside the scene builder, so it must not be used before LoadScene has run.
        cricketteamdroped pair = null!;
        host.Register("Street", scene =>
        {
            var point = scene.CreateObject("Kerb point");
            point.Tag = "moverrr";
            // The tagged point lies on the negative X side of the walker, which is why a falling X
            // later proves that the pair is walking towards it.
            point.Transform.Position = new Vector3(-8, 0, 0);
            pair = Figures.Walker<cricketteamdroped>(scene.CreateObject("Level"), "Cricketers", Vector3.Zero, 0, true,
                WalkerLooks.For(WalkerGroup.Cricketer, 0), WalkerLooks.For(WalkerGroup.Cricketer, 1));
        });
        host.LoadScene("Street");
        host.Step(2);
        var people = new[] { pair.SceneObject.GetChild(0), pair.SceneObject.GetChild(1) };
        // Assert.All passes on an empty list, so without this check the visibility tests below
        // would prove nothing for a figure with no renderers.
        Assert.All(people, p => Assert.NotEmpty(Renderers(p)));
        Assert.All(people, p => Assert.All(Renderers(p), r => Assert.False(r.Enabled)));

        // A static flag lets the pair off; two steps are enough for the figures to appear and
        // start walking.
        DropCricketTeam.check = true;
        host.Step(2);
        Assert.All(people, p => Assert.All(Renderers(p), r => Assert.True(r.Enabled)));
        Assert.All(people, p => Assert.Equal(AnimationStates.Walk, State(p)));
        // The people walk with their walker, the second beside the first.
        Assert.True(pair.Transform.Position.X < -0.05f);
        // Half a unit between them rules out both people being drawn on the same spot.
        Assert.True(Vector3.Distance(people[0].Transform.Position, people[1].Transform.Position) > 0.5f);

        // By now the walk has ended and both must have dropped back to standing.
        host.StepSeconds(6.1);
        Assert.All(people, p => Assert.Equal(AnimationStates.Idle, State(p)));
    }

    [Fact]
    public void Boarding_walkers_stand_in_view_and_every_group_has_a_look_of_its_own()
    {
        using var host = new HeadlessHost();
        prisonpolicecode prisoner = null!;
        host.Register("Street", scene =>
        {
            // Passing false where the other test passes true gives walkers that are visible at
            // once, without any flag being set.
            prisoner = Figures.Walker<prisonpolicecode>(scene.CreateObject("Level"), "Prisoner", Vector3.Zero, 90, false,
                WalkerLooks.For(WalkerGroup.Prisoner, 0), WalkerLooks.For(WalkerGroup.Police, 0));
        });
        host.LoadScene("Street");
        host.Step(2);
        var people = new[] { prisoner.SceneObject.GetChild(0), prisoner.SceneObject.GetChild(1) };
        Assert.All(people, p => Assert.All(Renderers(p), r => Assert.True(r.Enabled)));
        Assert.All(people, p => Assert.Equal(AnimationStates.Idle, State(p)));
        Assert.NotEqual(people[0].GetComponent<HumanoidFigure>()!.Look.Shirt, people[1].GetComponent<HumanoidFigure>()!.Look.Shirt);

        var shirts = new HashSet<Color>();
        // The set drops repeated colours, so its size equals the number of groups only if no two
        // groups share a shirt in their first look.
        foreach (var group in Enum.GetValues<WalkerGroup>()) shirts.Add(WalkerLooks.For(group, 0).Shirt);
        Assert.Equal(Enum.GetValues<WalkerGroup>().Length, shirts.Count);
    }
}
