using Busline.Engine.Core;
using Busline.Game.presentation;

namespace Busline.Game.Tests.Presentation;

/// <summary>The camera button's cycle through the driving view and the level's two views, and the hand-over of the views.</summary>
[Collection("ClassWide")]
public class CameraSwitchingTests
{
    private sealed class Views
    {
        public SceneObject Main = null!, Second = null!, Third = null!, Level = null!;
        public cameraSwitching Switching = null!;

        public string State => $"{On(Main)}{On(Second)}{On(Third)}";

        private static char On(SceneObject o) => o.ActiveInHierarchy ? '1' : '0';

        public void Press() => Switching.onswitchcamerabtnclick();
    }

    private static Stage Build(Views v, bool secondUnderOffParent = false) => new(s =>
    {
        v.Main = s.CreateObject("DrivingCamera");
        v.Main.Tag = "MainCamera";
        v.Switching = s.CreateObject("CameraSwitching").AddComponent<cameraSwitching>();
        v.Level = s.CreateObject("Level");
        var holder = secondUnderOffParent ? v.Level.CreateChild("Rig") : v.Level;
        v.Second = holder.CreateChild("DriverView");
        v.Second.SetActive(false);
        if (secondUnderOffParent) { v.Second.SetActive(true); holder.SetActive(false); }
        v.Third = v.Level.CreateChild("HighView");
        v.Third.SetActive(false);
        var collect = v.Level.AddComponent<camcollectscript>();
        collect.came1 = v.Second;
        collect.came2 = v.Third;
    });

    [Fact]
    public void Each_press_moves_on_from_the_driving_view_to_the_second_and_third_and_back()
    {
        var v = new Views();
        using var stage = Build(v);
        stage.Step();
        Assert.Same(v.Main, v.Switching.cameraplayer1);
        Assert.Same(v.Second, cameraSwitching.cameraplayer2);
        Assert.Same(v.Third, cameraSwitching.cameraplayer3);

        Assert.Equal("100", v.State);
        v.Press();
        Assert.Equal("010", v.State);
        v.Press();
        Assert.Equal("001", v.State);
        v.Press();
        Assert.Equal("100", v.State);
        v.Press();
        Assert.Equal("010", v.State);
    }

    [Theory]
    [InlineData(0, "100", "010")]  // driving view chosen: it comes back, the press goes on to the second view
    [InlineData(1, "010", "001")]  // second view chosen: it stays the one view on, the press goes on to the third
    [InlineData(2, "001", "100")]  // third view chosen: likewise, the press goes back to the driving view
    public void After_a_stop_gives_the_driving_view_back_the_chosen_view_is_the_one_on_and_the_button_moves_on_from_it(
        int presses, string afterStop, string afterPress)
    {
        var v = new Views();
        using var stage = Build(v);
        stage.Step();
        for (int i = 0; i < presses; i++) v.Press();

        // A stop hides the driving view while it holds the bus under its own camera, then shows it again.
        v.Main.SetActive(false);
        stage.Step(30);
        v.Main.SetActive(true);
        stage.Step();
        Assert.Equal(afterStop, v.State);
        v.Press();
        Assert.Equal(afterPress, v.State);
    }

    [Fact]
    public void With_none_of_the_three_views_on_a_press_changes_nothing()
    {
        var v = new Views();
        using var stage = Build(v);
        stage.Step();
        v.Main.SetActive(false);
        v.Press();
        Assert.Equal("000", v.State);
    }

    [Fact]
    public void A_view_switched_on_under_a_switched_off_parent_counts_as_off()
    {
        var v = new Views();
        using var stage = Build(v, secondUnderOffParent: true);
        stage.Step();
        v.Press();
        // The driving view goes; the second view is on itself but not shown, so the next press finds no view on.
        Assert.Equal("000", v.State);
        v.Press();
        Assert.Equal("000", v.State);
    }

    [Fact]
    public void The_views_of_the_level_that_starts_last_replace_those_handed_over_before()
    {
        var v = new Views();
        using var stage = Build(v);
        stage.Step();
        var next = stage.Scene.CreateObject("Next level");
        var a = next.CreateChild("A");
        var b = next.CreateChild("B");
        var collect = next.AddComponent<camcollectscript>();
        collect.came1 = a;
        collect.came2 = b;
        stage.Step();
        Assert.Same(a, cameraSwitching.cameraplayer2);
        Assert.Same(b, cameraSwitching.cameraplayer3);
    }
}
