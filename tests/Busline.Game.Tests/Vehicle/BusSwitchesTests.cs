/*
 * Works the bus's switches through the default keys and a gamepad button, then reads the state
 * that BusSwitches reports. Tap turns a key into one complete press, and Watch counts lit frames
 * and flasher ticks over a stretch of time. Since both of them step the host, the bus moves on and
 * the flasher keeps running while they work, which is why the expected counts are ranges. Doors
 * are also driven by freezing and releasing the body, as happens at a stop.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Input;
using Busline.Engine.Rendering;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The bus's horn, indicators, hazards, lights, doors and parking brake, worked through the keys and the pad.</summary>
[Collection("ClassWide")]
public class BusSwitchesTests
{
    private static BusSwitches Switches(CourseDriver d) => d.Bus.GetComponent<BusSwitches>()!;

    /// <summary>
    /// Uses two steps, one with the key down and one with it up. Without the second, a following
    /// tap of the same key would look like one long press and not switch again.
    /// </summary>
    private static void Tap(CourseDriver d, Key key)
    {
        d.Key(key, true);
        d.Host.Step();
        d.Key(key, false);
        d.Host.Step();
    }

    /// <summary>How many frames, of those in a stretch of seconds, show the left and the right lamps lit.</summary>
    private static (int left, int right, int ticks) Watch(CourseDriver d, BusSwitches s, double seconds)
    {
        // The tick counter runs on from earlier use, so its starting value is subtracted at the
        // end.
        int left = 0, right = 0, ticks0 = s.FlasherTicks;
        // Assumes 60 steps a second: 2.1 s become 126 frames.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            d.Host.Step();
            if (s.LeftLampsLit) left++;
            if (s.RightLampsLit) right++;
        }
        return (left, right, s.FlasherTicks - ticks0);
    }

    [Fact]
    public void Indicators_and_hazards_blink_half_of_every_period_with_a_tick_at_each_change_and_switch_off_again()
    {
        using var d = new CourseDriver();
        var s = Switches(d);
        Tap(d, InputBindings.DefaultKey(InputAction.IndicatorRight));
        Assert.Equal(Indicator.Right, s.Indicator);
        var (left, right, ticks) = Watch(d, s, 2.1);
        Assert.Equal(0, left);
        Assert.InRange(right, 60, 66); // three lit halves of 0.35 s in 2.1 s
        // Three periods of 0.7 s hold six changes, but the flasher already started during the tap,
        // so one may fall outside the count.
        Assert.InRange(ticks, 5, 6);

        // The other stalk moves the indicator over; the hazards light both sides; each key again puts it off.
        Tap(d, InputBindings.DefaultKey(InputAction.IndicatorLeft));
        Assert.Equal(Indicator.Left, s.Indicator);
        Tap(d, InputBindings.DefaultKey(InputAction.IndicatorLeft));
        Assert.Equal(Indicator.Off, s.Indicator);
        // These are two stretches in a row: the left lamps are watched for a second, then the
        // right ones for a further 0.1 s.
        Assert.Equal((0, 0), (Watch(d, s, 1).left, Watch(d, s, 0.1).right));

        d.Input.SetGamepadConnected(true);
        d.Input.SetGamepadButton(InputBindings.DefaultButton(InputAction.Hazards)!.Value, true);
        d.Host.Step();
        // No step is needed here, as the steps in Watch let the release be seen.
        d.Input.SetGamepadButton(InputBindings.DefaultButton(InputAction.Hazards)!.Value, false);
        Assert.True(s.Hazards);
        (left, right, _) = Watch(d, s, 1.4);
        Assert.Equal(left, right);
        // 1.4 s are 84 frames and two full periods, so 42 lit frames are expected, give or take
        // two.
        Assert.InRange(left, 40, 44);
        Tap(d, InputBindings.DefaultKey(InputAction.Hazards));
        Assert.False(s.Hazards || s.BlinkLit);
    }

    [Fact]
    public void An_indicator_cancels_itself_after_the_turn_but_not_after_a_lane_change()
    {
        using var d = new CourseDriver();
        var s = Switches(d);
        d.AccelerateTo(20);
        // The bus coasts from here, so the lane change is made at low speed with no pedal held.
        d.Key(Key.W, false);
        Tap(d, InputBindings.DefaultKey(InputAction.IndicatorRight));

        // A lane change: a little right, a little left, straight on.
        d.Key(Key.D, true);
        d.Host.StepSeconds(0.4);
        d.Key(Key.D, false);
        d.Key(Key.A, true);
        // As long to the left as it was to the right, so the bus ends up heading roughly as before
        // and no turn has been completed.
        d.Host.StepSeconds(0.4);
        d.Key(Key.A, false);
        d.Host.StepSeconds(1.5);
        Assert.Equal(Indicator.Right, s.Indicator);

        // A turn to the right: the wheel held over until the bus faces about east (-X), then let go.
        d.Key(Key.D, true);
        // A forward X below -0.9 is within about 26 degrees of -X. The indicator must still be on
        // at this point, because the wheel is held over; it goes off after the wheel is let go.
        Assert.True(d.Host.StepUntil(() => d.Bus.Transform.Forward.X < -0.9f, 20), "the bus did not turn");
        Assert.Equal(Indicator.Right, s.Indicator);
        d.Key(Key.D, false);
        d.Host.StepSeconds(1);
        Assert.Equal(Indicator.Off, s.Indicator);
    }

    [Fact]
    public void The_doors_open_at_a_stops_hold_close_at_its_release_and_on_their_key_only_at_a_standstill()
    {
        using var d = new CourseDriver();
        var s = Switches(d);
        d.Body.FreezeAll();
        d.Host.StepSeconds(BusSwitches.DoorTravelSeconds + 0.1);
        Assert.True(s.DoorsWanted);
        Assert.Equal(1f, s.DoorOpening);
        d.Body.Release();
        d.Host.StepSeconds(BusSwitches.DoorTravelSeconds + 0.1);
        Assert.Equal(0f, s.DoorOpening);
        // One move for the opening at the hold and one for the closing at the release.
        Assert.Equal(2, s.DoorMoves);

        Tap(d, InputBindings.DefaultKey(InputAction.Doors));
        Assert.True(s.DoorsWanted);
        // Driving off closes them by themselves.
        d.AccelerateTo(15);
        Assert.False(s.DoorsWanted);
        // On the move the key does not open them.
        Tap(d, InputBindings.DefaultKey(InputAction.Doors));
        Assert.False(s.DoorsWanted);
        // Two more than before: the key opened the doors and driving off closed them. The tap on
        // the move was refused and adds none.
        Assert.Equal(4, s.DoorMoves);
    }

    [Fact]
    public void The_parking_brake_holds_the_bus_against_the_accelerator_until_it_is_released()
    {
        using var d = new CourseDriver();
        var s = Switches(d);
        Tap(d, InputBindings.DefaultKey(InputAction.ParkingBrake));
        Assert.True(s.ParkingBrake && s.BrakeLights);
        var start = d.Position;
        d.Key(Key.W, true);
        d.Host.StepSeconds(3);
        // A small allowance for settling; a bus that really pulled away would cover far more in
        // three seconds.
        Assert.True(Vector3.Distance(start, d.Position) < 0.2f, $"the bus crept to {d.Position}");

        Tap(d, InputBindings.DefaultKey(InputAction.ParkingBrake));
        d.Key(Key.W, true);
        d.Host.StepSeconds(3);
        Assert.False(s.ParkingBrake);
        Assert.True(d.Kmh > 10f, $"the bus only reached {d.Kmh:F1} km/h");
    }

    [Fact]
    public void The_lights_follow_the_night_and_their_key_and_no_switch_answers_while_the_controls_are_off()
    {
        SceneLighting lighting = null!;
        // The callback fills in lighting while the scene is built, so it can be used once the
        // constructor has returned.
        using var d = new CourseDriver(extra: scene => lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>());
        var s = Switches(d);
        Assert.False(s.Headlights);
        lighting.TimeOfDay = TimeOfDay.Night;
        d.Host.Step();
        Assert.True(s.Headlights);
        Tap(d, InputBindings.DefaultKey(InputAction.Lights));
        // It is still night and the tap ran two steps, so the automatic lighting must not override
        // the driver's choice on the next frame.
        Assert.False(s.Headlights);

        d.Key(InputBindings.DefaultKey(InputAction.Horn), true);
        d.Host.Step();
        Assert.True(s.Horn);
        // The horn key is still down, so the horn can fall silent only because the controls were
        // switched off.
        d.Host.Get("DrivingControls").SetActive(false);
        d.Host.Step();
        Assert.False(s.Horn);
        foreach (var f in new[] { InputAction.Lights, InputAction.IndicatorLeft, InputAction.Hazards, InputAction.Doors, InputAction.ParkingBrake })
            Tap(d, InputBindings.DefaultKey(f));
        // The switches were off before the taps, so a single one that still answered its key would
        // show here.
        Assert.False(s.Headlights || s.Hazards || s.DoorsWanted || s.ParkingBrake);
        Assert.Equal(Indicator.Off, s.Indicator);
    }
}
