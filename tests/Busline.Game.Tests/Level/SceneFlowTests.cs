/*
 * Follows the player between scenes and through the pause panel, checking time scale, audio and
 * the surviving sound manager on the way. The static LoadingScr.loadinteger names the target, and
 * the Loading scene moves on to it after five seconds. LevelFixture holds the host and the two
 * level managers, and Manager2Or1 picks the one that belongs to the scene under test.
 */
using Busline.Engine.Core;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.Tests.Level;

[Collection("ClassWide")]
public class SceneFlowTests
{
    /// <summary>
    /// The last column is the music volume after arrival: 0.1 in a level, 1 in the menus.
    /// </summary>
    [Theory]
    [InlineData("Restart", PrefKeys.ModeCareer, "GamePlay", "GamePlay", 0.1f)]
    [InlineData("homebtn", PrefKeys.ModeCareer, "GamePlay", "MainMenu", 1f)]
    [InlineData("nextbtn", PrefKeys.ModeHillDrive, "GamePlay", "LevelSelection", 1f)]
    [InlineData("Restart", PrefKeys.ModeStunt, "GamePlay2", "GamePlay2", 0.1f)]
    [InlineData("homebtn", PrefKeys.ModeStunt, "GamePlay2", "MainMenu", 1f)]
    [InlineData("nextbtn", PrefKeys.ModeStunt, "GamePlay2", "LevelSelection", 1f)]
    public void Level_buttons_go_through_loading_for_five_seconds_to_their_scene(string button, int mode, string scene, string target, float musicVolume)
    {
        using var f = new LevelFixture();
        f.Play(mode, 1, scene);
        // The level is paused first, so that the checks after the button show that leaving it
        // restores both running time and sound.
        f.Manager2Or1(scene).CallOperation("PauseBtn");
        Assert.True(f.IsOn("pause"));
        f.Manager2Or1(scene).CallOperation(button);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
        Assert.False(f.Context.Audio.Paused);
        f.Host.Step();
        Assert.Equal("Loading", f.Host.SceneName);
        // With the step before it this makes about 4.92 s, just short of the wait; the 0.2 s that
        // follow carry it to about 5.12 s.
        f.Host.StepSeconds(4.9);
        Assert.Equal("Loading", f.Host.SceneName);
        f.Host.StepSeconds(0.2);
        Assert.Equal(target, f.Host.SceneName);
        f.Host.Step();
        Assert.Equal(musicVolume, SoundManager.instance!.menuSound!.Volume);
        Assert.True(SoundManager.instance.menuSound.IsPlaying);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_unknown_loading_target_stays_on_the_loading_scene(int target)
    {
        using var f = new LevelFixture();
        LoadingScr.loadinteger = target;
        f.Host.LoadScene("Loading");
        // Twice the normal wait, so a load that was merely late would show.
        f.Host.StepSeconds(10);
        Assert.Equal("Loading", f.Host.SceneName);
    }

    [Fact]
    public void Returning_to_a_scene_with_its_own_sound_manager_leaves_exactly_one_playing()
    {
        using var f = new LevelFixture();
        f.Host.LoadScene("MainMenu");
        f.Host.Step();
        var first = SoundManager.instance;
        var clickCount = 0;
        for (int i = 0; i < 3; i++)
        {
            // Goes to LevelSelection, MainMenu and LevelSelection again, so the main menu is
            // entered a second time while the first manager is still alive.
            LoadingScr.loadinteger = i % 2 == 0 ? LoadingScr.LevelSelection : LoadingScr.MainMenu;
            f.Host.LoadScene("Loading");
            f.Host.StepSeconds(5.2);
            f.Host.Step();
        }
        var managers = new List<SoundManager>();
        f.Host.Scene.GetComponents(managers);
        Assert.Single(managers);
        Assert.Same(first, SoundManager.instance);
        Assert.Same(first, managers[0]);
        first!.clickSoundPlay();
        Assert.True(first.clickSound!.IsPlaying);
        Assert.Equal(0, clickCount);
    }

    [Fact]
    public void Resume_returns_to_running_time_and_pause_asks_for_an_interstitial_each_time()
    {
        using var f = new LevelFixture();
        f.Play(PrefKeys.ModeCareer, 1);
        for (int i = 0; i < 3; i++)
        {
            f.Manager.PauseBtn();
            // Exact equality of the timer below holds only if nothing at all is added to it, even
            // over 3600 s.
            Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
            Assert.True(f.Context.Audio.Paused);
            double before = f.Manager.timer;
            f.Host.StepSeconds(3600);
            Assert.Equal(before, f.Manager.timer); // the clock stands still through an hour's pause
            f.Manager.Resumebtn();
            Assert.False(f.IsOn("pause"));
            Assert.Equal(1f, f.Context.Clock.TimeScale);
        }
        // Counted after three rounds of pause and resume, so it also shows that resuming asks for
        // none.
        Assert.Equal(3, f.Ads.Count(Busline.Engine.Platform.AdKind.Interstitial));
    }
}

internal static class FixtureExtensions
{
    /// <summary>
    /// Returns the common base type, which is enough because the callers reach the buttons by name
    /// through CallOperation.
    /// </summary>
    public static Component Manager2Or1(this LevelFixture f, string scene) =>
        scene == "GamePlay2" ? f.Manager2 : f.Manager;
}
