/*
 * Checks the fuel stop, where entering charges 200, holds the bus for seven seconds and raises a
 * static flag that sets attendants walking to their tyres and a washer to work on the spot. The
 * first test follows this frame by frame with attendants, a washer or both. The others cover
 * charging across stops and reloads, and a flag that stays raised when no attendant is active to
 * end the service. Tests step the level before calling Enter, which runs the entry frame itself.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Game.foundations;
using Busline.Game.passengers;

namespace Busline.Game.Tests.Passengers;

/// <summary>
/// gasstationcode.checky is static and one test here leaves it raised for a while, so these tests
/// must not run beside others that use a fuel stop.
/// </summary>
[Collection("ClassWide")]
public class FuelStopTests
{
    private static readonly Vector3 Tire1 = LevelFixture.BusHome + LevelFixture.Tire1Local;
    private static readonly Vector3 Tire2 = LevelFixture.BusHome + LevelFixture.Tire2Local;

    private static string? State(Component c) => c.SceneObject.GetComponent<Animator>()!.CurrentState;

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_service_timeline_frame_by_frame(bool attendants, bool washer)
    {
        gasstationcode stop = null!;
        workingbhai near = null!;
        workingbhaii far = null!;
        washingwalabhai wash = null!;
        SceneObject water = null!;
        // One attendant 3 units from its tyre, one 8 units out (farther than 2.5 s of walking).
        var nearStart = Tire1 + new Vector3(3, 0, 0);
        var farStart = Tire2 + new Vector3(0, 0, -8);
        var washerAt = Tire1 + new Vector3(0, 0, 6);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<gasstationcode>("Fuel", Vector3.Zero, "animcam");
            if (attendants)
            {
                near = l.AddWalker<workingbhai>("Near", nearStart);
                far = l.AddWalker<workingbhaii>("Far", farStart);
            }
            if (washer)
            {
                wash = l.AddWalker<washingwalabhai>("Washer", washerAt, 0);
                water = l.AddObject("Water", active: false);
                wash.pani = water;
            }
        });
        // Less than the charge of 200, so the expected balance of -50 also shows that a lack of
        // money does not stop the service.
        f.Host.Context.Store.SetInt(PrefKeys.Cash, 150);
        f.Step();
        if (attendants) Assert.Equal(2.5f, near.walkSpeed);

        // The default values are placeholders for the run without attendants, where neither
        // position is read.
        Vector3 nearBefore = attendants ? near.Transform.Position : default, farBefore = attendants ? far.Transform.Position : default;
        const float step = 2.5f / 60;
        f.Enter(stop);
        // Ten frames past the release at 420 confirm that the bus stays free and the balance does
        // not change again.
        for (int k = 0; k <= 430; k++)
        {
            if (k > 0) f.Step();
            string at = $"frame {k} after entry";
            Assert.Equal(-50, f.Host.Context.Store.GetInt(PrefKeys.Cash));
            Assert.True(f.BusBody.IsFrozen == k < 420, at + ": bus held");
            Assert.True(f.DriveCamera.ActiveSelf == k >= 420, at + ": driving view");
            // The flag falls at frame 150, or 2.5 seconds, just when attendants are present. In
            // the run with a washer alone it stays raised to the end of the loop.
            Assert.True(gasstationcode.checky == (!attendants || k < 150), at + ": service flag");
            if (attendants)
            {
                Assert.True(f.Exists(near) == k < 420 && f.Exists(far) == k < 420, at + ": attendants");
                if (k < 420)
                {
                    float nearStep = Vector3.Distance(nearBefore, Tire1) - Vector3.Distance(near.Transform.Position, Tire1);
                    float farStep = Vector3.Distance(farBefore, Tire2) - Vector3.Distance(far.Transform.Position, Tire2);
                    // The near attendant covers 3 units in about 72 steps, so its last step is
                    // limited to the distance left and later ones are zero. Frame 150 still counts
                    // as a walking frame although the flag has fallen and the work state has
                    // begun.
                    float expectedNear = k <= 150 ? MathF.Min(step, Vector3.Distance(nearBefore, Tire1)) : 0f;
                    Assert.True(MathF.Abs(nearStep - expectedNear) < 1e-4f, at + ": near attendant step " + nearStep);
                    Assert.True(MathF.Abs(farStep - (k <= 150 ? step : 0f)) < 1e-4f, at + ": far attendant step " + farStep);
                    nearBefore = near.Transform.Position;
                    farBefore = far.Transform.Position;
                    string expected = k < 150 ? AnimationStates.Walk : AnimationStates.Work;
                    Assert.True(State(near) == expected && State(far) == expected, at + ": attendants' state");
                }
            }
            if (washer)
            {
                Assert.True(f.Exists(wash) == k < 420, at + ": washer");
                // Water runs from half a second after entry until the washer is removed, and the
                // washer's state changes on the same frame 30.
                Assert.True(water.ActiveSelf == (k >= 30 && k < 420), at + ": water");
                if (k < 420)
                {
                    Assert.Equal(washerAt, wash.Transform.Position);
                    Assert.True(State(wash) == (k < 30 ? null : AnimationStates.Wash), at + ": washer's state");
                }
            }
        }
        if (attendants)
        {
            Assert.Equal(0f, Vector3.Distance(nearBefore, Tire1), 3);
            // Frames 0 to 150 make 151 steps, about 6.29 units, so the far attendant works from
            // roughly 1.71 units short of its tyre.
            Assert.Equal(8f - 151 * step, Vector3.Distance(farBefore, Tire2), 2);
        }
    }

    [Fact]
    public void Each_fuel_stop_charges_once_per_level_run_and_the_balance_may_go_below_zero()
    {
        gasstationcode a = null!, b = null!;
        using var f = new LevelFixture(l =>
        {
            a = l.AddStop<gasstationcode>("A", Vector3.Zero, "animcam");
            b = l.AddStop<gasstationcode>("B", new Vector3(100, 0, 0), "animcam");
        });
        var store = f.Host.Context.Store;
        store.SetInt(PrefKeys.Cash, 150);
        f.Step();
        // Two entries into the same stop must cost 200 once; che is then set on that stop.
        f.Enter(a, times: 2);
        Assert.Equal(-50, store.GetInt(PrefKeys.Cash));
        Assert.True(a.che);
        f.StepToAfterEntry(7);
        // Stop A's seven seconds have passed, and B charges separately because the charge is
        // remembered per stop, not per class.
        f.Enter(b);
        Assert.Equal(-250, store.GetInt(PrefKeys.Cash));

        // Reloading clears che but keeps the stored balance, so both stops charge again: -250
        // becomes -450 and then -650.
        f.Load();
        f.Step();
        Assert.False(a.che);
        f.Enter(a);
        f.StepToAfterEntry(7);
        f.Enter(b);
        Assert.Equal(-650, store.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void A_flag_left_raised_by_a_wash_alone_sets_later_attendants_walking_until_a_fuel_stop_starts()
    {
        gasstationcode stop = null!;
        washingwalabhai wash = null!;
        workingbhai late = null!;
        var lateStart = Tire1 + new Vector3(5, 0, 0);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<gasstationcode>("Wash", Vector3.Zero, "animcam");
            wash = l.AddWalker<washingwalabhai>("Washer", Tire1 + new Vector3(0, 0, 4), 0);
            late = l.AddWalker<workingbhai>("Late", lateStart);
            // Kept inactive during the wash so that no attendant is there to lower the flag.
            late.SceneObject.SetActive(false);
        });
        f.Step();
        f.Enter(stop);
        // One second after the hold has ended, the flag is still raised, so the release of the bus
        // does not lower it.
        f.StepToAfterEntry(8);
        Assert.True(gasstationcode.checky);
        late.SceneObject.SetActive(true);
        // Two frames are enough to show movement and far fewer than the 150 after which an
        // attendant's service ends, so the flag found lowered after the reload is the new stop's
        // doing.
        f.Step(2);
        Assert.NotEqual(lateStart, late.Transform.Position);

        f.Load();
        f.Step();
        Assert.False(gasstationcode.checky);
    }
}
