/*
 * Plays one career, one hill drive and one stunt level on a headless host, asks for a retry in a
 * different way for each, and checks that the level comes back ready to drive. Open leaves the
 * host in the level with the steering chosen. The test then skips the opening, drives, retries,
 * and compares clock, camera and bus position with a first start. Countdown and FirstDrive hide
 * which of the two managers the scene holds.
 */
using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Level;

/// <summary>"Try again": the level from its start without the Loading wait, the steering choice or the opening.</summary>
[Collection("ClassWide")]
public sealed class RetryTests
{
    /// <summary>
    /// The preferences are stored before LoadScene so that the level starts with them. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(int mode, string levelKey, int level, string scene)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level);
        store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerWheel");
        return host;
    }

    private static double Countdown(HeadlessHost host) =>
        host.FindComponent<GameManager>()?.timer ?? host.FindComponent<GameManage2>()!.timer;

    /// <summary>
    /// The value can itself be null before the first drive, so the manager is matched first. A
    /// plain ?? would take that null for a missing GameManager and go on to a GameManage2 that is
    /// not there.
    /// </summary>
    private static double? FirstDrive(HeadlessHost host) =>
        host.FindComponent<GameManager>() is { } m ? m.timerAtFirstDrive : host.FindComponent<GameManage2>()!.timerAtFirstDrive;

    /// <summary>
    /// The way of asking is tied to the scene: "pause" needs a GameManager and "failed" a
    /// GameManage2, so the rows cannot be mixed freely.
    /// </summary>
    public static TheoryData<int, string, int, string, string, double> Levels => new()
    {
        // mode, level key, level, scene, how the retry is asked for, countdown
        { PrefKeys.ModeCareer, PrefKeys.Career, 2, SceneNames.GamePlay, "key", 165 },
        { PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1, SceneNames.GamePlay, "pause", 270 },
        { PrefKeys.ModeStunt, PrefKeys.Stunt, 1, SceneNames.GamePlay2, "failed", 280 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_retry_starts_the_level_again_at_once_with_the_last_steering_choice_and_no_opening(int mode, string key, int level, string scene, string how, double countdown)
    {
        using var host = Open(mode, key, level, scene);
        var startPosition = host.FindWithTag("Player")?.Transform.Position;
        // Through the opening (Enter skips it) and a few seconds of driving.
        host.StepSeconds(0.5);
        host.Context.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Context.Input.SetKey(Key.Enter, false);
        host.Context.Input.SetKey(Key.W, true);
        host.StepSeconds(4);
        host.Context.Input.SetKey(Key.W, false);
        // Four seconds at the wheel must take more than three off the clock (165 to below 162),
        // which leaves a second for it to get going.
        Assert.True(Countdown(host) < countdown - 3, $"the clock did not run: {Countdown(host)}");
        // Taken just before the retry, so that the loads counted afterwards are the retry's own.
        int loads = host.Context.Director.LoadCount;

        switch (how)
        {
            case "key":
                host.Context.Input.SetKey(Key.Backspace, true);
                host.Step();
                host.Context.Input.SetKey(Key.Backspace, false);
                break;
            case "pause":
                host.FindComponent<GameManager>()!.PauseBtn();
                host.Step();
                host.PressButton("PauseRetry");
                break;
            default:
                // So little time is left that a single step runs the clock out and brings up the
                // panel.
                host.FindComponent<GameManage2>()!.timer = 0.01;
                host.Step();
                Assert.True(host.Get("FailedPanel").ActiveInHierarchy);
                // The space bar still braking as the panel comes up presses none of its buttons.
                host.Context.Input.SetKey(Key.Space, true);
                host.Step();
                host.Context.Input.SetKey(Key.Space, false);
                host.Step();
                Assert.Equal(loads, host.Context.Director.LoadCount);
                Assert.True(host.Get("FailedPanel").ActiveInHierarchy);
                host.StepSeconds(LevelRun.OutcomeKeyHold);
                host.Context.Input.SetKey(Key.Enter, true);
                host.Step();
                host.Context.Input.SetKey(Key.Enter, false);
                break;
        }
        for (int i = 0; i < 5; i++) host.Step();

        // One scene load, straight into the level: no Loading, no steering choice, no opening, time running.
        Assert.Equal(loads + 1, host.Context.Director.LoadCount);
        Assert.Equal(scene, host.Context.Director.ActiveSceneName);
        Assert.False(host.Get(ControlsPanel.Name).ActiveInHierarchy);
        Assert.Equal(1f, host.Context.Clock.TimeScale);
        Assert.Equal("DrivingCamera", Camera.Current(host.Scene)!.SceneObject.Name);
        // This is the clock as recorded at the first drive, so it can be compared exactly although
        // the timer has run on since.
        Assert.Equal(countdown, FirstDrive(host));
        Assert.Equal(Busline.Driving.Vehicle.MobileControlType.SteeringWheel, Busline.Driving.Vehicle.VehicleSettings.MobileControlType);
        var bus = host.FindWithTag("Player")!;
        if (startPosition is Vector3 p) Assert.True(Vector3.Distance(p, bus.Transform.Position) < 1.5f, $"the bus is at {bus.Transform.Position}, not back at {p}");

        // The keys drive the new run at once.
        host.Context.Input.SetKey(Key.W, true);
        host.StepSeconds(2);
        Assert.True(Countdown(host) < countdown - 1.5);
    }
}
