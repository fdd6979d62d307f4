using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Presentation;

/// <summary>What the HUD tells a player in a real level of each mode: the next instruction while driving, the mission on the pause panel.</summary>
[Collection("ClassWide")]
public class GuidanceHudTests
{
    public static TheoryData<int, string, int, string> Levels => new()
    {
        { PrefKeys.ModeCareer, PrefKeys.Career, 2, SceneNames.GamePlay },
        { PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 2, SceneNames.GamePlay },
        { PrefKeys.ModeStunt, PrefKeys.Stunt, 2, SceneNames.GamePlay2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Once_the_player_drives_the_line_gives_the_first_instruction_and_the_pause_panel_shows_the_mission(int mode, string key, int level, string scene)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(key, level);
        store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerButtons");
        var data = ContentCatalog.Current.Levels(mode switch { PrefKeys.ModeCareer => "career", PrefKeys.ModeStunt => "stunt", _ => "hill" })[level - 1].Level!;

        // The line shows with the driving controls: not over an opening (career, hill), from the first second without one.
        host.StepSeconds(1);
        Assert.Equal(host.Get("DrivingControls").ActiveInHierarchy, host.Get("Instruction plate").ActiveInHierarchy);
        host.StepSeconds(25);
        Assert.True(host.Get("Instruction plate").ActiveInHierarchy, "no instruction line while driving");
        string line = host.LabelText("InstructionText");
        Assert.Matches(@"^(Follow the road|Turn (left|right) (now|in \d+0 m)|Stop at the .+ on your (left|right)|Goal in \d+0 m)$", line);

        host.PressButton("PauseButton");
        Assert.True(host.Get("PausePanel").ActiveSelf);
        Assert.Equal(data.Mission, host.LabelText("PauseMissionText"));
    }
}
