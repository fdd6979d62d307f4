using Busline.Engine.Hosting;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// The hill levels with narrow places (the cone rows either side of the bridge, the broken-down van on the cliff
/// road) driven by the autopilot at the frame rates of a loaded machine, where each of its key presses lasts several
/// physics steps: the bus keeps its line through the cones, touches none and reaches the goal.
/// </summary>
[Collection("ClassWide")]
public class HillFrameRateTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 25)]
    [InlineData(2, 15)]
    [InlineData(3, 25)]
    [InlineData(3, 15)]
    [InlineData(5, 25)]
    [InlineData(5, 15)]
    public void The_autopilot_threads_the_cones_on_long_frames(int level, int framesPerSecond)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / framesPerSecond, registerScenes: c => GameScenes.Register(c.Director));
        var drive = HillDrive.Open(host, level, 1);
        host.StepUntil(() =>
        {
            drive.Steer();
            return drive.Completed || drive.Failed;
        }, 280);
        var at = drive.Bus.Transform.Position;
        output.WriteLine($"hill {level} at {framesPerSecond} frames a second: {drive.Manager.timer:0.0} s left, cones and van intact to {GameManager.parkinghealth:P0}, the bus at {at:0}");
        Assert.True(drive.Completed && !drive.Failed, $"the level did not complete; the bus stood at {at:0}");
        Assert.Equal(1f, GameManager.parkinghealth);
    }
}
