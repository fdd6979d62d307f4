using Busline.Engine.Input;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>
/// The window's close button: on the main menu it asks whether to quit, in place of whatever is shown, and No or
/// Esc brings that back; everywhere else the game quits at once.
/// </summary>
[Collection("ClassWide")]
public class WindowCloseTests
{
    /// <summary>How to reach a state of the main menu, and the panels it shows then.</summary>
    public static TheoryData<string, string[], string[]> MenuStates => new()
    {
        { "main panel", new string[0], new[] { "MainPanel" } },
        { "mode choice", new[] { "ModeButton" }, new[] { "ModeSelectionPanel" } },
        { "settings", new[] { "SettingsButton" }, new[] { "SettingPanel" } },
        { "keys screen", new[] { "SettingsButton", "ChangeKeysButton" }, new[] { "SettingPanel", "RemapPanel" } },
        { "steering choice", new[] { "SettingsButton", "SteeringButton" }, new[] { "SettingPanel", "ControlsPanel" } },
        { "change of driver", new[] { "PlayerCard" }, new[] { "ProfilePanel" } },
    };

    private static readonly string[] Panels = { "MainPanel", "ModeSelectionPanel", "SettingPanel", "RemapPanel", "ControlsPanel", "ProfilePanel" };

    private static void AssertShown(MenuFixture f, string[] shown)
    {
        foreach (var panel in Panels) Assert.True(f.Shown(panel) == shown.Contains(panel), $"{panel} shown: {f.Shown(panel)}");
    }

    [Theory]
    [MemberData(nameof(MenuStates))]
    public void On_the_main_menu_a_close_asks_first_and_No_or_Esc_brings_back_what_was_shown(string state, string[] clicks, string[] shown)
    {
        using var f = new MenuFixture(s => s.SetString(PrefKeys.Name, "Kofi"));
        f.OpenProfiledMenu();
        foreach (var button in clicks) f.Click(button);
        AssertShown(f, shown);

        f.Context.WindowClosing();
        f.Host.RunFrame();
        Assert.True(f.Shown("ExitPanel"), state);
        AssertShown(f, Array.Empty<string>());
        // A second close while the question is up keeps asking.
        f.Context.WindowClosing();
        f.Host.RunFrame();
        Assert.True(f.Shown("ExitPanel"));
        f.Key(Key.Escape);
        Assert.False(f.Shown("ExitPanel"));
        AssertShown(f, shown);

        f.Context.WindowClosing();
        f.Host.RunFrame();
        f.Click("NoButton");
        AssertShown(f, shown);
        Assert.False(f.Context.QuitRequested);

        f.Context.WindowClosing();
        f.Host.RunFrame();
        f.Click("YesButton");
        Assert.True(f.Context.QuitRequested);
    }

    [Fact]
    public void On_a_first_start_the_question_comes_over_the_new_profile_and_the_EXIT_button_still_comes_back_to_the_main_panel()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.MainMenu);
        AssertShown(f, new[] { "ProfilePanel" });
        f.Context.WindowClosing();
        f.Host.RunFrame();
        Assert.True(f.Shown("ExitPanel"));
        f.Click("NoButton");
        AssertShown(f, new[] { "ProfilePanel" });

        // The question the EXIT button brings up after a close was answered No goes back to the main panel.
        f.Click("pic2");
        f.Click("NameEntered");
        f.Host.TypeText("Ola");
        f.Click("OKButton");
        f.Click("ExitButton");
        f.Click("NoButton");
        AssertShown(f, new[] { "MainPanel" });
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.CarSelection)]
    [InlineData(SceneNames.GamePlay)]
    public void Elsewhere_a_close_quits_at_once(string scene)
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Open(scene);
        f.Context.WindowClosing();
        Assert.True(f.Context.QuitRequested);
    }

    [Fact]
    public void In_the_Loading_wait_after_START_a_close_quits_at_once()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("StartButton");
        Assert.True(f.WentToLoading);
        f.Host.RunFrame();
        f.Context.WindowClosing();
        Assert.True(f.Context.QuitRequested);
    }
}
