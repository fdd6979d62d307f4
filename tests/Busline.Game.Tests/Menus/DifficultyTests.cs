/*
 * Checks how a stored integer becomes a difficulty level and a countdown factor, first on a bare
 * in-memory store and then through the settings button of the menu. The steering assist lives both
 * in the static VehicleSettings and in the store, so the menu test sets both before opening the
 * menu and checks both after the click.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

[Collection("ClassWide")]
public class DifficultyTests
{
    [Theory]
    [InlineData(0, DifficultyLevel.Standard, 1.0)]     // never chosen
    [InlineData(1, DifficultyLevel.Relaxed, 1.5)]
    [InlineData(7, DifficultyLevel.Standard, 1.0)]     // a value no build writes
    [InlineData(-1, DifficultyLevel.Standard, 1.0)]
    public void The_stored_difficulty_gives_the_countdown_factor(int stored, DifficultyLevel difficulty, double factor)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Difficulty, stored);
        Assert.Equal(difficulty, Difficulty.Current(store));
        Assert.Equal(factor, Difficulty.CountdownFactor(store));
        // The overload that takes a level has to agree with the one that reads the store: a stored
        // 1 gives 1.5 by either route.
        Assert.Equal(factor, Difficulty.CountdownFactor(difficulty));
    }

    [Fact]
    public void The_settings_button_switches_to_Relaxed_with_the_assist_on_and_the_choice_is_kept()
    {
        using var f = new MenuFixture();
        // Off in the static and in the store, so neither starting value can satisfy the checks for
        // On below.
        VehicleSettings.SteeringAssist = false;
        f.Store.SetInt(PrefKeys.SteeringAssistOff, 1);
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("Standard", f.Host.LabelText("DifficultyButton Text"));

        f.Click("DifficultyButton");
        Assert.Equal("Relaxed", f.Host.LabelText("DifficultyButton Text"));
        Assert.Equal(DifficultyLevel.Relaxed, Difficulty.Current(f.Store));
        Assert.True(VehicleSettings.SteeringAssist);
        // The key holds the inverse of the setting, so 0 means the assist is on.
        Assert.Equal(0, f.Store.GetInt(PrefKeys.SteeringAssistOff));
        Assert.Equal("On", f.Host.LabelText("AssistButton Text"));

        // Shown again as chosen; back to Standard leaves the assist as it is.
        f.Open(SceneNames.MainMenu);
        f.Click("SettingsButton");
        Assert.Equal("Relaxed", f.Host.LabelText("DifficultyButton Text"));
        f.Click("DifficultyButton");
        Assert.Equal(DifficultyLevel.Standard, Difficulty.Current(f.Store));
        Assert.Equal("Standard", f.Host.LabelText("DifficultyButton Text"));
        Assert.True(VehicleSettings.SteeringAssist);
    }
}
