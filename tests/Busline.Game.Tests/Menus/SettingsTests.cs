using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.menus;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

[Collection("ClassWide")]
public class GraphicsSettingsTests
{
    private static MenuFixture OpenSettings(int systemMb, int graphicsMb)
    {
        var f = new MenuFixture();
        f.Context.Device = new DeviceInfo(systemMb, graphicsMb);
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        return f;
    }

    [Theory]
    [InlineData(1536, 512, "MediumButton")]
    [InlineData(3072, -1, "HighButton")]
    [InlineData(4096, 256, "LowButton")]      // the lower class wins
    [InlineData(1024, -1, "LowButton")]
    [InlineData(-1, 0, "LowButton")]
    [InlineData(-1, 300, "MediumButton")]
    [InlineData(1500, 600, "MediumButton")]
    [InlineData(-1, 513, "HighButton")]
    [InlineData(2049, 4096, "HighButton")]
    [InlineData(-1, -1, null)]               // neither figure: nothing marked
    public void The_memory_figures_mark_one_quality_in_green_and_apply_none(int systemMb, int graphicsMb, string? marked)
    {
        using var f = OpenSettings(systemMb, graphicsMb);
        int levelBefore = f.Context.Quality.Level;
        foreach (var b in new[] { "LowButton", "MediumButton", "HighButton" })
            Assert.Equal(b == marked ? GraphicsSetings.Green : Color.White, f.Colour(b));
        Assert.Equal(levelBefore, f.Context.Quality.Level);
    }

    [Theory]
    [InlineData("LowButton", 0)]
    [InlineData("MediumButton", 3)]
    [InlineData("HighButton", 5)]
    public void A_quality_button_applies_its_level_and_takes_the_green_mark(string button, int level)
    {
        using var f = OpenSettings(8192, 2048);
        f.Click(button);
        Assert.Equal(level, f.Context.Quality.Level);
        foreach (var b in new[] { "LowButton", "MediumButton", "HighButton" })
            Assert.Equal(b == button ? GraphicsSetings.Green : GraphicsSetings.White, f.Colour(b));
    }

    [Fact]
    public void A_later_visit_shows_the_memory_mark_again_not_the_level_in_force()
    {
        using var f = OpenSettings(1536, -1);
        f.Click("HighButton");
        f.Click("SettingsBackButton");
        f.Open(SceneNames.MainMenu);
        f.Click("SettingsButton");
        Assert.Equal(5, f.Context.Quality.Level);
        Assert.Equal(GraphicsSetings.Green, f.Colour("MediumButton"));
        Assert.Equal(Color.White, f.Colour("HighButton"));
    }

    [Fact]
    public void The_music_switch_pauses_all_audio_from_the_next_frame_while_the_settings_are_up()
    {
        using var f = OpenSettings(8192, 2048);
        var sound = SoundManager.instance!;
        f.Host.Call<GraphicsSetings>(nameof(GraphicsSetings.Off));
        // The click is heard before the pause, which the next per-frame step applies.
        Assert.True(sound.clickSound!.IsAudible);
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Music));
        f.Host.RunFrame();
        Assert.True(f.Context.Audio.Paused);
        Assert.False(sound.clickSound.IsAudible);
        Assert.Equal(GraphicsSetings.Green, f.Colour("MusicOffButton"));
        Assert.Equal(GraphicsSetings.White, f.Colour("MusicOnButton"));

        // Something else unpausing is undone in the next frame while the panel stays up.
        f.Context.Audio.Paused = false;
        f.Host.RunFrame();
        Assert.True(f.Context.Audio.Paused);

        f.Click("MusicOnButton");
        Assert.False(f.Context.Audio.Paused);
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Music));
        Assert.Equal(GraphicsSetings.Green, f.Colour("MusicOnButton"));
        Assert.True(sound.menuSound!.IsAudible);
    }

    [Fact]
    public void A_music_value_other_than_0_or_1_changes_nothing()
    {
        using var f = OpenSettings(8192, 2048);
        f.Store.SetInt(PrefKeys.Music, 2);
        f.Context.Audio.Paused = true;
        f.Host.Step(3);
        Assert.True(f.Context.Audio.Paused);
    }
}

[Collection("ClassWide")]
public class SteeringChoiceTests
{
    [Theory]
    [InlineData("SteerButtons", MobileControlType.TouchButtons)]
    [InlineData("SteerTilt", MobileControlType.Tilt)]
    [InlineData("SteerWheel", MobileControlType.SteeringWheel)]
    public void At_the_start_of_driving_time_stands_until_a_control_is_chosen(string option, MobileControlType type)
    {
        using var f = new Level.LevelFixture();
        // A gameplay scene whose canvas comes after its level manager, as the gameplay builders make it.
        f.Host.Register("Driving", s =>
        {
            s.CreateObject("Manager").AddComponent<RunningTime>();
            ControlsPanel.Add(GameUi.Canvas(s));
        });
        VehicleSettings.MobileControlType = type == MobileControlType.Tilt ? MobileControlType.SteeringWheel : MobileControlType.Tilt;
        f.Host.LoadScene("Driving");
        f.Host.RunFrame();
        Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
        Assert.False(f.Context.Audio.Paused);

        f.Host.Click(option);
        Assert.Equal(type, VehicleSettings.MobileControlType);
        Assert.False(f.Host.Get(ControlsPanel.Name).ActiveSelf);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
    }

    [Fact]
    public void Each_choice_sets_running_time_whatever_it_was()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        var controls = f.Host.FindComponent<CONTROLS>()!;
        foreach (var op in new[] { nameof(CONTROLS.tilt), nameof(CONTROLS.steering), nameof(CONTROLS.buttons) })
        {
            f.Context.Clock.TimeScale = 0.25f;
            controls.CallOperation(op);
            Assert.Equal(1f, f.Context.Clock.TimeScale);
        }
        Assert.Equal(MobileControlType.TouchButtons, VehicleSettings.MobileControlType);
    }

    [Fact]
    public void The_settings_panel_opens_the_choice_and_Esc_keeps_the_steering_in_force()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("Buttons", f.Host.LabelText("SteeringCurrent"));
        f.Click("SteeringButton");
        Assert.True(f.Shown(ControlsPanel.Name));
        Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
        Assert.Equal(GraphicsSetings.Green, f.Colour("SteerButtons"));
        f.Click("SteerWheel");
        Assert.False(f.Shown(ControlsPanel.Name));
        Assert.True(f.Shown("SettingPanel"));
        Assert.Equal("Wheel", f.Host.LabelText("SteeringCurrent"));

        // Esc over the choice closes only the choice, keeping the wheel.
        f.Click("SteeringButton");
        f.Key(Key.Escape);
        Assert.False(f.Shown(ControlsPanel.Name));
        Assert.True(f.Shown("SettingPanel"));
        Assert.Equal(MobileControlType.SteeringWheel, VehicleSettings.MobileControlType);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
    }

    /// <summary>Sets running time when its scene starts, as a level manager does.</summary>
    private sealed class RunningTime : Component
    {
        protected override void Start() => Clock.TimeScale = 1f;
    }
}
