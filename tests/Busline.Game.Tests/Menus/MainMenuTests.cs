/*
 * Drives the main menu through MenuFixture as a player would, by mouse, keyboard and gamepad, and
 * reads the results from labels, panel visibility, stored preferences, recorded advertisements and
 * opened addresses. A test seeds the store through the fixture's constructor, opens a scene and
 * then presses things; opening the scene again on the same store stands for a later visit. Without
 * PrefKeys.Profile the menu starts on the profile panel, while OpenProfiledMenu sets that key and
 * lands on the main panel. The classes share one xUnit collection, which keeps them from running
 * in parallel, because LoadingScr.loadinteger, SoundManager.instance and GameSettings.Current are
 * static.
 */
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.menus;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>
/// Covers the making and changing of the driver profile: a first start resets cash and level
/// counters, while a later edit touches just the name and the avatar.
/// </summary>
[Collection("ClassWide")]
public class ProfileTests
{
    /// <summary>
    /// The seeded leftovers lie on both sides of the expected results, so an untouched or merely
    /// raised value would show: cash drops from 9999 to 500, the counter at 7 drops to 1 and the
    /// one at 0 rises to 1.
    /// </summary>
    [Fact]
    public void A_first_start_through_the_profile_stores_the_name_500_cash_and_every_counter_1_over_what_was_stored()
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Cash, 9999);
            s.SetInt(PrefKeys.UnlockedCareer, 7);
            s.SetInt(PrefKeys.UnlockedHillDrive, 0);
            s.SetInt(PrefKeys.UnlockedStunt, 4);
            s.SetInt(PrefKeys.UnlockedLegacy, 3);
        });
        f.Open(SceneNames.MainMenu);
        Assert.True(f.Shown("ProfilePanel"));
        Assert.True(f.Shown("ProfileTip1"));
        Assert.False(f.Shown("MainPanel"));

        // Choosing a face moves the guidance from the first tip to the second, and it is also what
        // later gives 2 under PrefKeys.Avatar.
        f.Click("pic2");
        Assert.False(f.Shown("ProfileTip1"));
        Assert.True(f.Shown("ProfileTip2"));
        f.Click("NameEntered");
        f.Host.TypeText("Ana Lía");
        f.Click("OKButton");

        var s = f.Store;
        Assert.Equal("Ana Lía", s.GetString(PrefKeys.Name));
        // The component's own Name must agree with the store, as well as the label checked further
        // down.
        Assert.Equal("Ana Lía", f.Host.FindComponent<MainMenuManager>()!.Name);
        Assert.Equal(500, s.GetInt(PrefKeys.Cash));
        foreach (var key in new[] { PrefKeys.UnlockedCareer, PrefKeys.UnlockedHillDrive, PrefKeys.UnlockedStunt, PrefKeys.UnlockedLegacy })
            Assert.Equal(1, s.GetInt(key));
        Assert.Equal(1, s.GetInt(PrefKeys.Profile));
        Assert.Equal(2, s.GetInt(PrefKeys.Avatar));
        Assert.False(f.Shown("ProfilePanel"));
        Assert.False(f.Shown("ProfileTip2"));
        Assert.True(f.Shown("MainPanel"));
        Assert.True(f.Shown("MainMenuTip1"));
        Assert.Equal("Ana Lía", f.Host.LabelText("NameMainMenu"));
        Assert.True(f.Shown("MainMenuAvatar2"));
    }

    /// <summary>
    /// Walks through the refusals in order. With face and name both missing, the face is reported
    /// first; once a face is chosen, the name is what is asked for, and Profile stays 0 until both
    /// are there.
    /// </summary>
    [Fact]
    public void OK_without_a_face_or_a_name_says_what_is_missing_and_waits()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        f.Click("OKButton");
        Assert.Equal(MainMenuManager.MissingFace, f.Host.LabelText("ProfileProblem"));
        Assert.True(f.Shown("ProfilePanel"));
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Profile));
        f.Click("pic2");
        // Choosing a face clears the old message at once, without another press of OK.
        Assert.Equal("", f.Host.LabelText("ProfileProblem"));
        f.Click("NameEntered");
        // A name of nothing but spaces counts as missing. Enter in the field submits just as
        // OKButton does, which is why the message appears without a click.
        f.Host.TypeText("   ");
        f.Key(Key.Enter);
        Assert.Equal(MainMenuManager.MissingName, f.Host.LabelText("ProfileProblem"));
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Profile));
        f.Click("NameEntered");
        // Spaces around the name are cut before storing, so whatever blanks the field still holds,
        // the result is Ola.
        f.Host.TypeText(" Ola ");
        f.Click("OKButton");
        Assert.Equal("Ola", f.Store.GetString(PrefKeys.Name));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Profile));
        Assert.True(f.Shown("MainPanel"));
    }

    /// <summary>
    /// Edits an existing driver twice, first cancelled and then confirmed. Cash of 2750 and career
    /// level 3 must survive, which separates this path from the first start, where the same
    /// OKButton writes 500 and 1.
    /// </summary>
    [Fact]
    public void The_driver_can_be_changed_later_from_the_card_keeping_cash_and_levels_and_a_long_name_shrinks_to_fit()
    {
        using var f = new MenuFixture(s =>
        {
            s.SetString(PrefKeys.Name, "Kofi");
            s.SetInt(PrefKeys.Avatar, 4);
            s.SetInt(PrefKeys.Cash, 2750);
            s.SetInt(PrefKeys.UnlockedCareer, 3);
        });
        f.OpenProfiledMenu();
        Assert.True(f.Host.Get("NameMainMenu").GetComponent<Label>()!.ShrinkToFit);
        f.Click("PlayerCard");
        Assert.True(f.Shown("ProfilePanel"));
        // The same panel serves both uses; on an edit it carries another title and comes filled
        // with the stored name and the highlighted face.
        Assert.Equal(MainMenuManager.EditDriverTitle, f.Host.LabelText("ProfileTitle"));
        Assert.Equal("Kofi", f.Host.LabelText("NameEntered"));
        Assert.Equal(MainMenuManager.Yellow, f.Colour("pic4"));

        // Esc leaves the change untaken.
        f.Key(Key.Escape);
        Assert.True(f.Shown("MainPanel"));
        Assert.Equal("Kofi", f.Store.GetString(PrefKeys.Name));

        f.Click("PlayerCard");
        f.Click("pic5");
        f.Click("NameEntered");
        // End puts the caret behind the loaded text, so the typing extends it: Kofi plus wadwo
        // Mensah gives Kofiwadwo Mensah.
        f.Key(Key.End);
        f.Host.TypeText("wadwo Mensah");
        f.Click("OKButton");
        Assert.Equal("Kofiwadwo Mensah", f.Store.GetString(PrefKeys.Name));
        Assert.Equal(5, f.Store.GetInt(PrefKeys.Avatar));
        Assert.Equal(2750, f.Store.GetInt(PrefKeys.Cash));
        Assert.Equal(3, f.Store.GetInt(PrefKeys.UnlockedCareer));
        Assert.Equal("Kofiwadwo Mensah", f.Host.LabelText("NameMainMenu"));
        Assert.True(f.Shown("MainMenuAvatar5"));
    }

    /// <summary>
    /// Two states are kept apart here: whether an avatar object is switched on, and whether its
    /// image is drawn. Picking 3 and then 1 leaves both objects on, but just picture 1 is drawn,
    /// and a new load switches on number 1 alone.
    /// </summary>
    [Fact]
    public void Changing_the_avatar_moves_the_highlight_and_leaves_earlier_pictures_on_until_the_next_load()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        f.Click("pic3");
        f.Click("pic1");
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Avatar));
        Assert.Equal(MainMenuManager.Yellow, f.Colour("pic1"));
        // Each earlier highlight has to go back to white, including that of pic3, which was yellow
        // one click before.
        foreach (var other in new[] { "pic2", "pic3", "pic4", "pic5" }) Assert.Equal(MainMenuManager.White, f.Colour(other));
        f.Click("NameEntered");
        f.Host.TypeText("Ola");
        f.Click("OKButton");
        foreach (int n in new[] { 1, 3 }) Assert.True(f.Shown("MainMenuAvatar" + n));
        // Only the chosen one is drawn, though the others stay switched on.
        Assert.True(f.Host.Get("MainMenuAvatar1").GetComponent<Image>()!.IsShown);
        Assert.False(f.Host.Get("MainMenuAvatar3").GetComponent<Image>()!.IsShown);

        f.Open(SceneNames.MainMenu);
        // The count starts at 0 because there is a MainMenuAvatar0 object as well, and it too must
        // be off once a face is stored.
        for (int n = 0; n <= 5; n++) Assert.Equal(n == 1, f.Shown("MainMenuAvatar" + n));
    }

    [Fact]
    public void With_a_profile_every_tip_and_the_profile_panel_are_hidden_at_once()
    {
        using var f = new MenuFixture(s => s.SetString(PrefKeys.Name, "Kofi"));
        f.OpenProfiledMenu();
        // ActiveSelf is read instead of Shown because a hidden parent would make Shown false for
        // its children too; here each object has to be switched off itself.
        foreach (var hidden in new[] { "ProfilePanel", "ProfileTip1", "ProfileTip2", "MainMenuTip1", "MainMenuTip2", "MainMenuTip3" })
            Assert.False(f.Host.Get(hidden).ActiveSelf, hidden);
        Assert.True(f.Shown("MainPanel"));
        Assert.Equal("Kofi", f.Host.LabelText("NameMainMenu"));
        // Opening the menu with a profile asks for the small banner exactly once.
        Assert.Equal(1, f.Ads.Count(AdKind.SmallBanner));
    }
}

/// <summary>
/// Follows the tips on the way to a mode. The store remembers which were shown: Tip1 is set when
/// MainMenuTip2 appears, and Tip2 when MainMenuTip3 appears.
/// </summary>
[Collection("ClassWide")]
public class TutorialTipTests
{
    /// <summary>
    /// Uses up both tips on the first pass, then goes the same way again within the visit and after
    /// a reload. The store outlives the scene, so the tips stay away.
    /// </summary>
    [Fact]
    public void The_mode_tips_show_once_per_installation_across_scene_loads()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        f.Click("pic1");
        f.Click("NameEntered");
        f.Host.TypeText("Ola");
        f.Click("OKButton");
        f.Click("ModeButton");
        // Both halves must be false: the tip may be neither visible nor merely covered by a hidden
        // parent.
        Assert.False(f.Shown("MainMenuTip1") || f.Host.Get("MainMenuTip1").ActiveSelf);
        Assert.True(f.Shown("MainMenuTip2"));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Tip1));
        f.Click("HillDriveButton");
        Assert.False(f.Host.Get("MainMenuTip2").ActiveSelf);
        Assert.True(f.Shown("MainMenuTip3"));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Tip2));

        // The second opening of the mode choice, in this visit and the next, shows no tip.
        f.Click("ModeButton");
        Assert.False(f.Shown("MainMenuTip2"));
        f.Open(SceneNames.MainMenu);
        f.Click("ModeButton");
        Assert.False(f.Shown("MainMenuTip2"));
        // Career can show MainMenuTip3 too, as the next test proves, but choosing hill drive has
        // already used it up.
        f.Click("CareerButton");
        Assert.False(f.Shown("MainMenuTip3"));
    }

    /// <summary>
    /// Going through stunt must not use up the tip: Tip2 stays 0, so the first choice of career
    /// afterwards still shows MainMenuTip3.
    /// </summary>
    [Fact]
    public void Stunt_shows_no_tip_and_leaves_the_career_tip_for_later()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("ModeButton");
        f.Click("StuntButton");
        Assert.Equal(PrefKeys.ModeStunt, f.Store.GetInt(PrefKeys.Mode));
        Assert.False(f.Shown("MainMenuTip3"));
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Tip2));
        f.Click("ModeButton");
        f.Click("CareerButton");
        Assert.True(f.Shown("MainMenuTip3"));
    }
}

/// <summary>
/// Covers what the stored mode does in the menu: the colours of its cards, the name by the mode
/// button, the scene START leads to, and the advertisements and links around them.
/// </summary>
[Collection("ClassWide")]
public class ModeAndStartTests
{
    /// <summary>
    /// A mode that was never chosen is marked like hill drive, so both rows expect the same
    /// colours.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeNone, false, true)]
    [InlineData(PrefKeys.ModeHillDrive, false, true)]
    [InlineData(PrefKeys.ModeCareer, true, false)]
    public void The_mode_code_highlights_its_button(int mode, bool careerYellow, bool hillYellow)
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Mode, mode));
        f.OpenProfiledMenu();
        Assert.Equal(careerYellow ? MainMenuManager.Yellow : MainMenuManager.White, f.Colour("CareerButton"));
        Assert.Equal(hillYellow ? MainMenuManager.Yellow : MainMenuManager.White, f.Colour("HillDriveButton"));
    }

    /// <summary>
    /// The first part reads the name from each stored mode; the second changes the mode inside one
    /// visit and expects the name to follow without a reload.
    /// </summary>
    [Fact]
    public void The_mode_button_names_the_mode_that_START_plays_and_follows_a_new_choice()
    {
        var stored = new[] { (PrefKeys.ModeNone, "HILL DRIVE"), (PrefKeys.ModeHillDrive, "HILL DRIVE"), (PrefKeys.ModeCareer, "CAREER"), (PrefKeys.ModeStunt, "STUNT") };
        foreach (var (mode, name) in stored)
        {
            using var f = new MenuFixture(s => s.SetInt(PrefKeys.Mode, mode));
            f.OpenProfiledMenu();
            Assert.Equal(name, f.Host.LabelText("ModeChosen"));
            Assert.True(f.Host.Get("ModeChosen").GetComponent<Label>()!.IsShown);
        }

        using var g = new MenuFixture(s => s.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer));
        g.OpenProfiledMenu();
        // The menu starts in career and the cards are taken in an order that makes every click a
        // real change, with career last. Choosing a card returns to the main panel, so the mode
        // choice has to be opened again each time.
        foreach (var (card, name) in new[] { ("StuntButton", "STUNT"), ("HillDriveButton", "HILL DRIVE"), ("CareerButton", "CAREER") })
        {
            g.Click("ModeButton");
            g.Click(card);
            Assert.True(g.Shown("MainPanel"));
            Assert.Equal(name, g.Host.LabelText("ModeChosen"));
        }
    }

    /// <summary>
    /// Choosing stunt recolours neither card within the visit: career stays yellow from the load.
    /// After a reload with stunt stored, both cards show MenuArt.CardColor, which is what tells the
    /// two situations apart.
    /// </summary>
    [Fact]
    public void Stunt_leaves_the_mode_colours_as_they_were()
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer));
        f.OpenProfiledMenu();
        f.Click("ModeButton");
        f.Click("StuntButton");
        // The extra frames would expose a colour change that comes with a later update instead of
        // with the click.
        f.Host.Step(3);
        Assert.Equal(MainMenuManager.Yellow, f.Colour("CareerButton"));
        Assert.Equal(MainMenuManager.White, f.Colour("HillDriveButton"));
        // A fresh visit with mode 3 keeps the scene's own colours.
        f.Open(SceneNames.MainMenu);
        Assert.Equal(MenuArt.CardColor, f.Colour("CareerButton"));
        Assert.Equal(MenuArt.CardColor, f.Colour("HillDriveButton"));
    }

    /// <summary>
    /// Just a stored hill drive goes to bus selection. ModeNone goes to level selection, although
    /// its name and highlight in the menu are those of hill drive.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeNone, LoadingScr.LevelSelection, SceneNames.LevelSelection)]
    [InlineData(PrefKeys.ModeHillDrive, LoadingScr.CarSelection, SceneNames.CarSelection)]
    [InlineData(PrefKeys.ModeCareer, LoadingScr.LevelSelection, SceneNames.LevelSelection)]
    [InlineData(PrefKeys.ModeStunt, LoadingScr.LevelSelection, SceneNames.LevelSelection)]
    public void Start_goes_to_bus_selection_only_in_hill_drive(int mode, int target, string arrival)
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Mode, mode));
        f.OpenProfiledMenu();
        f.Click("StartButton");
        Assert.Equal(target, LoadingScr.loadinteger);
        // The click also runs the following frame, and the requested scene opens at its end, so
        // the loading scene is already current here.
        Assert.True(f.WentToLoading);
        Assert.Equal(1, f.Ads.Count(AdKind.Interstitial));
        // The fixture's loading scene holds the LoadingScr router; 5.1 seconds of stepping are
        // enough for it to pass on to the scene that loadinteger names.
        f.Host.StepSeconds(5.1);
        Assert.Equal(arrival, f.Host.SceneName);
    }

    /// <summary>
    /// Two rounds must give two requests of each kind: opening the mode choice asks for
    /// Interstitial and opening the exit panel for SecondInterstitial. A request made just once per
    /// visit would stop at 1.
    /// </summary>
    [Fact]
    public void Every_opening_of_the_mode_choice_and_the_exit_panel_asks_for_its_advertisement()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        for (int i = 0; i < 2; i++)
        {
            f.Click("ModeButton");
            f.Click("ModeBackButton");
            f.Click("ExitButton");
            f.Click("NoButton");
        }
        // The counts are read before the exit panel is opened a third time for the Yes button.
        Assert.Equal(2, f.Ads.Count(AdKind.Interstitial));
        Assert.Equal(2, f.Ads.Count(AdKind.SecondInterstitial));
        Assert.True(f.Shown("MainPanel"));
        Assert.False(f.Context.QuitRequested);
        f.Click("ExitButton");
        f.Click("YesButton");
        Assert.True(f.Context.QuitRequested);
    }

    /// <summary>
    /// Each link must open its own address, so the three settings differ and the recorded list is
    /// compared in click order.
    /// </summary>
    [Fact]
    public void The_three_links_open_their_pages_and_every_menu_button_clicks()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("busline-settings-").FullName, "settings.json");
        File.WriteAllText(file, """{ "MoreGamesUrl": "https://example.net/more", "StorePageUrl": "https://example.net/store", "PrivacyPolicyUrl": "https://example.net/privacy" }""");
        using var f = new MenuFixture();
        // A null result is what the test takes for a settings file that was read. The load comes
        // after the fixture and before the menu opens.
        Assert.Null(GameSettings.Load(file));
        f.OpenProfiledMenu();
        var click = SoundManager.instance!.clickSound!;
        f.Click("MoreGamesButton");
        f.Click("RateButton");
        f.Click("PrivacyButton");
        var settings = GameSettings.Current;
        Assert.Equal(new[] { settings.MoreGamesUrl, settings.StorePageUrl, settings.PrivacyPolicyUrl }, f.Launcher.Opened);
        Assert.True(click.IsPlaying);
    }
}

/// <summary>
/// Shows that the menus can be used without a mouse, by following where the focus goes after each
/// key or pad press.
/// </summary>
[Collection("ClassWide")]
public class MainMenuKeysTests
{
    /// <summary>
    /// Two steps right from pic1 reach pic3, so Enter stores avatar 3. Down then leads to the name
    /// field, where typing works without a click and Enter finishes the profile.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_makes_the_profile_and_walks_the_panels()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        f.Key(Key.Tab);
        Assert.Equal("pic1", f.Focused);
        f.Key(Key.Right);
        f.Key(Key.Right);
        f.Key(Key.Enter);
        Assert.Equal(3, f.Store.GetInt(PrefKeys.Avatar));
        f.Key(Key.Down);
        Assert.Equal("NameEntered", f.Focused);
        f.Host.TypeText("Mo");
        f.Key(Key.Enter);
        Assert.Equal("Mo", f.Store.GetString(PrefKeys.Name));
        Assert.True(f.Shown("MainPanel"));

        // Esc on the main panel asks about leaving; Esc again says no.
        f.Key(Key.Escape);
        Assert.True(f.Shown("ExitPanel"));
        f.Key(Key.Escape);
        Assert.False(f.Shown("ExitPanel"));
        Assert.True(f.Shown("MainPanel"));
        Assert.False(f.Context.QuitRequested);

        // Settings by Tab and Enter, then back by Esc.
        f.MoveFocusTo("SettingsButton", () => f.Key(Key.Tab));
        f.Key(Key.Enter);
        Assert.True(f.Shown("SettingPanel"));
        // An opened panel takes the focus to its first choice, so the keyboard can go on from
        // there.
        Assert.Equal("LowButton", f.Focused);
        f.Key(Key.Escape);
        Assert.True(f.Shown("MainPanel"));
    }

    /// <summary>
    /// With a text field in focus, Esc is spent on releasing it, and the panel behind stays open.
    /// </summary>
    [Fact]
    public void Esc_in_the_name_field_only_lets_go_of_the_field()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        f.Click("NameEntered");
        f.Key(Key.Escape);
        Assert.Null(f.Focused);
        Assert.True(f.Shown("ProfilePanel"));
    }

    /// <summary>
    /// The pad's A acts as Enter does and B as going back. No mode is stored, and the choice opens
    /// with the focus on CareerButton.
    /// </summary>
    [Fact]
    public void A_gamepad_alone_chooses_a_mode_and_starts()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.MoveFocusTo("ModeButton", () => f.Pad(GamepadButton.DPadUp));
        f.Pad(GamepadButton.A);
        Assert.True(f.Shown("ModeSelectionPanel"));
        Assert.Equal("CareerButton", f.Focused);
        f.Pad(GamepadButton.B);
        Assert.True(f.Shown("MainPanel"));
        f.Click("ModeButton");
        // Pad presses and releases the button over two frames, so each call is one step; two steps
        // right of CareerButton is HillDriveButton.
        f.Pad(GamepadButton.DPadRight);
        f.Pad(GamepadButton.DPadRight);
        Assert.Equal("HillDriveButton", f.Focused);
        f.Pad(GamepadButton.A);
        Assert.Equal(PrefKeys.ModeHillDrive, f.Store.GetInt(PrefKeys.Mode));
        f.MoveFocusTo("StartButton", () => f.Pad(GamepadButton.DPadDown));
        f.Pad(GamepadButton.A);
        // Hill drive was chosen just before, so START must aim at bus selection.
        Assert.Equal(LoadingScr.CarSelection, LoadingScr.loadinteger);
    }
}

/// <summary>
/// The splash notice reads PrivacyPageUrl, while the menu's privacy button reads PrivacyPolicyUrl.
/// Giving the two different addresses makes a mix-up visible in the launcher's list.
/// </summary>
[Collection("ClassWide")]
public class SplashNoticeTests
{
    [Fact]
    public void The_privacy_notice_link_opens_its_own_address_not_the_menus()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("busline-settings-").FullName, "settings.json");
        File.WriteAllText(file, """{ "PrivacyPolicyUrl": "https://menu.example.org/privacy", "PrivacyPageUrl": "https://notice.example.org/page" }""");
        // The fixture starts from program start, so the settings are read after it.
        using var f = new MenuFixture();
        Assert.Null(GameSettings.Load(file));
        f.Context.Director.Register(SceneNames.Splash, SplashScene.Build);
        f.Open(SceneNames.Splash);
        f.Click("Policy");
        f.Host.Step();
        Assert.Contains("https://notice.example.org/page", f.Launcher.Opened);
        Assert.DoesNotContain("https://menu.example.org/privacy", f.Launcher.Opened);
    }
}
