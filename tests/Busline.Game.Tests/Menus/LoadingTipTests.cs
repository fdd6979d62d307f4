/*
 * Checks that the tip on the loading screen belongs to the mode and target scene being loaded.
 * Each visit starts a new headless host, stores the mode, sets the target in the static
 * LoadingScr.loadinteger and opens the loading scene; one step later the Tip label is compared
 * with the four lists in LoadingTip. The static target is shared by the whole process, so it has
 * to be set again before every load.
 */
using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>The loading screen's tip is one about the mode being loaded, never another mode's.</summary>
[Collection("ClassWide")]
public class LoadingTipTests
{
    [Theory]
    [InlineData(PrefKeys.ModeCareer, LoadingScr.LevelSelection, "career")]
    [InlineData(PrefKeys.ModeCareer, LoadingScr.GamePlay, "career")]
    [InlineData(PrefKeys.ModeHillDrive, LoadingScr.CarSelection, "hill")]
    [InlineData(PrefKeys.ModeHillDrive, LoadingScr.GamePlay, "hill")]
    [InlineData(PrefKeys.ModeNone, LoadingScr.LevelSelection, "hill")]       // a mode never chosen plays hill drive
    [InlineData(PrefKeys.ModeStunt, LoadingScr.LevelSelection, "stunt")]
    [InlineData(PrefKeys.ModeStunt, LoadingScr.GamePlay2, "stunt")]
    [InlineData(PrefKeys.ModeCareer, LoadingScr.GamePlay2, "stunt")]        // the stunt scene is the stunt park's
    [InlineData(PrefKeys.ModeCareer, LoadingScr.MainMenu, "general")]
    public void The_tip_comes_from_the_list_of_the_mode_being_loaded(int mode, int target, string list)
    {
        // The keys match the list names in the InlineData rows, so a new mode needs an entry here
        // as well as its rows.
        var lists = new Dictionary<string, string[]>
        {
            ["career"] = LoadingTip.Career, ["hill"] = LoadingTip.Hill, ["stunt"] = LoadingTip.Stunt, ["general"] = LoadingTip.General,
        };
        // Twelve separate visits give a tip that varies from visit to visit more chances to come
        // from a wrong list.
        for (int visit = 0; visit < 12; visit++)
        {
            using var host = new HeadlessHost(registerScenes: c =>
            {
                c.Director.Register(SceneNames.Loading, LoadingScene.Build);
                foreach (var name in new[] { SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.CarSelection, SceneNames.GamePlay, SceneNames.GamePlay2 })
                    c.Director.Register(name, _ => { });
            });
            host.Context.Store.SetInt(PrefKeys.Mode, mode);
            LoadingScr.loadinteger = target;
            host.LoadScene(SceneNames.Loading);
            host.Step();
            string tip = host.LabelText("Tip");
            Assert.Contains(tip, lists[list]);
            // This also requires the lists to share no text: one tip copied into two lists would
            // fail here.
            foreach (var (other, tips) in lists)
                if (other != list) Assert.DoesNotContain(tip, tips);
        }
    }
}
