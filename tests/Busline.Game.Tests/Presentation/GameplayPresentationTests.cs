/*
 * Plays the gameplay scenes on a headless host and checks what a player would see at the opening
 * of a level, at a stop, on the camera button and on the radio. The tests open a scene through
 * Open, which stores the mode and level before loading, and then drive it by frames, button
 * presses and held keys. They read the result from the drawing camera's name, from which objects
 * are on, and from label texts. Times count from the clock as read just after Open. The arrow
 * targets are static and outlive a host, so these tests share the ClassWide collection, whose
 * tests do not run side by side.
 */
using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Presentation;

/// <summary>
/// The real gameplay scenes: the career cutscenes with the bus, its start point and the HUD, the camera button, the
/// hill-drive opening shot and the radio panel.
/// </summary>
[Collection("ClassWide")]
public class GameplayPresentationTests
{
    /// <summary>
    /// The choices go into the store before LoadScene, so the scene is built with them in place.
    /// The 700 cash written here is the figure a cutscene test later looks for on the HUD. The
    /// caller owns the host returned and has to dispose it.
    /// </summary>
    private static HeadlessHost Open(int mode, string levelKey, int level, string scene = SceneNames.GamePlay)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level);
        store.SetInt(PrefKeys.Bus, 1);
        store.SetInt(PrefKeys.Cash, 700);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        return host;
    }

    /// <summary>
    /// Gives the name of the object that holds the current camera. With no camera drawing this
    /// throws instead of returning null, so a test fails here and not on a name comparison.
    /// </summary>
    private static string Drawing(HeadlessHost host) => Camera.Current(host.Scene)!.SceneObject.Name;

    /// <summary>
    /// Stops on the first frame at or past the given time, so it can overshoot by part of a frame.
    /// Callers therefore aim a little before or after an event, never right at it.
    /// </summary>
    private static void StepUntilTime(HeadlessHost host, double time)
    {
        // A wait that game time never reaches (time held) fails instead of running for ever.
        for (int frames = 0; host.Context.Clock.Time < time; frames++)
        {
            // The limit is 36000 frames, ten minutes at 60 frames a second.
            Assert.True(frames < 60 * 600, $"game time stood at {host.Context.Clock.Time:F2} s, short of {time:F2} s");
            host.RunFrame();
        }
    }

    /// <summary>
    /// A name that finds no object counts as not shown. A check that something is hidden thus also
    /// passes on a misspelt or renamed object, so pair it with a check that the same name is shown
    /// at another moment.
    /// </summary>
    private static bool Shown(HeadlessHost host, string name)
    {
        var obj = host.Find(name);
        return obj != null && obj.ActiveInHierarchy;
    }

    /// <summary>Every career level whose file gives a cutscene, with the cutscene's length (its three shots).</summary>
    public static TheoryData<int, double> CutsceneLevels()
    {
        var data = new TheoryData<int, double>();
        foreach (var slot in ContentCatalog.Current.Career)
            if (slot.Level?.Cutscene is { } cutscene)
            {
                double length = 0;
                foreach (var shot in cutscene.Shots) length += shot;
                // Rounding to a thousandth drops the tail that adding fractions can leave, as 0.1
                // + 0.2 gives 0.30000000000000004, which would clutter the test's name. It shifts
                // the length by at most 0.0005 s, far inside the 0.1 s the test leaves on either
                // side.
                data.Add(slot.Number, Math.Round(length, 3));
            }
        return data;
    }

    /// <summary>Every career level that opens without a cutscene, its flight watched to the end and skipped.</summary>
    public static TheoryData<int, bool> RouteShotLevels()
    {
        var data = new TheoryData<int, bool>();
        // The pattern needs a level that is there and has no cutscene, so a slot without a level
        // is in neither this list nor CutsceneLevels, and a level is never in both.
        foreach (var slot in ContentCatalog.Current.Career)
            if (slot.Level is { Cutscene: null })
            {
                data.Add(slot.Number, false);
                data.Add(slot.Number, true);
            }
        return data;
    }

    /// <summary>
    /// Looks at the level three times: right after opening, 0.1 s before the cutscene's computed
    /// end and 0.1 s after it. A cutscene that runs too short fails the second look, one that runs
    /// too long fails the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutsceneLevels))]
    public void A_career_level_opens_with_its_cutscene_and_the_bus_comes_up_at_its_start_point_when_it_ends(int level, double length)
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, level);
        double t0 = host.Context.Clock.Time;
        var root = host.Get("CareerLevel" + level);
        var bus = host.Get("CareerBus");
        // Position is a value, so this keeps the start point as it was at the opening and can be
        // compared with the bus later.
        var start = root.GetComponentInChildren<spawnbushere>()!.Transform.Position;

        // The first shot under the letterbox and the title card; the countdown and cash stay on show.
        Assert.False(bus.ActiveSelf);
        Assert.Equal("cam1 lens", Drawing(host));
        Assert.False(Shown(host, "DrivingControls"));
        Assert.Throws<InvalidOperationException>(() => host.PressButton("CameraButton"));
        Assert.True(root.FindChild("Cutscene overlay/up")!.ActiveSelf && root.FindChild("Cutscene overlay/full")!.ActiveSelf);
        // The clock waits for the player to get the bus.
        double countdown = ContentCatalog.Current.Career[level - 1].Level!.Countdown!.Value;
        // The expected text comes from the game's own formatter, so this checks the time shown and
        // not the format. The same text is expected again just before the cutscene ends, which
        // shows that the clock stood still.
        string first = new CountdownText().Format(CountdownText.Minutes((float)countdown), CountdownText.Seconds(countdown));
        Assert.Equal(first, host.LabelText("Countdown"));
        Assert.Equal("700", host.LabelText("Cash"));

        StepUntilTime(host, t0 + length - 0.1);
        Assert.False(bus.ActiveSelf);
        Assert.Equal(Cutscenes.Mission(level), root.FindChild("Cutscene overlay/Text")!.GetComponent<Busline.Engine.UI.Label>()!.Text);
        Assert.Equal(first, host.LabelText("Countdown"));

        StepUntilTime(host, t0 + length + 0.1);
        // Compared without tolerance: even one frame counted off during the cutscene would fail
        // it.
        Assert.Equal(countdown, host.FindComponent<GameManager>()!.timerAtFirstDrive);
        Assert.True(bus.ActiveInHierarchy);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"the bus is at {bus.Transform.Position}, not at its start {start}");
        Assert.True(Shown(host, "DrivingControls") && Shown(host, "CameraButton"));
        Assert.Equal("DrivingCamera", Drawing(host));
        Assert.False(root.FindChild("Cutscene overlay/up")!.ActiveSelf);
        // The arrow's target and the goal are read one frame later than the hand-over.
        host.Step();
        Assert.Equal("Checkpoint 1", DirectionalArrow.target?.Name);
        Assert.True(root.GetComponentInChildren<storycheckpointcomplete>() != null, "the goal is not up");
    }

    /// <summary>
    /// Both runs, watched and skipped, share the checks after the branch, so a skipped flight has
    /// to leave the bus, camera, controls and countdown just as a finished one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(RouteShotLevels))]
    public void A_career_level_without_a_cutscene_flies_along_its_route_with_the_controls_off_then_hands_them_back(int level, bool skip)
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, level);
        double t0 = host.Context.Clock.Time;
        var root = host.Get("CareerLevel" + level);
        var bus = host.Get("CareerBus");
        var start = root.GetComponentInChildren<spawnbushere>()!.Transform.Position;
        var shot = root.GetComponentInChildren<RouteShot>()!;

        // The flight under the title card, the bus already at its start, the driving view and its buttons away.
        Assert.True(shot.Playing);
        Assert.True(bus.ActiveInHierarchy);
        Assert.Equal("Route shot lens", Drawing(host));
        Assert.False(Shown(host, "DrivingControls") || Shown(host, "DrivingCamera") || Shown(host, "RadioOn"));
        Assert.Throws<InvalidOperationException>(() => host.PressButton("CameraButton"));
        Assert.True(root.FindChild("Intro overlay/up")!.ActiveSelf && root.FindChild("Intro overlay/full")!.ActiveSelf);

        // The accelerator and a full lock held through the flight leave the bus where it stands.
        host.Context.Input.SetKey(Key.W, true);
        // Neither key is released again in this test. They first show that the bus ignores input
        // during the flight, and after it they are what drives the bus in the last check.
        host.Context.Input.SetKey(Key.D, true);
        if (skip)
        {
            StepUntilTime(host, t0 + 1);
            // The key is down for one frame and up for the next, so the skip gets a single short
            // press and two frames to take effect.
            host.Context.Input.SetKey(Key.Enter, true);
            host.Step();
            host.Context.Input.SetKey(Key.Enter, false);
            host.Step();
        }
        else
        {
            StepUntilTime(host, t0 + RouteShot.Length - 0.1);
            Assert.True(shot.Playing);
            Assert.Equal("Route shot lens", Drawing(host));
            Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"the bus moved to {bus.Transform.Position} during the flight");
            StepUntilTime(host, t0 + RouteShot.Length + 0.05);
        }
        // The countdown waited for the flight.
        double countdown = ContentCatalog.Current.Career[level - 1].Level!.Countdown!.Value;
        Assert.Equal(countdown, host.FindComponent<GameManager>()!.timerAtFirstDrive);
        // The clock runs once the bus is handed over, so a few frames may be gone by now. For a
        // countdown of 160 s anything from 159.8 to 160 passes.
        Assert.InRange(host.FindComponent<GameManager>()!.timer, countdown - 0.2, countdown);

        // Then the follow camera takes over where the flight ended, and the keys drive.
        Assert.False(shot.Playing);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"the bus moved to {bus.Transform.Position} during the flight");
        Assert.Equal("DrivingCamera", Drawing(host));
        Assert.True(Shown(host, "DrivingControls") && Shown(host, "CameraButton") && Shown(host, "RadioOn"));
        Assert.False(root.FindChild("Intro overlay/up")!.ActiveSelf);
        // The last point of the flight's path. Inactive objects are searched too, as the flight is
        // over by now and its camera no longer draws. After a skip the follow camera is still
        // expected at this end point, not where the flight was cut.
        var end = root.FindChild("Route shot")!.GetComponentInChildren<CameraShot>(includeInactive: true)!.Path[^1];
        Assert.True(Vector3.Distance(end, host.Get("DrivingCamera").Transform.Position) < 1f, "the follow camera did not take over where the flight ended");
        host.StepSeconds(3);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 3f, "the bus did not drive after the flight");
    }

    /// <summary>
    /// Level 5 has to keep a cutscene longer than 1.5 s, and a countdown of 160 s, for this test to
    /// mean anything.
    /// </summary>
    [Fact]
    public void Enter_cuts_a_career_cutscene_short_and_hands_the_bus_over_at_its_start_with_the_full_countdown()
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, 5);
        double t0 = host.Context.Clock.Time;
        var root = host.Get("CareerLevel5");
        var bus = host.Get("CareerBus");
        var start = root.GetComponentInChildren<spawnbushere>()!.Transform.Position;
        StepUntilTime(host, t0 + 1.5);
        host.Context.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Context.Input.SetKey(Key.Enter, false);
        host.Step();
        Assert.True(bus.ActiveInHierarchy);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.5f, $"the bus is at {bus.Transform.Position}, not at its start {start}");
        Assert.Equal("DrivingCamera", Drawing(host));
        Assert.True(Shown(host, "DrivingControls"));
        Assert.False(root.FindChild("Cutscene overlay/up")!.ActiveSelf || root.FindChild("Cutscene overlay/Text")!.ActiveSelf);
        Assert.Equal(160, host.FindComponent<GameManager>()!.timerAtFirstDrive); // career 5's file
        Assert.True(root.GetComponentInChildren<storycheckpointcomplete>() != null, "the goal is not up");
    }

    [Fact]
    public void The_camera_button_and_key_C_cycle_the_drawing_camera_through_the_drivers_seat_the_high_view_and_back()
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, 1);
        // The bus is off during a cutscene, so finding the Player tag marks the end of it. On a
        // level with a route flight the bus is up at once, and this wait would end while the
        // flight still draws.
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 12));
        host.Step();
        Assert.Equal("DrivingCamera", Drawing(host));

        host.PressButton("CameraButton");
        host.Step();
        Assert.Equal("DriverView", Drawing(host));
        host.PressButton("CameraButton");
        host.Step();
        Assert.Equal("HighView", Drawing(host));
        host.PressKey(Key.C);
        Assert.Equal("DrivingCamera", Drawing(host));
        host.PressKey(Key.C);
        Assert.Equal("DriverView", Drawing(host));

        // The driver's view rides at the front of the bus, looking the way it faces.
        var bus = host.FindWithTag("Player")!.Transform;
        var view = host.Get("DriverView").Transform;
        // The dot product with the forward direction measures only how far ahead of the bus's
        // position the view lies, here more than 5.5 m; an offset to the side or upwards adds
        // nothing.
        Assert.True(Vector3.Dot(view.Position - bus.Position, bus.Forward) > 5.5f);
        // For unit vectors 0.95 is the cosine of about 18 degrees, the most the view may turn away
        // from the bus's heading.
        Assert.True(Vector3.Dot(view.Forward, bus.Forward) > 0.95f);
    }

    [Fact]
    public void After_a_stop_the_view_the_player_chose_comes_back_alone_and_the_camera_button_moves_on_from_it()
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, 3);
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 20), "the bus never came up");
        host.Step();
        host.PressButton("CameraButton");
        host.Step();
        Assert.Equal("DriverView", Drawing(host));

        // Into the first stop: its own camera takes over while it holds the bus, and gives the view back after.
        var stop = host.Get("DepotStop");
        var bus = host.FindWithTag("Player")!;
        // Puts the bus straight into the stop, 0.1 m above its position and with its heading kept,
        // which saves driving the route.
        bus.GetComponent<Busline.Engine.Physics.RigidBody>()!.Teleport(stop.Transform.Position + new Vector3(0, 0.1f, 0), bus.Transform.Rotation);
        Assert.True(host.StepUntil(() => Drawing(host) != "DriverView", 2), "the stop's camera never came up");
        Assert.False(Shown(host, "DrivingCamera"));
        // The controls coming back are the sign that the stop is over. The wait for the stop's
        // camera has to come first, or this one could end at once on controls not yet hidden.
        Assert.True(host.StepUntil(() => Shown(host, "DrivingControls"), 15), "the stop never gave the bus back");
        // The stop shows the driving view again, and the camera switching needs a frame to put the
        // chosen view back in its place.
        host.Step();
        Assert.Equal("DriverView", Drawing(host));
        Assert.False(Shown(host, "DrivingCamera") || Shown(host, "HighView"));

        host.PressButton("CameraButton");
        host.Step();
        Assert.Equal("HighView", Drawing(host));
        Assert.False(Shown(host, "DrivingCamera") || Shown(host, "DriverView"));
    }

    [Fact]
    public void The_radio_panel_hides_and_shows_with_the_driving_controls_while_its_song_plays_on()
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, 1);
        Assert.True(host.StepUntil(() => Shown(host, "RadioOn"), 12));
        host.PressButton("RadioOn");
        host.Step();
        // The canvas is what gets switched off with the controls, while the panel object that
        // carries the audio source stays active. Switching the panel itself off would fail the
        // checks below.
        var canvas = host.Get("RadioCanvas").GetComponent<Busline.Engine.UI.Canvas>()!;
        var player = host.Get("RadioPanel").GetComponent<AudioSource>()!;
        Assert.True(canvas.Enabled && player.IsPlaying);

        // The controls go (as at a stop, in a cutscene or an opening shot): the panel goes with them, the song plays on
        // and a click where its next button was tunes nothing.
        host.Context.UI.Layout(host.Scene);
        // The button's place is taken while the panel is still up, right after a layout, so that
        // the later click lands where the button was.
        var next = host.Get("NextStation").GetComponent<Busline.Engine.UI.UIElement>()!.Rect.Center;
        string song = host.LabelText("SongName");
        var controls = host.Get("DrivingControls");
        controls.SetActive(false);
        host.Step();
        Assert.False(canvas.Enabled);
        Assert.True(player.IsPlaying && Shown(host, "RadioPanel"));
        host.ClickAt(next);
        Assert.Equal(song, host.LabelText("SongName"));

        controls.SetActive(true);
        host.Step();
        Assert.True(canvas.Enabled && player.IsPlaying);
        Assert.True(Shown(host, "RadioOff"));
        host.PressButton("RadioOff");
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Unlike in a career cutscene, the bus is already there, so the tests go by the drawing camera
    /// and the controls to tell when the fly-over ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hill_drive_level_opens_with_a_ten_second_fly_over_before_the_driving_view_comes_up_and_Esc_skips_it(bool skip)
    {
        using var host = Open(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1);
        double t0 = host.Context.Clock.Time;
        Assert.Equal("Opening shot lens", Drawing(host));
        Assert.False(Shown(host, "DrivingControls") || Shown(host, "DrivingCamera"));
        Assert.Equal("04:30", host.LabelText("Countdown"));
        // The title card says how long the level gives.
        Assert.Equal("HILL DRIVE  ·  LEVEL 1  ·  4:30", host.Get("HillLevel1").FindChild("Opening overlay/full/Kicker")!.GetComponent<Busline.Engine.UI.Label>()!.Text);
        // The bus is up from the start: the fly-over only holds back the driving view.
        Assert.NotNull(host.FindWithTag("Player"));

        if (skip)
        {
            StepUntilTime(host, t0 + 2);
            host.Context.Input.SetKey(Key.Escape, true);
            host.Step();
            host.Context.Input.SetKey(Key.Escape, false);
            host.Step();
            // The press ends the fly-over and does not also pause the level.
            Assert.False(Shown(host, "PausePanel"));
        }
        else
        {
            StepUntilTime(host, t0 + 9.9);
            Assert.Equal("Opening shot lens", Drawing(host));
            // The clock waits for the player to get the bus.
            Assert.Equal("04:30", host.LabelText("Countdown"));
            StepUntilTime(host, t0 + 10.05);
        }
        Assert.Equal("DrivingCamera", Drawing(host));
        Assert.True(Shown(host, "DrivingControls") && Shown(host, "CameraButton"));
        Assert.False(Shown(host, "Opening overlay/up") || Shown(host, "Opening overlay/full"));
        // 4 minutes 30 are 4 * 60 + 30 = 270 s, so nothing was counted off before the hand-over,
        // whether the fly-over was skipped or watched.
        Assert.Equal(270, host.FindComponent<GameManager>()!.timerAtFirstDrive);
    }

    [Fact]
    public void The_radio_button_opens_the_panel_with_a_named_song_next_tunes_on_and_off_stops_it()
    {
        using var host = Open(PrefKeys.ModeCareer, PrefKeys.Career, 1);
        Assert.True(host.StepUntil(() => Shown(host, "RadioOn"), 12));
        var songs = host.Context.Sounds.RadioSongs;
        Assert.True(songs.Count >= 5);
        // The checks below tell songs apart by the name on the label, so two songs of one name
        // could hide a button that does not tune.
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());

        host.PressButton("RadioOn");
        host.Step();
        var player = host.Get("RadioPanel").GetComponent<AudioSource>()!;
        Assert.True(Shown(host, "RadioPanel") && Shown(host, "RadioOff") && !Shown(host, "RadioOn"));
        Assert.True(player.IsPlaying);
        // The first song is not assumed but looked up from the clip that plays. A clip that is not
        // in the list gives -1, and the next line then throws.
        int index = IndexOf(songs, player.Clip!);
        Assert.Equal(songs[index].Name, host.LabelText("SongName"));

        host.PressButton("NextStation");
        Assert.Equal(songs[(index + 1) % songs.Count].Name, host.LabelText("SongName"));
        host.PressButton("PreviousStation");
        host.PressButton("PreviousStation");
        // One step on and two back end one before the start. With 5 songs and a start at 0 that is
        // 1, 0, then (0 + 5 - 1) % 5 = 4; adding the count keeps the index from going negative, as
        // -1 % 5 is -1 in C#.
        Assert.Equal(songs[(index + songs.Count - 1) % songs.Count].Name, host.LabelText("SongName"));

        host.PressButton("RadioOff");
        Assert.False(player.IsPlaying || Shown(host, "RadioPanel"));
        Assert.True(Shown(host, "RadioOn"));
    }

    private static int IndexOf(IReadOnlyList<AudioClip> songs, AudioClip clip)
    {
        for (int i = 0; i < songs.Count; i++) if (songs[i] == clip) return i;
        return -1;
    }

    /// <summary>
    /// Stunt levels load the second gameplay scene and set the target of Dir2 instead of
    /// DirectionalArrow. As that target is static, the null check also fails if one from an earlier
    /// scene is still set.
    /// </summary>
    [Fact]
    public void A_stunt_level_has_the_second_arrow_on_its_gates_and_the_camera_views()
    {
        using var host = Open(PrefKeys.ModeStunt, PrefKeys.Stunt, 1, SceneNames.GamePlay2);
        host.Step();
        Assert.Equal("Checkpoint 1", Dir2.target1?.Name);
        Assert.Null(DirectionalArrow.target);
        host.PressButton("CameraButton");
        host.Step();
        Assert.Equal("DriverView", Drawing(host));
    }
}
