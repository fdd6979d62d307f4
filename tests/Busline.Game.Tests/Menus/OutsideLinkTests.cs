/*
 * Checks how link buttons behave when the settings file gives them an address and when it does
 * not. Each test writes a temporary settings file, loads it after the fixture is made and before
 * the scene opens, then looks at the button, its child named after it with NotSet added, and the
 * recorded launches. GameSettings is static, so the file loaded last is the one in force.
 */
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

/// <summary>A link button whose page the settings leave empty says "not set" and opens nothing.</summary>
[Collection("ClassWide")]
public class OutsideLinkTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu, "MoreGamesButton", "StorePageUrl")]
    [InlineData(SceneNames.MainMenu, "RateButton", "MoreGamesUrl")]
    [InlineData(SceneNames.MainMenu, "PrivacyButton", "PrivacyPageUrl")]
    [InlineData(SceneNames.Splash, "Policy", "PrivacyPolicyUrl")]
    public void A_link_without_an_address_is_shown_as_not_set_and_opens_nothing(string scene, string button, string setField)
    {
        // Another page is set: the button goes by its own address alone.
        string file = Path.Combine(Directory.CreateTempSubdirectory("busline-settings-").FullName, "settings.json");
        File.WriteAllText(file, $$"""{ "{{setField}}": "https://example.net/page" }""");
        using var f = new MenuFixture();
        Assert.Null(GameSettings.Load(file));
        // The splash scene has to be registered first; the main menu needs a stored profile, or it
        // would open on the profile panel.
        if (scene == SceneNames.Splash) f.Context.Director.Register(SceneNames.Splash, SplashScene.Build);
        else f.Store.SetInt(PrefKeys.Profile, 1);
        f.Open(scene);

        Assert.False(f.Host.Get(button).GetComponent<Button>()!.Interactable);
        Assert.Equal(OutsideLink.NotSet, f.Host.LabelText(button + " NotSet"));
        // The disabled button is clicked all the same, since the launcher must stay empty even
        // then.
        f.Click(button);
        f.Host.Step();
        Assert.Empty(f.Launcher.Opened);
    }

    [Fact]
    public void A_link_with_an_address_has_no_not_set_mark()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("busline-settings-").FullName, "settings.json");
        File.WriteAllText(file, """{ "StorePageUrl": "https://example.net/store" }""");
        using var f = new MenuFixture();
        Assert.Null(GameSettings.Load(file));
        f.OpenProfiledMenu();
        Assert.True(f.Host.Get("RateButton").GetComponent<Button>()!.Interactable);
        // RateButton has its address and no mark; PrivacyButton, left without one, proves that the
        // mark is found under this name.
        Assert.Null(f.Host.Get("RateButton").FindChild("RateButton NotSet"));
        Assert.NotNull(f.Host.Get("PrivacyButton").FindChild("PrivacyButton NotSet"));
    }
}
