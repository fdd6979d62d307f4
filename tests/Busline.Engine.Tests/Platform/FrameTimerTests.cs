using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.Platform;

public class FrameTimerTests
{
    [Fact]
    public void The_first_frame_is_a_normal_one_and_a_stalled_or_minimised_window_is_cut_to_the_longest_frame()
    {
        var timer = new FrameTimer();
        const long hz = 1000;
        Assert.Equal(FrameTimer.FirstFrame, timer.Tick(5000, hz));  // start-up time is not counted
        Assert.Equal(0.016, timer.Tick(5016, hz), 6);
        Assert.Equal(0.1, timer.Tick(9016, hz), 6);                 // four seconds minimised
        Assert.Equal(0.05, timer.Tick(9066, hz), 6);
        Assert.Equal(0, timer.Tick(9000, hz));                      // a clock that steps back
    }
}
