using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Presentation;

/// <summary>Each hill level's opening fly-over stays clear of the mountain it flies over.</summary>
[Collection("ClassWide")]
public class HillFlyOverTests
{
    [Fact]
    public void No_opening_fly_over_passes_through_the_ground()
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeHillDrive);
        host.LoadScene(SceneNames.GamePlay);
        var field = host.Scene.FindComponent<TerrainRenderer>(includeInactive: true)!.Field!;
        var levels = host.FindComponent<GameManager>()!.hilldrivinglevels;
        Assert.Equal(ContentCatalog.Current.Hill.Count, levels.Count);
        foreach (var level in levels)
        {
            var shot = level.GetComponentInChildren<CameraShot>(includeInactive: true)!;
            // Up to the last stretch, where the camera comes down behind the bus on the road.
            for (float t = 0; t < 0.75f; t += 0.01f)
            {
                var p = CameraShot.Sample(shot.Path, t);
                Assert.True(p.Y > field.HeightAt(p.X, p.Z) + 5f, $"{level.Name}'s fly-over is at {p}, {p.Y - field.HeightAt(p.X, p.Z):0.0} m above the ground");
            }
        }
    }
}
