using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Level;

/// <summary>
/// The gameplay scene holds the world of the picked mode only, whether the Loading wait built it ahead on another
/// thread (as in the window) or it is built in the frame that loads it; and going from one mode to the other
/// through the Loading wait brings the other world.
/// </summary>
[Collection("ClassWide")]
public class GamePlayWorldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_mode_gets_its_own_world_and_not_the_other(bool builtAhead)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Director.PrepareInBackground = builtAhead;
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Bus, 2);
        store.SetInt(PrefKeys.Career, 6);
        store.SetInt(PrefKeys.HillDriving, 2);
        foreach (var (mode, world, other, level, bus) in new[]
                 {
                     (PrefKeys.ModeCareer, "World city", "World mountain", "CareerLevel6", "CareerBus"),
                     (PrefKeys.ModeHillDrive, "World mountain", "World city", "HillLevel2", "Bus2"),
                     (PrefKeys.ModeCareer, "World city", "World mountain", "CareerLevel6", "CareerBus"),
                 })
        {
            store.SetInt(PrefKeys.Mode, mode);
            LoadingScr.loadinteger = LoadingScr.GamePlay;
            host.LoadScene(SceneNames.Loading);
            host.StepSeconds(5.2);
            Assert.Equal(SceneNames.GamePlay, host.SceneName);
            host.Step();
            Assert.True(host.Get(world).ActiveInHierarchy, $"{world} is not up in mode {mode}");
            Assert.Null(host.Find(other));
            Assert.Null(host.Find(mode == PrefKeys.ModeCareer ? "HillDriveMode" : "CareerMode"));
            Assert.True(host.Get(level).ActiveInHierarchy, $"{level} is not up");
            Assert.True(host.Get(bus).ActiveInHierarchy, $"{bus} is not up");
            var manager = host.FindComponent<GameManager>()!;
            Assert.Empty(mode == PrefKeys.ModeCareer ? manager.hilldrivinglevels : manager.careerlevels);
        }
    }
}
