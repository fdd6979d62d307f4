/*
 * Measures how the buses perform by pressing keys on the test course and reading speed, position
 * and wheel contact back from the simulation. Each run gets its own CourseDriver, which loads the
 * course, places one bus and lets the suspension settle for two seconds. The start position's X
 * picks the lane, and progress is read along Z. AccelerateTo returns with W still held, so a test
 * that goes on to brake must release it, whereas CruiseUntilZ lets go of W itself.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Game.Tests.Content;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// The driving figures of the buses on the test course, reached by driving through the inputs: the tuned figures of the
/// three built-in buses (the roster a bare host starts with), and what every bus of the content's roster must do.
/// </summary>
[Collection("ClassWide")]
public class BusFiguresTests
{
    [Theory]
    [InlineData(1, 8.5, 11.5, 85, 95)]
    [InlineData(2, 6.0, 9.5, 92, 104)]
    [InlineData(3, 5.0, 9.0, 96, 110)]
    public void Accelerates_from_standing_to_fifty_and_settles_at_its_top_speed(int bus, double minTo50, double maxTo50, float minTop, float maxTop)
    {
        using var d = new CourseDriver(bus);
        double to50 = d.AccelerateTo(50);
        Assert.InRange(to50, minTo50, maxTo50);

        // W is still down, so this is a minute of full throttle. The second reading five seconds
        // later must agree within 0.5 km/h, which tells a settled top speed from one that is only
        // passing through the allowed band.
        d.Host.StepSeconds(60);
        float top = d.Kmh;
        d.Host.StepSeconds(5);
        Assert.InRange(d.Kmh, minTop, maxTop);
        Assert.True(MathF.Abs(d.Kmh - top) < 0.5f, $"still changing speed: {top:F1} then {d.Kmh:F1}");
        Assert.True(MathF.Abs(d.Position.X) < 0.2f, $"drove straight without steering (x = {d.Position.X:F2})");
        Assert.True(d.Vehicle.Uprightness > 0.999f);
    }

    [Fact]
    public void The_more_powerful_buses_are_quicker()
    {
        var times = new double[3];
        for (int n = 1; n <= 3; n++)
        {
            using var d = new CourseDriver(n);
            times[n - 1] = d.AccelerateTo(50);
        }
        // The bands in the test above overlap (bus 1 may take 8.5 s and bus 2 9.5 s), so only this
        // comparison fixes the order.
        Assert.True(times[0] > times[1] + 0.5 && times[1] > times[2] + 0.3, $"0-50 km/h: {times[0]:F2}, {times[1]:F2}, {times[2]:F2} s");
    }

    [Theory]
    [MemberData(nameof(ContentCases.Buses), MemberType = typeof(ContentCases))]
    public void Stops_from_fifty_within_twenty_five_metres_in_a_straight_line(int bus)
    {
        using var d = new CourseDriver(bus, shippedRoster: true);
        // Confirms that the content's roster replaced the built-in one, with bus number n at index
        // n - 1.
        Assert.Same(ContentCatalog.Current.Buses[bus - 1], d.Vehicle.Model);
        d.AccelerateTo(50);
        d.Key(Key.W, false);
        d.Key(Key.S, true);
        var from = d.Position;
        // S also drives the bus backwards, so the wait ends just before standstill and the
        // distance holds no reversing.
        Assert.True(d.Host.StepUntil(() => d.Vehicle.ForwardSpeed < 0.05f, 10));
        float distance = d.Position.Z - from.Z;
        // From 50 km/h (13.9 m/s), 25 m means an average braking of about 3.9 m/s² and 8 m about
        // 12 m/s², so implausibly sharp stops fail too.
        Assert.InRange(distance, 8f, 25f);
        Assert.True(MathF.Abs(d.Position.X - from.X) < 0.1f);
        Assert.True(d.Vehicle.Uprightness > 0.99f);
    }

    [Fact]
    public void Stands_on_the_twenty_percent_slope_without_pedals_and_climbs_it_from_standing()
    {
        using var d = new CourseDriver(1, new Vector3(TestCourse.SlopeLaneX, 0, -20));
        d.AccelerateTo(30);
        d.CruiseUntilZ(30, 80);
        d.Key(Key.S, true);
        Assert.True(d.Host.StepUntil(() => d.Vehicle.ForwardSpeed < 0.5f, 10));
        // With S up and W already released by CruiseUntilZ, no pedal is held while the bus stands.
        d.Key(Key.S, false);
        d.Host.StepSeconds(1);

        // It stands on the full 20 % grade.
        var held = d.Position;
        Assert.InRange(held.Z, TestCourse.SlopeSteepFromZ + 8, TestCourse.SlopeSteepToZ - 8);
        // Slope from the heights 1 m either side: a rise of 0.4 m over 2 m gives 0.2.
        float grade = (TestCourse.SlopeHeightAt(held.Z + 1) - TestCourse.SlopeHeightAt(held.Z - 1)) / 2;
        Assert.InRange(grade, 0.199f, 0.201f);
        d.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(held, d.Position) < 0.1f, $"rolled from {held} to {d.Position}");

        double t0 = d.Time;
        d.Key(Key.W, true);
        Assert.True(d.Host.StepUntil(() => d.Position.Z > TestCourse.SlopeTopZ + 5, 40), $"stuck at z = {d.Position.Z:F1}");
        Assert.True(d.Time - t0 < 25, $"the climb took {d.Time - t0:F1} s");
        Assert.InRange(d.Position.Y, 15.5f, 16.5f);
    }

    [Theory]
    [InlineData(1, 45)]
    [InlineData(1, 75)]
    [InlineData(3, 80)]
    public void Flies_off_the_kicker_stays_upright_and_lands_on_its_wheels(int bus, float kmh)
    {
        using var d = new CourseDriver(bus, new Vector3(TestCourse.JumpLaneX, 0, -280));
        // W is released 30 m before the lip, so the bus coasts over the kicker.
        d.CruiseUntilZ(kmh, TestCourse.JumpLipZ - 30);
        int airborne = 0;
        float leastUpright = 1;
        while (d.Position.Z < TestCourse.JumpLipZ + 40)
        {
            d.Host.Step();
            if (d.Vehicle.GroundedWheels == 0) airborne++;
            leastUpright = MathF.Min(leastUpright, d.Vehicle.Uprightness);
        }
        d.Host.StepSeconds(2);
        Assert.True(airborne >= 5, $"only {airborne} frames in the air");
        // An uprightness of 0.95 is a tilt of about 18 degrees.
        Assert.True(leastUpright > 0.95f, $"tilted to {MathF.Acos(leastUpright) * 57.3f:F0} degrees");
        Assert.Equal(4, d.Vehicle.GroundedWheels);
        Assert.True(d.Vehicle.Uprightness > 0.999f);
        // Rules out a landing that was rescued by the automatic set-back.
        Assert.Equal(0, d.Vehicle.SetBackCount);
        Assert.True(MathF.Abs(d.Position.X - TestCourse.JumpLaneX) < 0.5f);
    }

    [Fact]
    public void Rides_the_bumps_and_the_ramp_without_leaving_its_lane()
    {
        foreach (float x in new[] { TestCourse.BumpsLaneX, TestCourse.RampLaneX })
        {
            using var d = new CourseDriver(1, new Vector3(x, 0, -60));
            float leastUpright = 1;
            int frames = 0;
            // The cap of 3600 frames ends the loop for a stuck bus, which then fails the check on
            // Z below.
            while (d.Position.Z < 220 && frames++ < 60 * 60)
            {
                d.Key(Key.W, d.Kmh < 50);
                d.Host.Step();
                leastUpright = MathF.Min(leastUpright, d.Vehicle.Uprightness);
                Assert.True(float.IsFinite(d.Position.Y));
            }
            Assert.True(d.Position.Z >= 220);
            Assert.True(leastUpright > 0.98f);
            Assert.True(MathF.Abs(d.Position.X - x) < 0.5f);
        }
    }

    [Theory]
    [InlineData(90f, 1.3f)]   // on its side
    [InlineData(180f, 3.4f)]  // on its roof
    public void Lying_on_its_side_or_roof_for_three_seconds_it_is_set_back_on_its_wheels_where_it_lies(float rollDegrees, float height)
    {
        using var d = new CourseDriver(1);
        var lie = new Vector3(0, height, 40);
        d.Body.Teleport(lie, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f));
        // 2.8 s falls just short of the three-second limit and the further 0.6 s passes it, so the
        // two counts bracket the moment of the set-back.
        d.Host.StepSeconds(2.8);
        Assert.Equal(0, d.Vehicle.SetBackCount);
        Assert.True(d.Vehicle.Uprightness < 0.5f, "still lying over before 3 s");

        d.Host.StepSeconds(0.6);
        Assert.Equal(1, d.Vehicle.SetBackCount);
        d.Host.StepSeconds(2);
        Assert.True(d.Vehicle.Uprightness > 0.999f);
        Assert.Equal(4, d.Vehicle.GroundedWheels);
        var p = d.Position;
        // Compared in plan only, because being set upright changes the height.
        Assert.True(new Vector2(p.X - lie.X, p.Z - lie.Z).Length() < 2.5f, $"set back at {p}, it lay at {lie}");
        Assert.InRange(p.Y, -0.05f, 0.1f);

        // And it drives off.
        d.AccelerateTo(20, 10);
    }
}
