/*
 * Checks the level selection screen at two depths. The first class builds a bare LevelSelection
 * with made-up lock markers to pin the rule that turns stored unlock counts into visible locks.
 * The second opens the real scene through MenuFixture and follows clicks, keys and pad presses to
 * the stored level number and the loading target. In both, preferences must be written before the
 * scene loads, because the screen takes its state from them as it starts.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.menus;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>
/// Uses hand-made markers so that their starting state is known, which the real scene would not
/// allow for both cases.
/// </summary>
[Collection("ClassWide")]
public class LockMarkerRuleTests
{
    /// <summary>A level selection with four markers per list, all starting in the given state.</summary>
    private static (HeadlessHost Host, LevelSelection Selection) Build(bool markersStartShown, Action<IPreferenceStore> prepare)
    {
        var host = new HeadlessHost();
        prepare(host.Context.Store);
        // Filled in by the scene builder, which runs during LoadScene.
        LevelSelection? made = null;
        host.Register("Levels", s =>
        {
            var ls = s.CreateObject("LevelSelection").AddComponent<LevelSelection>();
            foreach (var list in new[] { ls.levlock1, ls.levlock2, ls.levlock3 })
                for (int j = 0; j < 4; j++)
                {
                    var marker = s.CreateObject("marker");
                    marker.SetActive(markersStartShown);
                    // The lists are complete before the first frame runs, so the component finds
                    // its markers when it starts.
                    list.Add(marker);
                }
            made = ls;
        });
        host.LoadScene("Levels");
        host.RunFrame();
        // The host is handed over still open; the caller disposes it.
        return (host, made!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]     // the list's length
    [InlineData(9)]     // beyond it
    [InlineData(-3)]
    public void Open_levels_lose_their_marker_the_first_locked_keeps_the_scenes_and_the_rest_show_it(int unlocked)
    {
        // Both starting states are needed to tell a marker that was left alone from one that was
        // set. With 1 unlocked, marker 0 is hidden, marker 1 keeps its starting state, and markers
        // 2 and 3 are shown.
        foreach (bool startShown in new[] { true, false })
        {
            var (host, ls) = Build(startShown, s => s.SetInt(PrefKeys.UnlockedCareer, unlocked));
            using (host)
            {
                for (int j = 0; j < 4; j++)
                {
                    // Counts of 4 and 9 hide all four markers and -3 shows all four, so counts
                    // outside the list must not cause an index error.
                    bool expected = j < unlocked ? false : j > unlocked ? true : startShown;
                    Assert.Equal(expected, ls.levlock1[j].ActiveSelf);
                }
            }
        }
    }

    [Theory]
    [InlineData(PrefKeys.ModeNone)]
    [InlineData(PrefKeys.ModeHillDrive)]
    [InlineData(PrefKeys.ModeCareer)]
    [InlineData(PrefKeys.ModeStunt)]
    [InlineData(7)]
    public void All_three_lists_are_refreshed_whatever_the_mode(int mode)
    {
        var (host, ls) = Build(true, s =>
        {
            s.SetInt(PrefKeys.Mode, mode);
            s.SetInt(PrefKeys.UnlockedCareer, 3);
            s.SetInt(PrefKeys.UnlockedHillDrive, 1);
            s.SetInt(PrefKeys.UnlockedStunt, 0);
        });
        using (host)
        {
            // Each list follows its own count: 3 hides the first three, 1 hides one and 0 hides
            // none. The marker at the count's index stays shown because it started that way.
            Assert.Equal(new[] { false, false, false, true }, Shown(ls.levlock1));
            Assert.Equal(new[] { false, true, true, true }, Shown(ls.levlock2));
            Assert.Equal(new[] { true, true, true, true }, Shown(ls.levlock3));
        }
    }

    /// <summary>
    /// Takes a snapshot in list order so that a whole row can be compared at once.
    /// </summary>
    private static bool[] Shown(List<SceneObject> markers)
    {
        var shown = new bool[markers.Count];
        for (int i = 0; i < shown.Length; i++) shown[i] = markers[i].ActiveSelf;
        return shown;
    }
}

[Collection("ClassWide")]
public class LevelSelectionScreenTests
{
    [Theory]
    [InlineData(PrefKeys.ModeNone, "HillDriveLevels")]
    [InlineData(PrefKeys.ModeHillDrive, "HillDriveLevels")]
    [InlineData(PrefKeys.ModeCareer, "CareerLevels")]
    [InlineData(PrefKeys.ModeStunt, "StuntLevels")]
    [InlineData(4, null)]
    public void The_stored_mode_shows_its_panel_only(int mode, string? panel)
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Mode, mode));
        f.Open(SceneNames.LevelSelection);
        // A null panel equals no name, so mode 4 expects all three to be hidden, while no mode at
        // all falls back to the hill drive panel.
        foreach (var p in new[] { "CareerLevels", "HillDriveLevels", "StuntLevels" }) Assert.Equal(p == panel, f.Shown(p));
        Assert.Equal(1, f.Ads.Count(AdKind.SmallBanner));
    }

    [Fact]
    public void Each_mode_has_one_button_and_one_marker_per_level_it_has()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.LevelSelection);
        var ls = f.Host.FindComponent<LevelSelection>()!;
        Assert.Equal(LevelCounts.Career, ls.levlock1.Count);
        Assert.Equal(LevelCounts.HillDrive, ls.levlock2.Count);
        Assert.Equal(LevelCounts.Stunt, ls.levlock3.Count);
        Assert.Equal(LevelCounts.Career, ls.levelButtonscareer.Count);
        Assert.Equal(LevelCounts.HillDrive, ls.levelButtonshill.Count);
        // Stunt buttons are counted by name: the last level's button must exist and the one after
        // it must not.
        Assert.NotNull(f.Host.Find("StuntLevel" + LevelCounts.Stunt));
        Assert.Null(f.Host.Find("StuntLevel" + (LevelCounts.Stunt + 1)));
    }

    [Fact]
    public void A_locked_level_shows_its_lock_and_does_nothing_by_mouse_keys_or_pad()
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
            // With one level unlocked, the second level's marker sits at index 1, the one the
            // refresh leaves as the scene made it, so the scene itself has to start it shown.
            s.SetInt(PrefKeys.UnlockedCareer, 1);
        });
        f.Open(SceneNames.LevelSelection);
        Assert.False(f.Shown("CareerLevel1 Lock"));
        Assert.True(f.Shown("CareerLevel2 Lock"));

        // Mouse, keyboard, pad and the host's direct press are all tried, since a lock that stops
        // one kind of input might miss another.
        f.Click("CareerLevel2");
        f.MoveFocusTo("CareerLevel2", () => f.Key(Key.Tab));
        f.Key(Key.Enter);
        f.Pad(GamepadButton.A);
        f.Host.PressButton("CareerLevel2");
        f.Host.Step();
        Assert.Equal(SceneNames.LevelSelection, f.Host.SceneName);
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Career));
        Assert.Equal(0, f.Ads.Count(AdKind.Interstitial));
        // A silent click sound is further proof that the button's action did not run.
        Assert.False(SoundManager.instance!.clickSound!.IsPlaying);
    }

    [Theory]
    [InlineData(PrefKeys.ModeCareer, "CareerLevel2", PrefKeys.Career, LoadingScr.GamePlay)]
    [InlineData(PrefKeys.ModeHillDrive, "HillLevel2", PrefKeys.HillDriving, LoadingScr.GamePlay)]
    [InlineData(PrefKeys.ModeStunt, "StuntLevel2", PrefKeys.Stunt, LoadingScr.GamePlay2)]
    public void An_open_level_stores_its_number_and_goes_to_its_gameplay_scene(int mode, string button, string levelKey, int target)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Mode, mode);
            // The counts cover three edges: 2 just opens level 2, 3 is more than enough, and 99
            // must do no harm.
            s.SetInt(PrefKeys.UnlockedCareer, 2);
            s.SetInt(PrefKeys.UnlockedHillDrive, 3);
            s.SetInt(PrefKeys.UnlockedStunt, 99);
        });
        f.Open(SceneNames.LevelSelection);
        Assert.False(f.Shown(button + " Lock"));
        f.Click(button);
        Assert.Equal(2, f.Store.GetInt(levelKey));
        // Career and hill drive share one gameplay scene, and stunts load the second.
        Assert.Equal(target, LoadingScr.loadinteger);
        Assert.Equal(1, f.Ads.Count(AdKind.Interstitial));
        Assert.True(f.WentToLoading);
    }

    [Fact]
    public void The_select_operations_store_the_number_they_are_given_unchecked()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.LevelSelection);
        // Nothing is unlocked in the store here, yet level 4 is stored. The lock is enforced at
        // the buttons, so code calling this method directly must check the level itself.
        f.Host.FindComponent<LevelSelection>()!.SelectCareerLevel(4);
        Assert.Equal(4, f.Store.GetInt(PrefKeys.Career));
        Assert.Equal(LoadingScr.GamePlay, LoadingScr.loadinteger);
    }

    [Fact]
    public void Back_goes_to_the_main_menu_without_an_advertisement_by_click_or_Esc()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.LevelSelection);
        f.Click("BackButton");
        Assert.Equal(LoadingScr.MainMenu, LoadingScr.loadinteger);
        Assert.True(f.WentToLoading);

        // Replaces the target left by the click, so the second half passes only if Escape sets it
        // again.
        LoadingScr.loadinteger = 99;
        f.Open(SceneNames.LevelSelection);
        f.Key(Key.Escape);
        Assert.Equal(LoadingScr.MainMenu, LoadingScr.loadinteger);
        Assert.True(f.WentToLoading);
        Assert.Equal(0, f.Ads.Count(AdKind.Interstitial));
    }

    [Fact]
    public void The_screen_starts_in_running_time_and_leaves_the_audio_pause_alone()
    {
        using var f = new MenuFixture();
        // Imitates arriving from a paused level. Opening the screen restores the clock but not the
        // audio, so unpausing the sound remains the job of whoever leaves the level.
        f.Context.Clock.TimeScale = LevelRun.PausedTimeScale;
        f.Context.Audio.Paused = true;
        f.Open(SceneNames.LevelSelection);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
        Assert.True(f.Context.Audio.Paused);
    }
}
