/*
 * Plays career, hill-drive and stunt levels frame by frame and checks the countdown, which objects
 * a level switches on, the pay and unlocking at its end, and the delays of goals and failure
 * zones. Apart from the label's rounding cases, a test seeds stored values through the
 * LevelFixture constructor where it needs them, calls Play, then sets a result flag or sends a
 * trigger or collision, and steps the host before reading panels, labels and the store. The result
 * flags and parkinghealth are static, so the classes share one xUnit collection, which keeps them
 * from running in parallel.
 */
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.Tests.Level;

[Collection("ClassWide")]
public class CountdownTests
{
    /// <summary>
    /// Minutes are cut down, while seconds are rounded and then held at 59. So 269.98 s is 4 min
    /// and 29.98 s, shown as 04:30, but 179.98 s is 2 min and 59.98 s, which would round to 60 and
    /// is shown as 02:59.
    /// </summary>
    [Theory]
    [InlineData(179.98f, "02:59")]
    [InlineData(269.98f, "04:30")]
    [InlineData(279.98f, "04:40")]
    [InlineData(120.3f, "02:00")]
    [InlineData(60.4f, "01:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(59.4f, "00:59")]
    [InlineData(1f, "00:01")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-0.3f, "00:00")]   // never below zero, though the timer keeps falling
    [InlineData(-75f, "00:00")]
    public void The_label_rounds_each_field_and_never_shows_sixty_seconds_or_a_negative_time(float timer, string shown)
    {
        var text = new CountdownText();
        Assert.Equal(shown, text.Format(CountdownText.Minutes(timer), CountdownText.Seconds(timer)));
    }

    /// <summary>
    /// The label is read after a little of the countdown has run, so the expected text lies just
    /// under the full time. Relaxed career has 165 × 1.5 = 247.5 s, and a moment later 7.4 s over
    /// four minutes rounds to 04:07; relaxed stunt has 420 s, and 419.98 s shows as 06:59 rather
    /// than 07:00.
    /// </summary>
    [Theory]
    // Career level 1's file gives 165 s; the hill and stunt files give their modes' 270 and 280 s.
    [InlineData(PrefKeys.ModeCareer, "GamePlay", false, "02:45")]
    [InlineData(PrefKeys.ModeHillDrive, "GamePlay", false, "04:30")]
    [InlineData(PrefKeys.ModeNone, "GamePlay", false, "04:30")]
    [InlineData(PrefKeys.ModeStunt, "GamePlay2", false, "04:40")]
    // Relaxed gives half as long again.
    [InlineData(PrefKeys.ModeCareer, "GamePlay", true, "04:07")]
    [InlineData(PrefKeys.ModeStunt, "GamePlay2", true, "06:59")]
    public void Each_level_starts_its_countdown_with_its_own_time(int mode, string scene, bool relaxed, string firstLabel)
    {
        using var f = new LevelFixture(store => Difficulty.Set(store, relaxed ? DifficultyLevel.Relaxed : DifficultyLevel.Standard));
        f.Play(mode, 1, scene);
        Assert.Equal(firstLabel, f.Label("timetext"));
    }

    [Fact]
    public void The_level_fails_in_the_frame_the_countdown_reaches_zero()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        f.Manager.timer = 1;
        // At sixty frames a second, 59 frames leave about 0.017 s: the label already rounds to
        // zero, yet the level must not have failed. Failure follows the timer itself, not the
        // text.
        f.Host.Step(59);
        Assert.Equal("00:00", f.Label("timetext"));
        Assert.False(f.IsOn("failed"));
        f.Host.Step(2);
        Assert.True(f.IsOn("failed"));
        Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
        Assert.True(f.Context.Audio.Paused);
        // The timer stays below zero once the level has failed, so the label has to hold at 00:00
        // by itself.
        f.Host.Step(30);
        Assert.True(f.Manager.timer < 0);
        Assert.Equal("00:00", f.Label("timetext"));
    }
}

[Collection("ClassWide")]
public class LevelSetupTests
{
    /// <summary>
    /// A bus number of 0 or 7 falls back to bus1, and ModeNone plays as hill drive. In career the
    /// expected bus is null, so the loop over the three names requires all of them to be off.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeCareer, 0, "careermode", "career1", null)]
    [InlineData(PrefKeys.ModeCareer, 2, "careermode", "career2", null)]
    [InlineData(PrefKeys.ModeHillDrive, 1, "hilldrivingmode", "hill1", "bus1")]
    [InlineData(PrefKeys.ModeHillDrive, 3, "hilldrivingmode", "hill2", "bus3")]
    [InlineData(PrefKeys.ModeNone, 2, "hilldrivingmode", "hill2", "bus2")]
    [InlineData(PrefKeys.ModeNone, 0, "hilldrivingmode", "hill1", "bus1")]     // never chose a bus: the free one
    [InlineData(PrefKeys.ModeHillDrive, 7, "hilldrivingmode", "hill1", "bus1")]
    public void The_stored_mode_level_and_bus_are_switched_on(int mode, int bus, string root, string levelRoot, string? busName)
    {
        using var f = new LevelFixture(s => s.SetInt(PrefKeys.Bus, bus));
        // The level to play is read from the last digit of the expected root's name, so a new case
        // must name a root ending in 1 or 2.
        f.Play(mode, levelRoot.EndsWith('2') ? 2 : 1);
        Assert.True(f.IsOn(root));
        Assert.True(f.IsOn(levelRoot));
        foreach (var b in new[] { "bus1", "bus2", "bus3" }) Assert.Equal(b == busName, f.IsOn(b));
        Assert.Equal(mode == PrefKeys.ModeCareer ? 10f : 7f, Busline.Driving.Vehicle.FollowCamera.height);
    }

    /// <summary>
    /// Numbers below the first level go to career1 and numbers past the last go to career2; the
    /// replacement also has to leave a line in the log.
    /// </summary>
    [Theory]
    [InlineData(0, "career1")]
    [InlineData(-4, "career1")]
    [InlineData(9, "career2")]
    public void A_stored_level_number_that_names_no_level_plays_the_nearest_one(int stored, string played)
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, stored);
        Assert.True(f.IsOn(played));
        Assert.Contains(f.Context.Log.Lines, l => l.Contains("does not exist"));
    }
}

[Collection("ClassWide")]
public class CompletionTests
{
    [Fact]
    public void Completion_pays_500_once_per_level_run_and_opens_only_the_next_of_the_highest_level()
    {
        using var f = new LevelFixture(s => { s.SetInt(PrefKeys.Cash, 500); s.SetInt(PrefKeys.UnlockedCareer, 2); });
        f.Play(PrefKeys.ModeCareer, 2);
        GameManager.storymodemissioncomplete = 1;
        // The flag is set once but 120 frames follow, so a payment or an advert repeated per frame
        // would push the cash past 500 + 500 or the interstitials past one.
        f.Host.Step(120);
        Assert.Equal(1000, f.Cash);
        Assert.Equal(3, f.Context.Store.GetInt(PrefKeys.UnlockedCareer));
        Assert.Equal("1000", f.Label("coins"));
        Assert.True(f.IsOn("complete"));
        Assert.Equal(1, f.Ads.Count(AdKind.Interstitial));

        // Replaying an open level pays again but opens nothing.
        f.Manager.Restart();
        // Restart needs about five seconds to bring the level back, and one more frame runs before
        // the flag and checkkk are read. Both must be back at their starting values for the new
        // run.
        f.Host.StepSeconds(5.1);
        Assert.Equal("GamePlay", f.Host.SceneName);
        f.Host.Step();
        Assert.Equal(0, GameManager.storymodemissioncomplete);
        Assert.False(f.Manager.checkkk);
        GameManager.storymodemissioncomplete = 1;
        f.Host.Step(10);
        Assert.Equal(1500, f.Cash);
        // Level 2 is now below the highest open level, 3, so the counter stays while the cash goes
        // up by another 500.
        Assert.Equal(3, f.Context.Store.GetInt(PrefKeys.UnlockedCareer));
    }

    /// <summary>
    /// Level 1 is the highest open one in each case, so completing it moves the counter from 1 to
    /// 2. ModeNone counts on the hill-drive counter.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeHillDrive, PrefKeys.UnlockedHillDrive, "GamePlay")]
    [InlineData(PrefKeys.ModeNone, PrefKeys.UnlockedHillDrive, "GamePlay")]
    [InlineData(PrefKeys.ModeStunt, PrefKeys.UnlockedStunt, "GamePlay2")]
    public void Each_mode_unlocks_by_its_own_counter(int mode, string counter, string scene)
    {
        using var f = new LevelFixture(s => s.SetInt(counter, 1));
        f.Play(mode, 1, scene);
        // The two scenes have separate managers with their own static flags, so the flag must
        // match the scene being played.
        if (scene == "GamePlay") GameManager.hilldrivemissioncomplete = 1; else GameManage2.stuntmodemissioncomplete = 1;
        f.Host.Step(3);
        Assert.Equal(2, f.Context.Store.GetInt(counter));
        Assert.Equal(500, f.Cash);
    }

    [Fact]
    public void Four_knocks_on_parking_obstacles_fail_a_hill_drive_level_at_the_fourth()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeHillDrive, 1);
        var bus = f.Host.Get("bus1");
        bus.AddComponent<parkinghit>();
        var hurdle = f.Host.Scene.CreateObject("cone");
        hurdle.Tag = "parkhurdle";
        var wall = f.Host.Scene.CreateObject("wall");
        f.Host.Step();
        // Each knock on an object tagged parkhurdle takes a quarter: three leave 1 − 0.75 = 0.25
        // and the fourth reaches zero. The untagged wall is hit just as often and must cost
        // nothing.
        for (int i = 0; i < 3; i++) { bus.SendCollisionEnter(hurdle); bus.SendCollisionEnter(wall); f.Host.Step(); }
        Assert.Equal(0.25f, GameManager.parkinghealth, 5);
        Assert.False(f.IsOn("failed"));
        bus.SendCollisionEnter(hurdle);
        f.Host.Step();
        Assert.True(f.IsOn("failed"));
    }

    [Fact]
    public void Parking_obstacles_never_fail_a_stunt_level()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeStunt, 1, "GamePlay2");
        // This is below the level at which a hill drive fails, so a stunt level that looked at
        // parkinghealth would show the failed panel within these frames.
        GameManager.parkinghealth = -1f;
        f.Host.Step(5);
        Assert.False(f.IsOn("failed"));
    }

    [Fact]
    public void Completion_and_failure_in_the_same_frame_show_both_panels_and_still_pay()
    {
        using var f = new LevelFixture(s => s.SetInt(PrefKeys.UnlockedCareer, 1));
        f.Play(PrefKeys.ModeCareer, 1);
        GameManager.storymodemissioncomplete = 1;
        GameManager.storymodemissionfailed = 1;
        f.Host.Step();
        Assert.True(f.IsOn("complete"));
        Assert.True(f.IsOn("failed"));
        Assert.Equal(500, f.Cash);
        Assert.Equal(2, f.Context.Store.GetInt(PrefKeys.UnlockedCareer));
        // Each of the two panels brings its own interstitial and large banner, hence two of both.
        Assert.Equal(2, f.Ads.Count(AdKind.Interstitial));
        Assert.Equal(2, f.Ads.Count(AdKind.LargeBanner));
    }
}

[Collection("ClassWide")]
public class GoalTriggerTests
{
    /// <summary>
    /// Starts level 1 and adds an object carrying the component under test and a bus tagged Player,
    /// then steps a frame before any trigger is sent. The fixture is handed over still open, so the
    /// caller must dispose it.
    /// </summary>
    private static (LevelFixture f, SceneObject goal, SceneObject bus) Arrange<T>(int mode, string scene) where T : Component, new()
    {
        var f = new LevelFixture();
        f.Play(mode, 1, scene);
        var goal = f.Host.Scene.CreateObject("goal");
        goal.AddComponent<T>();
        var bus = f.Host.Scene.CreateObject("bus");
        bus.Tag = "Player";
        f.Host.Step();
        return (f, goal, bus);
    }

    /// <summary>
    /// Trigger type, mode, scene, delay in seconds and the panel expected. A delay of 0 means the
    /// panel must be up within the first 0.2 s.
    /// </summary>
    public static IEnumerable<object[]> DelayedGoals() => new[]
    {
        new object[] { typeof(storycheckpointcomplete), PrefKeys.ModeCareer, "GamePlay", 6.5, "complete" },
        new object[] { typeof(hilldrivecheckpointcomplete), PrefKeys.ModeHillDrive, "GamePlay", 4.5, "complete" },
        new object[] { typeof(StuntComplete), PrefKeys.ModeStunt, "GamePlay2", 4.0, "complete" },
        new object[] { typeof(FailedTrig), PrefKeys.ModeStunt, "GamePlay2", 0.5, "failed" },
        new object[] { typeof(missionfailed), PrefKeys.ModeCareer, "GamePlay", 0.0, "failed" },
        new object[] { typeof(hilldrivefailed), PrefKeys.ModeHillDrive, "GamePlay", 0.0, "failed" },
    };

    [Theory]
    [MemberData(nameof(DelayedGoals))]
    public void Goals_and_failure_zones_act_after_their_delay_and_only_for_the_bus(Type trigger, int mode, string scene, double delay, string panel)
    {
        var f = new LevelFixture();
        using (f)
        {
            f.Play(mode, 1, scene);
            var goal = f.Host.Scene.CreateObject("goal");
            goal.AddComponent((Component)Activator.CreateInstance(trigger)!);
            var car = f.Host.Scene.CreateObject("car");
            car.Tag = "TrafficCar";
            var bus = f.Host.Scene.CreateObject("bus");
            bus.Tag = "Player";
            f.Host.Step();
            goal.SendTriggerEnter(car);
            // The wait for the traffic car outlasts the delay by a second, so a countdown wrongly
            // begun by it would have shown the panel by now.
            f.Host.StepSeconds(delay + 1);
            Assert.False(f.IsOn(panel));
            goal.SendTriggerEnter(bus);
            // Brackets the delay from both sides: for 6.5 s the panel is off at 6.4 s and on at
            // 6.6 s. With no delay there is no earlier moment to check.
            if (delay > 0) { f.Host.StepSeconds(delay - 0.1); Assert.False(f.IsOn(panel)); }
            f.Host.StepSeconds(0.2);
            Assert.True(f.IsOn(panel));
        }
    }

    [Fact]
    public void A_pause_during_the_goal_delay_holds_the_completion_back_until_the_rest_has_passed()
    {
        var (f, goal, bus) = Arrange<hilldrivecheckpointcomplete>(PrefKeys.ModeHillDrive, "GamePlay");
        using (f)
        {
            goal.SendTriggerEnter(bus);
            f.Host.StepSeconds(2);
            f.Manager.PauseBtn();
            // A minute of paused time adds only about 0.006 s of game time to the 2 s already
            // waited. After resuming, 2.4 s brings the total to about 4.4 s, still short of 4.5 s,
            // and the last 0.2 s passes it.
            f.Host.StepSeconds(60);
            Assert.False(f.IsOn("complete"));
            f.Manager.Resumebtn();
            f.Host.StepSeconds(2.4);
            Assert.False(f.IsOn("complete"));
            f.Host.StepSeconds(0.2);
            Assert.True(f.IsOn("complete"));
        }
    }

    [Fact]
    public void Entering_the_goal_twice_completes_once_and_a_failure_during_the_delay_shows_first()
    {
        var (f, goal, bus) = Arrange<storycheckpointcomplete>(PrefKeys.ModeCareer, "GamePlay");
        using (f)
        {
            goal.SendTriggerEnter(bus);
            f.Host.StepSeconds(1);
            goal.SendTriggerEnter(bus);
            GameManager.storymodemissionfailed = 1;
            f.Host.Step();
            Assert.True(f.IsOn("failed"));
            Assert.False(f.IsOn("complete"));
            Assert.Equal(0, f.Cash);
            // The pending goal still finishes, in paused time: 5.5 s of game time at a ten-thousandth of real speed.
            f.Host.FrameTime = 0.1;
            // Long frames keep the number of steps down. These 50,000 s add 5 s of game time, 6 s
            // in all, and the next 6,000 s bring it to 6.6 s, past the 6.5 s delay. Had the second
            // entry restarted the delay, 65,000 s would have been needed.
            f.Host.StepSeconds(50_000);
            Assert.False(f.IsOn("complete"));
            f.Host.StepSeconds(6_000);
            Assert.True(f.IsOn("complete"));
            Assert.Equal(500, f.Cash);
        }
    }

    [Fact]
    public void A_marker_disappears_when_the_bus_drives_through_it()
    {
        var (f, marker, bus) = Arrange<mes>(PrefKeys.ModeCareer, "GamePlay");
        using (f)
        {
            // This object has no Player tag, so the marker must stay; the bus then hides it at
            // once, with no frame stepped in between.
            var other = f.Host.Scene.CreateObject("other");
            marker.SendTriggerEnter(other);
            Assert.True(marker.ActiveSelf);
            marker.SendTriggerEnter(bus);
            Assert.False(marker.ActiveSelf);
        }
    }
}
