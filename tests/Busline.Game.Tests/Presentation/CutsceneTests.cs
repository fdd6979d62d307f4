using Busline.Engine.Core;
using Busline.Game.presentation;
using Busline.Game.Tests.Passengers;

namespace Busline.Game.Tests.Presentation;

/// <summary>The five level cutscenes, each on a level root with its objects arranged as the cutscene expects.</summary>
[Collection("ClassWide")]
public class CutsceneTests
{
    /// <summary>
    /// Holds the built objects under the names of the cutscene's fields. On asks for the state in
    /// the hierarchy, so everything under the root reads as off while the root is off, and a name
    /// the level lacks throws.
    /// </summary>
    private sealed class Cast
    {
        public SceneObject Root = null!;
        public Component Cutscene = null!;
        public readonly Dictionary<string, SceneObject> Objects = new();
        public SceneObject this[string name] => Objects[name];
        public bool On(string name) => Objects[name].ActiveInHierarchy;
    }

    /// <summary>
    /// The state each object has before the cutscene starts. The two lists together are also the
    /// full set of field names that Build looks for.
    /// </summary>
    private static readonly string[] ActiveAtStart = { "up", "down", "cam1", "sbcut", "armyconvoy" };
    private static readonly string[] InactiveAtStart = { "full", "cam2", "cam3", "checkpoint", "player", "Text", "check" };

    /// <summary>
    /// Any number other than 1 to 4 gives the fifth cutscene.
    /// </summary>
    private static Type TypeOf(int level) => level switch
    {
        1 => typeof(cutscenelevel1),
        2 => typeof(Cutscenelevel2),
        3 => typeof(cutscenelevel3),
        4 => typeof(cutscenelevel4),
        _ => typeof(cutscenelevel5),
    };

    private static Stage Build(int level, Cast cast, bool cam1On = true) => new(s =>
    {
        cast.Root = s.CreateObject("LevelRoot");
        // The driving controls live outside the level, on at the start.
        var controls = s.CreateObject("controls");
        cast.Objects["controls"] = controls;
        cast.Cutscene = cast.Root.CreateChild("Cutscene").AddComponent((Component)Activator.CreateInstance(TypeOf(level))!);
        foreach (var name in ActiveAtStart.Concat(InactiveAtStart))
        {
            // The cutscenes do not all have the same fields. A name without a public field here
            // gets no object, which is why the tests ask for sbcut only at level 1 and for
            // armyconvoy and check only at level 5.
            var field = cast.Cutscene.GetType().GetField(name);
            if (field == null) continue;
            var obj = cast.Root.CreateChild(name);
            obj.SetActive(Array.IndexOf(ActiveAtStart, name) >= 0 && (name != "cam1" || cam1On));
            cast.Objects[name] = obj;
            field.SetValue(cast.Cutscene, obj);
        }
        LevelFixture.Wire(cast.Cutscene, "controls", controls);
        // The root has to be off before the first frame, or the cutscene would start before Begin
        // takes its time.
        cast.Root.SetActive(false);
    });

    /// <summary>Switches the level root on, as the level manager does, and runs the frame in which the cutscene starts.</summary>
    private static double Begin(Stage stage, Cast cast)
    {
        // This frame runs with the root still off, so the cutscene starts in the second one.
        stage.Step();
        cast.Root.SetActive(true);
        stage.Step();
        return stage.Time;
    }

    /// <summary>
    /// The three numbers are the lengths of the shots in seconds. Level 1 cuts at 3.5 and 6.5 and
    /// ends at 10.5 after the start.
    /// </summary>
    [Theory]
    [InlineData(1, 3.5, 3.0, 4.0)]
    [InlineData(2, 7.5, 3.5, 5.0)]
    [InlineData(3, 5.0, 3.0, 3.0)]
    [InlineData(4, 4.0, 3.7, 6.0)]
    [InlineData(5, 4.0, 3.0, 6.0)]
    public void The_cutscene_runs_its_three_shots_and_brings_up_the_bus_the_goal_and_the_controls_only_at_its_end(int level, double w1, double w2, double w3)
    {
        var cast = new Cast();
        using var stage = Build(level, cast);
        double t0 = Begin(stage, cast);
        const double Margin = 0.05;

        // Shot 1 under the title card; the mission text up, the controls away.
        Assert.True(cast.On("Text") && cast.On("full") && cast.On("cam1") && cast.On("up") && cast.On("down"));
        Assert.False(cast.On("controls") || cast.On("cam2") || cast.On("cam3"));
        stage.StepUntilTime(t0 + w1 - Margin);
        Assert.True(cast.On("full") && cast.On("cam1"));
        Assert.False(cast.On("cam2"));

        stage.StepUntilTime(t0 + w1 + Margin);
        Assert.False(cast.On("full") || cast.On("cam1") || cast.On("cam3"));
        Assert.True(cast.On("cam2"));
        stage.StepUntilTime(t0 + w1 + w2 - Margin);
        Assert.True(cast.On("cam2"));
        Assert.False(cast.On("cam3"));

        stage.StepUntilTime(t0 + w1 + w2 + Margin);
        Assert.True(cast.On("cam3"));
        Assert.False(cast.On("cam2"));

        stage.StepUntilTime(t0 + w1 + w2 + w3 - Margin);
        // Checked just before the end, so that the bus, goal and controls cannot come up early
        // with the third shot.
        Assert.False(cast.On("player") || cast.On("checkpoint") || cast.On("controls"));
        Assert.True(cast.On("cam3") && cast.On("Text") && cast.On("up") && cast.On("down"));
        if (level == 1) Assert.True(cast.On("sbcut"));
        if (level == 5) Assert.True(cast.On("armyconvoy") && !cast.On("check"));

        stage.StepUntilTime(t0 + w1 + w2 + w3 + Margin);
        Assert.True(cast.On("player") && cast.On("checkpoint") && cast.On("controls"));
        Assert.False(cast.On("cam3") || cast.On("up") || cast.On("down") || cast.On("Text") || cast.On("full") || cast.On("cam1"));
        if (level == 1) Assert.False(cast.On("sbcut"));
        if (level == 5) Assert.True(!cast.On("armyconvoy") && cast.On("check"));
    }

    [Theory]
    [InlineData(1, 3.5, 3.0, 4.0)]
    [InlineData(2, 7.5, 3.5, 5.0)]
    public void A_pause_holds_the_cutscene_in_its_shot(int level, double w1, double w2, double w3)
    {
        var cast = new Cast();
        using var stage = Build(level, cast);
        double t0 = Begin(stage, cast);
        // Half a second into the second shot, so w2 - 0.5 of it is left when the pause begins.
        stage.StepUntilTime(t0 + w1 + 0.5);
        Assert.True(cast.On("cam2"));

        // Five minutes of paused time are 0.03 s of game time: the second shot goes on.
        stage.HoldPaused(300);
        Assert.True(cast.On("cam2"));
        Assert.False(cast.On("cam3") || cast.On("player"));

        double resumed = stage.Time;
        // For level 1 this is 2.5 + 4 = 6.5 s after the pause. The margin of 0.1 s absorbs the
        // 0.03 s that passed during it.
        stage.StepUntilTime(resumed + (w2 - 0.5) + w3 - 0.1);
        Assert.False(cast.On("player"));
        stage.StepUntilTime(resumed + (w2 - 0.5) + w3 + 0.1);
        Assert.True(cast.On("player"));
    }

    [Fact]
    public void The_cutscene_never_switches_the_first_camera_on()
    {
        var cast = new Cast();
        using var stage = Build(2, cast, cam1On: false);
        double t0 = Begin(stage, cast);
        // Samples every half second up to 16.5 s, just past the level's 16 s, so the state after
        // the end is covered too.
        for (double t = 0; t < 17; t += 0.5)
        {
            stage.StepUntilTime(t0 + t);
            Assert.False(cast.On("cam1"));
        }
        // Shows that the cutscene really ran to its end, since one that never started would pass
        // the loop as well.
        Assert.True(cast.On("player"));
    }
}
