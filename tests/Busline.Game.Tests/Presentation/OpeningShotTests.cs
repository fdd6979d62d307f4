/*
 * Times the hand-over from a level's opening shot to the driving view, which parkfirstcam
 * performs. Build wires the component to plain objects under a switched-off root, Begin switches
 * the root on and returns the start time, and the tests step to moments relative to that time and
 * read which objects are active.
 */
using Busline.Engine.Core;
using Busline.Game.presentation;

namespace Busline.Game.Tests.Presentation;

/// <summary>A level's 10-second opening shot, on a level root switched on as the level manager does.</summary>
[Collection("ClassWide")]
public class OpeningShotTests
{
    private sealed class Shot
    {
        public SceneObject Root = null!, Animation = null!, Canvas = null!, Camera = null!, Up = null!, Down = null!, Full = null!;

        /// <summary>
        /// Not the opposite of ShotShown: each needs all its objects active, so a half-done switch
        /// makes both false.
        /// </summary>
        public bool Driving => Canvas.ActiveSelf && Camera.ActiveSelf;

        public bool ShotShown => Animation.ActiveSelf && Up.ActiveSelf && Down.ActiveSelf && Full.ActiveSelf;
    }

    private static Stage Build(Shot o) => new(s =>
    {
        o.Canvas = s.CreateObject("DrivingControls");
        o.Camera = s.CreateObject("DrivingCamera");
        o.Root = s.CreateObject("Level");
        o.Animation = o.Root.CreateChild("Opening shot");
        o.Up = o.Root.CreateChild("up");
        o.Down = o.Root.CreateChild("down");
        o.Full = o.Root.CreateChild("full");
        var park = o.Root.CreateChild("Opening").AddComponent<parkfirstcam>();
        park.startinganimation = o.Animation;
        park.drive_canvas = o.Canvas;
        park.drive_camera = o.Camera;
        park.up = o.Up;
        park.down = o.Down;
        park.full = o.Full;
        // The root stays off until Begin, so the ten seconds cannot start while the scene is being
        // built.
        o.Root.SetActive(false);
    });

    private static double Begin(Stage stage, Shot o)
    {
        stage.Step();
        o.Root.SetActive(true);
        stage.Step();
        return stage.Time;
    }

    [Fact]
    public void The_driving_view_comes_up_ten_seconds_after_the_level_starts_as_the_shot_and_its_overlays_go()
    {
        var o = new Shot();
        using var stage = Build(o);
        double t0 = Begin(stage, o);
        // Build leaves canvas and camera on, so it is the component that has hidden them.
        Assert.False(o.Canvas.ActiveSelf || o.Camera.ActiveSelf);
        Assert.True(o.ShotShown);

        stage.StepUntilTime(t0 + 9.95);
        Assert.False(o.Canvas.ActiveSelf || o.Camera.ActiveSelf);
        Assert.True(o.ShotShown);

        stage.StepUntilTime(t0 + 10.0);
        Assert.True(o.Driving);
        Assert.False(o.Animation.ActiveSelf || o.Up.ActiveSelf || o.Down.ActiveSelf || o.Full.ActiveSelf);
    }

    [Fact]
    public void A_pause_during_the_opening_shot_holds_it()
    {
        var o = new Shot();
        using var stage = Build(o);
        double t0 = Begin(stage, o);
        stage.StepUntilTime(t0 + 5);
        stage.HoldPaused(600);
        Assert.False(o.Driving);
        Assert.True(o.ShotShown);

        // Time is read again after the pause, so only played time counts: 5 s before it plus 4.9 s
        // is too early, plus 5.1 s is past the ten.
        double resumed = stage.Time;
        stage.StepUntilTime(resumed + 4.9);
        Assert.False(o.Driving);
        stage.StepUntilTime(resumed + 5.1);
        Assert.True(o.Driving);
    }
}
