/*
 * Drives BezierMover vehicles round a closed square of way points and checks the shape of the
 * curve, the distance covered per frame, and the handling of reversal, pauses, odd starting times
 * and memory. AddPath builds the way points and AddVehicle a mover that refers to them, so the
 * path has to exist first; Loop joins both in a LevelFixture that the caller disposes. The tests
 * step the fixture at 60 frames a second and compare the vehicle's position with Plot at the
 * mover's time. That time is a curve parameter, not seconds: whole numbers are way points, and
 * four units make one lap.
 */
using System.Numerics;
using Busline.Game.level;
using Busline.Game.Tests.Passengers;

namespace Busline.Game.Tests.RoadEvents;

[Collection("ClassWide")]
public class PathMoverTests
{
    /// <summary>A square loop, 10 units a side, travelled 0 → 1 → 2 → 3 → 0.</summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Way points become children of the container and enter the list in array order, which sets
    /// the direction of travel; the check flag makes a mover take them the other way round.
    /// </summary>
    internal static AIWayPoints AddPath(LevelFixture l, string name, Vector3[] points, bool reversed = false)
    {
        var container = l.AddObject(name);
        var path = container.AddComponent<AIWayPoints>();
        for (int i = 0; i < points.Length; i++)
        {
            var p = container.CreateChild($"{name}{i}");
            p.Transform.Position = points[i];
            path.waypoints.Add(p);
        }
        path.check = reversed;
        return path;
    }

    /// <summary>
    /// The time argument is the starting place on the curve in way-point units, so 2.5 is halfway
    /// in parameter between way points 2 and 3.
    /// </summary>
    internal static BezierMover AddVehicle(LevelFixture l, string name, AIWayPoints path, float speed, float time = 0f, bool enabled = true)
    {
        var car = l.AddObject(name);
        var mover = car.AddComponent<BezierMover>();
        mover.waypointscontainer = path.SceneObject;
        mover.speed = speed;
        mover.time = time;
        mover.Enabled = enabled;
        return mover;
    }

    /// <summary>
    /// The mover is assigned inside the build callback and returned with its fixture, which the
    /// caller must keep alive while using the mover and dispose afterwards.
    /// </summary>
    private static (LevelFixture, BezierMover) Loop(float speed, float time = 0f, bool reversed = false, bool enabled = true)
    {
        BezierMover mover = null!;
        var f = new LevelFixture(l => mover = AddVehicle(l, "Car", AddPath(l, "Path", Square, reversed), speed, time, enabled));
        return (f, mover);
    }

    /// <summary>
    /// Approximates the tangent by the direction to a point 0.001 further in parameter; it needs a
    /// curve that does not stand still there, or the difference could not be normalized.
    /// </summary>
    private static Vector3 Heading(BezierMover m, float t) => Vector3.Normalize(m.Plot(t + 0.001f) - m.Plot(t));

    [Fact]
    public void The_curve_passes_through_every_way_point_wraps_round_the_loop_and_leaves_a_corner_along_its_bisector()
    {
        var (f, m) = Loop(0f, enabled: false);
        using var _ = f;
        f.Step();
        // Eight values cover two laps, so Plot(4) to Plot(7) must land on way points 0 to 3 again.
        for (int i = 0; i < 8; i++) Assert.True(Vector3.Distance(Square[i % 4], m.Plot(i)) < 1e-5f, $"way point {i}");
        // Halfway in parameter between way points 2 and 3: on this square, equally far from both.
        var half = m.Plot(2.5f);
        Assert.Equal(Vector3.Distance(half, Square[2]), Vector3.Distance(half, Square[3]), 4);
        Assert.True(half.Z > 10f, "the curve bulges outward between the corners");
        // Near the end of the last segment the vehicle is close to way point 0.
        Assert.True(Vector3.Distance(m.Plot(3.9f), Square[0]) < Vector3.Distance(m.Plot(3.9f), Square[3]));
        Assert.True(Vector3.Distance(m.Plot(3.9f), m.Plot(-0.1f + 4f)) < 1e-4f);
        // At corner 1 the direction is that of the line from corner 0's side to corner 2's.
        Assert.True(Vector3.Dot(Heading(m, 1f), Vector3.Normalize(new Vector3(1, 0, 1))) > 0.999f);
        // A parameter outside 0 to 1 is clamped to the end points: 1.5 gives the last control
        // point and -1 the first.
        Assert.Equal(Square[3], BezierMover.CubicBezier(Square[0], Square[1], Square[2], Square[3], 1.5f));
        Assert.Equal(Square[0], BezierMover.CubicBezier(Square[0], Square[1], Square[2], Square[3], -1f));
    }

    [Fact]
    public void Each_frame_the_vehicle_moves_one_step_along_the_curve_and_faces_along_it_round_the_wrap()
    {
        var (f, m) = Loop(6f, time: 3.6f);
        using var _ = f;
        // The vehicle starts exactly on the curve, so the first measured steps contain no jump
        // from its spawn position to the path.
        m.Transform.Position = m.Plot(3.6f);
        f.Step();
        var before = m.Transform.Position;
        float lastTime = m.time;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            var now = m.Transform.Position;
            // 6 units a second at 60 frames a second is 0.1 units a frame, whatever the curve's
            // parameter speed is at that spot.
            Assert.Equal(6f / 60, Vector3.Distance(before, now), 2);
            Assert.True(m.time > lastTime);
            Assert.True(Vector3.Distance(m.Plot(m.time), now) < 1e-5f);
            Assert.True(Vector3.Dot(m.Transform.Forward, Heading(m, m.time)) > 0.9999f);
            before = now;
            lastTime = m.time;
        }
        // Past way point 0 the parameter counts on round the loop.
        Assert.True(m.time > 4f);
        // While driving, the mover's time is not reduced by 4 after a lap; Plot does the wrapping,
        // so both parameters name the same place.
        Assert.True(Vector3.Distance(m.Plot(m.time), m.Plot(m.time - 4f)) < 1e-4f);
    }

    [Fact]
    public void A_reversed_path_is_the_same_loop_travelled_the_other_way()
    {
        var (plain, forward) = Loop(0f, enabled: false);
        // The samples are copied out as values on the segment from way point 2 to 3, so the plain
        // fixture can be disposed before the reversed one is built.
        var forwardPoints = new Vector3[9];
        using (plain)
        {
            plain.Step();
            for (int i = 0; i < 9; i++) forwardPoints[i] = forward.Plot(2f + i / 8f);
        }
        var (f, back) = Loop(4f, reversed: true);
        using var _ = f;
        back.Transform.Position = Square[3];
        f.Step();
        // Reversed, way point 3 comes first and the first segment runs from 3 to 2.
        Assert.True(Vector3.Distance(back.Plot(0f), Square[3]) < 1e-5f);
        // Forward 2 + i/8 pairs with reversed 1 - i/8: i = 0 is way point 2 on both, i = 8 is way
        // point 3 on both.
        for (int i = 0; i < 9; i++)
            Assert.True(Vector3.Distance(forwardPoints[i], back.Plot(1f - i / 8f)) < 1e-4f, $"point {i}");
        // Thirty frames at 4 units a second cover about 2 units from the corner at X = 0, enough
        // to pass X = 1.
        f.Step(30);
        Assert.True(back.Transform.Position.X > 1f, "heading from way point 3 towards way point 2");
    }

    [Fact]
    public void With_speed_0_an_enabled_mover_stands_and_keeps_its_heading()
    {
        var (f, m) = Loop(3f, time: 1.3f);
        using var _ = f;
        f.Step(10);
        m.speed = 0f;
        // One frame at speed 0 comes before the reference values are read, so the comparison
        // covers standing frames only; it is exact, which rules out slow drift too.
        f.Step();
        var place = m.Transform.Position;
        var heading = m.Transform.Rotation;
        float time = m.time;
        f.Step(600);
        Assert.True(m.Enabled);
        Assert.Equal(time, m.time);
        Assert.Equal(place, m.Transform.Position);
        Assert.Equal(heading, m.Transform.Rotation);
    }

    [Fact]
    public void In_paused_time_a_moving_vehicle_practically_stands()
    {
        var (f, m) = Loop(10f, time: 0.5f);
        using var _ = f;
        f.Step(10);
        var place = m.Transform.Position;
        f.Host.Context.Clock.TimeScale = 0.0001f;
        f.Step(600);
        // Ten seconds of paused time are a millisecond of game time: a centimetre at most.
        Assert.True(Vector3.Distance(place, m.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_frame_step_longer_than_a_segment_moves_the_parameter_at_most_one_unit()
    {
        var (f, m) = Loop(100000f, time: 0.25f);
        using var _ = f;
        m.Transform.Position = m.Plot(0.25f);
        f.Step();
        // At 100000 units a second a frame asks for about 1667 units, far more than a lap, yet the
        // parameter goes from 0.25 to no further than 1.25.
        Assert.InRange(m.time, 1.2498f, 1.25f);
        Assert.True(Vector3.Distance(m.Plot(m.time), m.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void A_disabled_mover_stands_and_resumes_from_its_stored_place_when_enabled_again()
    {
        var (f, m) = Loop(3f);
        using var _ = f;
        m.Transform.Position = Square[0];
        f.Step(30);
        m.Enabled = false;
        float time = m.time;
        var place = m.Transform.Position;
        f.Step(60);
        Assert.Equal(time, m.time);
        Assert.Equal(place, m.Transform.Position);
        m.Enabled = true;
        f.Step();
        Assert.True(m.time > time);
        // The first frame after enabling covers one normal step of 0.05 units; the 60 disabled
        // frames, worth 3 units, are not caught up.
        Assert.Equal(3f / 60, Vector3.Distance(place, m.Transform.Position), 3);
    }

    // Starting times and where on the square loop (4 way points) they put the vehicle: the remainder by 4, made
    // non-negative. An undefined time starts at way point 0.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 3f)]
    [InlineData(-0.25f, 3.75f)]
    [InlineData(-4f, 0f)]
    [InlineData(-9.5f, 2.5f)]
    [InlineData(-1e-7f, 0f)]
    [InlineData(3.999f, 3.999f)]
    [InlineData(4f, 0f)]
    [InlineData(6.5f, 2.5f)]
    [InlineData(1e9f, 0f)]
    [InlineData(-1e9f, 0f)]
    [InlineData(3e38f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Any_starting_time_is_a_place_on_the_loop_and_the_vehicle_drives_on_from_it(float start, float expected)
    {
        var (f, m) = Loop(0f, time: start);
        using var _ = f;
        // Standing well off the path, the vehicle is put at the place its time names.
        m.Transform.Position = new Vector3(5, 30, 5);
        f.Step();
        // For -9.5 the remainder by 4 is -1.5, and adding 4 gives 2.5. For -1e-7 the same sum
        // rounds to 4 in single precision, which has to count as 0, the start of the loop.
        Assert.Equal(expected, m.time, 3);
        Assert.True(Vector3.Distance(m.Plot(expected), m.Transform.Position) < 1e-4f, $"placed at {m.Transform.Position}");
        // Infinity and NaN have no remainder to compare, so only the mover's starting place is
        // checked for them, not Plot.
        if (float.IsFinite(start)) Assert.True(Vector3.Distance(m.Plot(start), m.Plot(expected)) < 1e-3f, "Plot wraps the same way");

        // A second at 6 units a second is 6 units along the curve.
        m.speed = 6f;
        float travelled = 0f;
        for (int i = 0; i < 60; i++)
        {
            var before = m.Transform.Position;
            f.Step();
            // Sums the straight distances between frames, which at 0.1 units a frame come very
            // close to the length along the curve.
            travelled += Vector3.Distance(before, m.Transform.Position);
        }
        Assert.Equal(6f, travelled, 1);
        // Measured from the wrapped place, not from the raw start: a mover still counting from 1e9
        // would fail here, and so would one that did not advance.
        Assert.InRange(m.time, expected + 0.1f, expected + 2f);
    }

    [Fact]
    public void Moving_allocates_nothing_per_frame()
    {
        BezierMover a = null!, b = null!;
        using var f = new LevelFixture(l =>
        {
            a = AddVehicle(l, "A", AddPath(l, "PathA", Square), 8f);
            b = AddVehicle(l, "B", AddPath(l, "PathB", Square, reversed: true), 5f, 2.5f);
        });
        // Thirty frames run first, so that one-time allocations of starting up stay out of the
        // measurement.
        f.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long frames = GC.GetAllocatedBytesForCurrentThread() - before;

        // The movers' own step alone, without the rest of the frame.
        before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the movers directly, so an allocation here can only come from Move and not from
        // the host's frame loop.
        for (int i = 0; i < 600; i++) { a.Move(0f); b.Move(0f); }
        long moves = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both differences were taken before the first assertion, so nothing the assertions
        // allocate is counted.
        Assert.Equal(0, moves);
        Assert.Equal(0, frames);
        // Beyond 4 a vehicle has passed the end of the loop, so the measured frames really moved
        // both movers and included the wrap.
        Assert.True(a.time > 5f && b.time > 5f);
    }
}
