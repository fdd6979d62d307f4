/*
 * Covers the settings panels, in the menu and over a paused level, together with the way choices
 * are stored and read back. Most tests follow one pattern: change a setting through the panel,
 * check the live value and the store, upset the live value, then call StoredSettings.Apply or
 * ApplyQuality, often on a new GameContext over the same store, to play the next start.
 * VehicleSettings is static and outlives any context, so tests set it on purpose before they rely
 * on it, and the shared xUnit collection keeps the classes from running at the same time.
 */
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

/// <summary>
/// Covers the quality level, chosen from the machine's memory at a first start and by the player
/// afterwards, and the music switch.
/// </summary>
[Collection("ClassWide")]
public class GraphicsSettingsTests
{
    /// <summary>
    /// The order matters: the fixture's constructor puts in a device of its own, so the figures are
    /// replaced afterwards, ApplyQuality then picks from them, and the menu opens last to mark the
    /// level in force. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture OpenSettings(int systemMb, int graphicsMb)
    {
        var f = new MenuFixture();
        f.Context.Device = new DeviceInfo(systemMb, graphicsMb);
        StoredSettings.ApplyQuality(f.Context);
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        return f;
    }

    private static readonly string[] QualityButtons = { "LowButton", "MediumButton", "HighButton" };

    /// <summary>
    /// A figure of -1 is left out of the choice, and with two figures the lower class decides: 4096
    /// of system memory alone would not give low, but 256 of graphics memory pulls it to level 0. A
    /// graphics figure of 0 is a real value and gives low, unlike -1.
    /// </summary>
    [Theory]
    [InlineData(1536, 512, "MediumButton", 3)]
    [InlineData(3072, -1, "HighButton", 5)]
    [InlineData(4096, 256, "LowButton", 0)]      // the lower class wins
    [InlineData(1024, -1, "LowButton", 0)]
    [InlineData(-1, 0, "LowButton", 0)]
    [InlineData(-1, 300, "MediumButton", 3)]
    [InlineData(-1, 513, "HighButton", 5)]
    [InlineData(-1, -1, "MediumButton", 3)]     // neither figure: medium
    public void At_the_first_start_the_level_that_suits_the_memory_is_applied_stored_and_marked(int systemMb, int graphicsMb, string marked, int level)
    {
        using var f = OpenSettings(systemMb, graphicsMb);
        Assert.Equal(level, f.Context.Quality.Level);
        // The store holds the level plus one. An unset key reads 0, so level 0, kept as 1, can be
        // told from no choice at all.
        Assert.Equal(level + 1, f.Store.GetInt(PrefKeys.Quality));
        foreach (var b in QualityButtons) Assert.Equal(b == marked ? GraphicsSetings.Green : Color.White, f.Colour(b));
    }

    /// <summary>
    /// Begins on a medium machine, presses a button and then plays a later start on one with far
    /// more memory, where the stored choice has to win over the hardware.
    /// </summary>
    [Theory]
    [InlineData("LowButton", 0)]
    [InlineData("MediumButton", 3)]
    [InlineData("HighButton", 5)]
    public void A_quality_button_applies_stores_and_marks_its_level_which_the_next_start_keeps(string button, int level)
    {
        using var f = OpenSettings(1536, 512);
        f.Click(button);
        Assert.Equal(level, f.Context.Quality.Level);
        foreach (var b in QualityButtons) Assert.Equal(b == button ? GraphicsSetings.Green : GraphicsSetings.White, f.Colour(b));

        // A later start on bigger hardware keeps the player's choice, and the panel marks it.
        f.Context.Device = new DeviceInfo(16384, 8192);
        // Level 1 belongs to none of the three buttons, so the next check passes just if
        // ApplyQuality brings the stored level back.
        f.Context.Quality.Level = 1;
        StoredSettings.ApplyQuality(f.Context);
        Assert.Equal(level, f.Context.Quality.Level);
        f.Open(SceneNames.MainMenu);
        f.Click("SettingsButton");
        Assert.Equal(GraphicsSetings.Green, f.Colour(button));
    }

    /// <summary>
    /// The buttons stand for levels 0, 3 and 5. Level 1 is one step from low and two from medium,
    /// and level 2 the other way round; level 4 is one step from both medium and high, and the tie
    /// goes to high.
    /// </summary>
    [Theory]
    [InlineData(1, "LowButton")]
    [InlineData(2, "MediumButton")]
    [InlineData(4, "HighButton")]
    public void A_level_given_on_the_command_line_is_marked_by_its_nearest_button(int level, string marked)
    {
        using var f = new MenuFixture();
        f.Context.Quality.Level = level;
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        foreach (var b in QualityButtons) Assert.Equal(b == marked ? GraphicsSetings.Green : Color.White, f.Colour(b));
    }

    /// <summary>
    /// The switch is stored as 1 for off and 0 for on, so a player who never touched it has music.
    /// </summary>
    [Fact]
    public void The_music_switch_silences_the_music_but_not_the_effects_and_holds_in_a_level()
    {
        using var f = OpenSettings(8192, 2048);
        var sound = SoundManager.instance!;
        f.Click("MusicOffButton");
        Assert.Equal(1, f.Store.GetInt(PrefKeys.Music));
        Assert.Equal(0f, f.Context.Audio.MusicVolume);
        // Silence must come from the music volume alone; pausing the audio would stop the effects
        // too.
        Assert.False(f.Context.Audio.Paused);
        Assert.Equal(0f, f.Context.Audio.Gain(sound.menuSound!));
        // The click sound is started first, so that its gain is read while it plays.
        sound.clickSoundPlay();
        Assert.True(f.Context.Audio.Gain(sound.clickSound!) > 0);
        Assert.Equal(GraphicsSetings.Green, f.Colour("MusicOffButton"));
        Assert.Equal(GraphicsSetings.White, f.Colour("MusicOnButton"));

        // A new start reads the switch back.
        f.Context.Audio.MusicVolume = 1f;
        StoredSettings.Apply(f.Context);
        Assert.Equal(0f, f.Context.Audio.MusicVolume);

        f.Click("MusicOnButton");
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Music));
        Assert.Equal(1f, f.Context.Audio.MusicVolume);
        Assert.Equal(GraphicsSetings.Green, f.Colour("MusicOnButton"));
    }
}

/// <summary>
/// Covers the settings that StoredSettings.Apply restores: volumes, display, steering and on-screen
/// controls, and what it does with stored values out of range.
/// </summary>
[Collection("ClassWide")]
public class StoredSettingsTests
{
    /// <summary>
    /// One press is worth 10 points: three presses take 100 to 70, and twelve would reach -20 but
    /// stop at 0. A press upwards at 100 changes nothing.
    /// </summary>
    [Fact]
    public void Volume_steps_stop_at_0_and_100_apply_at_once_and_come_back_at_the_next_start()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("100%", f.Host.LabelText("MusicVolumeValue"));
        f.Click("MusicVolumeMore");
        Assert.Equal("100%", f.Host.LabelText("MusicVolumeValue"));
        for (int i = 0; i < 3; i++) f.Click("MusicVolumeLess");
        Assert.Equal("70%", f.Host.LabelText("MusicVolumeValue"));
        // Compared to three decimals, because 0.7 has no exact float form.
        Assert.Equal(0.7f, f.Context.Audio.MusicVolume, 3);
        for (int i = 0; i < 12; i++) f.Click("EffectsVolumeLess");
        Assert.Equal("0%", f.Host.LabelText("EffectsVolumeValue"));
        Assert.Equal(0f, f.Context.Audio.EffectsVolume);

        // Both live volumes are put back to full, so the figures that follow can come just from
        // the store.
        f.Context.Audio.MusicVolume = 1f;
        f.Context.Audio.EffectsVolume = 1f;
        StoredSettings.Apply(f.Context);
        Assert.Equal(0.7f, f.Context.Audio.MusicVolume, 3);
        Assert.Equal(0f, f.Context.Audio.EffectsVolume);
    }

    /// <summary>
    /// Checks the labels and the live display together, then the same five values in a new context.
    /// </summary>
    [Fact]
    public void Window_mode_resolution_vsync_and_frame_cap_change_the_display_and_are_read_back_at_the_next_start()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("Window", f.Host.LabelText("WindowModeValue"));
        Assert.Equal("1280 x 720", f.Host.LabelText("ResolutionValue"));
        Assert.Equal("Display rate", f.Host.LabelText("FrameCapValue"));
        // Starting from a 1280 x 720 window, two steps up reach 1600 x 900. One step down from the
        // display rate is No cap, which the display holds as a frame cap of 0.
        f.Click("WindowModeMore");
        f.Click("ResolutionMore");
        f.Click("ResolutionMore");
        f.Click("VSyncButton");
        f.Click("FrameCapLess");
        Assert.Equal("Fullscreen", f.Host.LabelText("WindowModeValue"));
        Assert.Equal("1600 x 900", f.Host.LabelText("ResolutionValue"));
        Assert.Equal("Off", f.Host.LabelText("VSyncButton Text"));
        Assert.Equal("No cap", f.Host.LabelText("FrameCapValue"));
        var display = f.Context.Display;
        Assert.Equal((WindowMode.Fullscreen, 1600, 900, false, 0), (display.Mode, display.Width, display.Height, display.VSync, display.FrameCap));

        // A new context over the old store has none of the live values, so what it shows after
        // Apply was read from the store.
        var next = new GameContext(f.Store);
        StoredSettings.Apply(next);
        var d = next.Display;
        Assert.Equal((WindowMode.Fullscreen, 1600, 900, false, 0), (d.Mode, d.Width, d.Height, d.VSync, d.FrameCap));
    }

    [Fact]
    public void The_steering_assist_starts_on_switches_off_and_stays_off_at_the_next_start()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("On", f.Host.LabelText("AssistButton Text"));
        Assert.True(Busline.Driving.Vehicle.VehicleSettings.SteeringAssist);
        f.Click("AssistButton");
        Assert.Equal("Off", f.Host.LabelText("AssistButton Text"));
        Assert.False(Busline.Driving.Vehicle.VehicleSettings.SteeringAssist);

        // The assist is static and would still be off from the click; switching it on first makes
        // the stored value do the work.
        Busline.Driving.Vehicle.VehicleSettings.SteeringAssist = true;
        StoredSettings.Apply(new GameContext(f.Store));
        Assert.False(Busline.Driving.Vehicle.VehicleSettings.SteeringAssist);
    }

    /// <summary>
    /// Goes once round the cycle, Auto to Always to Never and back to Auto, and plays a next start
    /// after every step.
    /// </summary>
    [Fact]
    public void The_on_screen_controls_start_on_auto_step_through_always_and_never_and_the_next_start_keeps_them()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        Assert.Equal("Auto", f.Host.LabelText("OnScreenButton Text"));
        var expected = new[]
        {
            ("Always", OnScreenControlsMode.Always), ("Never", OnScreenControlsMode.Never), ("Auto", OnScreenControlsMode.Auto),
        };
        foreach (var (text, mode) in expected)
        {
            f.Click("OnScreenButton");
            Assert.Equal(text, f.Host.LabelText("OnScreenButton Text"));
            Assert.Equal(mode, VehicleSettings.OnScreenControls);
            // Stored as the mode plus one, which keeps an unset key, read as 0, apart from the
            // first mode.
            Assert.Equal((int)mode + 1, f.Store.GetInt(PrefKeys.OnScreenControls));

            // Moves the static value on to another mode, 2 wrapping round to 0, so that it differs
            // from the stored one and Apply has to bring it back.
            VehicleSettings.OnScreenControls = (OnScreenControlsMode)(((int)mode + 1) % 3);
            StoredSettings.Apply(new GameContext(f.Store));
            Assert.Equal(mode, VehicleSettings.OnScreenControls);
        }
    }

    /// <summary>
    /// Each entry is outside what the panel can produce, and each checked setting must return to
    /// its default without disturbing the others. Esc is refused as a driving key, so Accelerate
    /// goes back to W, and pad button 999 gives way to Start.
    /// </summary>
    [Fact]
    public void Damaged_settings_fall_back_to_the_defaults()
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.WindowMode, 9);
            s.SetInt(PrefKeys.Resolution, 99);
            s.SetInt(PrefKeys.FrameCap, -5);
            s.SetInt(PrefKeys.MusicVolume, 500);
            s.SetInt(PrefKeys.Steering, 40);
            s.SetInt(PrefKeys.OnScreenControls, 17);
            s.SetInt(PrefKeys.KeyBindingPrefix + InputAction.Accelerate, (int)Key.Escape);
            s.SetInt(PrefKeys.PadBindingPrefix + InputAction.Pause, 999);
        });
        // Starts from something other than the default, since an Auto left over from before would
        // prove nothing.
        VehicleSettings.OnScreenControls = OnScreenControlsMode.Never;
        var c = new GameContext(f.Store);
        StoredSettings.Apply(c);
        Assert.Equal((WindowMode.Windowed, 1280, 720, DisplaySettings.DisplayRate), (c.Display.Mode, c.Display.Width, c.Display.Height, c.Display.FrameCap));
        Assert.Equal(1f, c.Audio.MusicVolume);
        Assert.Equal(Key.W, c.Input.Bindings.KeyOf(InputAction.Accelerate));
        Assert.Equal(GamepadButton.Start, c.Input.Bindings.ButtonOf(InputAction.Pause));
        Assert.Equal(OnScreenControlsMode.Auto, VehicleSettings.OnScreenControls);
    }

    /// <summary>
    /// Calls the tilt operation by name, as a button would, then overwrites the live type so that
    /// Tilt can come back just through Apply.
    /// </summary>
    [Fact]
    public void The_steering_choice_is_stored_and_comes_back()
    {
        using var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Host.FindComponent<CONTROLS>()!.CallOperation(nameof(CONTROLS.tilt));
        VehicleSettings.MobileControlType = MobileControlType.TouchButtons;
        StoredSettings.Apply(f.Context);
        Assert.Equal(MobileControlType.Tilt, VehicleSettings.MobileControlType);
    }
}

/// <summary>
/// Covers the steering chooser where it appears: at the start of driving, where it holds time until
/// a control is picked, and from the settings panel of the menu.
/// </summary>
[Collection("ClassWide")]
public class SteeringChoiceTests
{
    /// <summary>
    /// After the first frame the chooser's pause must stand, even though the manager in the scene
    /// sets running time. The click then stores the type, closes the panel and sets time running.
    /// </summary>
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
        // Starts from a type other than the one to be chosen, so the click has to make the change:
        // wheel when tilt is expected, otherwise tilt.
        VehicleSettings.MobileControlType = type == MobileControlType.Tilt ? MobileControlType.SteeringWheel : MobileControlType.Tilt;
        f.Host.LoadScene("Driving");
        f.Host.RunFrame();
        Assert.Equal(LevelRun.PausedTimeScale, f.Context.Clock.TimeScale);
        // Only time is held; the sound goes on while the player chooses.
        Assert.False(f.Context.Audio.Paused);

        f.Host.Click(option);
        Assert.Equal(type, VehicleSettings.MobileControlType);
        Assert.False(f.Host.Get(ControlsPanel.Name).ActiveSelf);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
    }

    /// <summary>
    /// The scale is set to 0.25 before each operation, so the 1 afterwards is written by the choice
    /// and not left over. The last operation is buttons, which explains the final type.
    /// </summary>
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

    /// <summary>
    /// Goes through the chooser twice from the menu, once choosing and once leaving with Esc. Time
    /// is held while it is open and has to run again after either way out.
    /// </summary>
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

    /// <summary>
    /// The chooser opens with the focus on the steering in force, here tilt. Moving the mouse to an
    /// empty spot must not take that focus away, or Enter would have nothing to press.
    /// </summary>
    [Fact]
    public void In_a_level_the_choice_in_force_has_the_focus_and_Enter_keeps_it_even_after_the_mouse_moved()
    {
        using var f = new Level.LevelFixture();
        f.Host.Register("Driving", s =>
        {
            s.CreateObject("Manager").AddComponent<RunningTime>();
            ControlsPanel.Add(GameUi.Canvas(s));
        });
        VehicleSettings.MobileControlType = MobileControlType.Tilt;
        f.Host.LoadScene("Driving");
        f.Host.RunFrame();
        Assert.Equal("SteerTilt", f.Context.UI.FocusedButton?.SceneObject.Name);
        f.Context.Input.SetMousePosition(new System.Numerics.Vector2(30, 30));
        f.Host.RunFrame();
        f.Host.PressKey(Key.Enter);
        Assert.False(f.Host.Get(ControlsPanel.Name).ActiveSelf);
        Assert.Equal(MobileControlType.Tilt, VehicleSettings.MobileControlType);
        Assert.Equal(1f, f.Context.Clock.TimeScale);
        // Confirming the choice already in force still writes it, again as the value plus one.
        Assert.Equal((int)MobileControlType.Tilt + 1, f.Context.Store.GetInt(PrefKeys.Steering));
    }

    /// <summary>Sets running time when its scene starts, as a level manager does.</summary>
    private sealed class RunningTime : Component
    {
        /// <summary>
        /// Works against the chooser on purpose: the tests expect PausedTimeScale after the first
        /// frame, so the chooser's pause has to prevail over this 1.
        /// </summary>
        protected override void Start() => Clock.TimeScale = 1f;
    }
}

/// <summary>
/// Covers the key and gamepad rows: how a row waits for input, what it refuses, how shared bindings
/// are reported, and how a change is cancelled or reset.
/// </summary>
[Collection("ClassWide")]
public class RemappingTests
{
    /// <summary>
    /// Opens the panel the way a player gets there, so closing it can be expected to lead back to
    /// the settings panel. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture OpenRemapping()
    {
        var f = new MenuFixture();
        f.OpenProfiledMenu();
        f.Click("SettingsButton");
        f.Click("ChangeKeysButton");
        Assert.True(f.Shown("RemapPanel"));
        return f;
    }

    /// <summary>
    /// The label's name is built from the action's enum name, such as RemapKey Brake Text, and not
    /// from the wording shown to the player, which for that action is Brake / reverse.
    /// </summary>
    private static string KeyText(MenuFixture f, InputAction a) => f.Host.LabelText("RemapKey " + a + " Text");

    /// <summary>
    /// Follows one change all the way: the row waits, passes over Enter, takes K and stores it, and
    /// then VehicleInput answers to K and no longer to W.
    /// </summary>
    [Fact]
    public void A_chosen_row_takes_the_next_key_stores_it_and_the_new_key_drives_the_bus()
    {
        using var f = OpenRemapping();
        Assert.Equal("W", KeyText(f, InputAction.Accelerate));
        f.Click("RemapKey Accelerate");
        Assert.Equal("Press a key...", KeyText(f, InputAction.Accelerate));
        f.Key(Key.Enter);   // steers the menus: not bound
        f.Key(Key.K);
        Assert.Equal("K", KeyText(f, InputAction.Accelerate));
        Assert.Equal((int)Key.K, f.Store.GetInt(PrefKeys.KeyBindingPrefix + InputAction.Accelerate));

        var input = f.Context.Input;
        var driver = new VehicleInput();
        // Each key is released before the next is pressed, so every reading of the accelerator
        // belongs to one key alone.
        input.SetKey(Key.W, true);
        driver.Update(input, null, 0.1f);
        Assert.Equal(0f, driver.Accelerator);
        input.SetKey(Key.W, false);
        input.SetKey(Key.K, true);
        driver.Update(input, null, 0.1f);
        Assert.Equal(1f, driver.Accelerator);
        input.SetKey(Key.K, false);
        input.SetKey(Key.Up, true);   // the arrow stays with the action
        driver.Update(input, null, 0.1f);
        Assert.Equal(1f, driver.Accelerator);
        input.SetKey(Key.Up, false);

        // The next start reads the binding back.
        var next = new GameContext(f.Store);
        StoredSettings.Apply(next);
        Assert.Equal(Key.K, next.Input.Bindings.KeyOf(InputAction.Accelerate));
    }

    /// <summary>
    /// Sharing a binding is allowed and reported on both rows under the other action's display
    /// name; a row that shares nothing stays empty. Keys and pad buttons are compared in the same
    /// way.
    /// </summary>
    [Fact]
    public void A_shared_key_or_button_is_shown_on_both_rows_and_the_defaults_clear_it()
    {
        using var f = OpenRemapping();
        f.Click("RemapKey Brake");
        f.Key(Key.W);
        Assert.Equal("Also Accelerate", f.Host.LabelText("RemapConflict Brake"));
        Assert.Equal("Also Brake / reverse", f.Host.LabelText("RemapConflict Accelerate"));
        Assert.Equal("", f.Host.LabelText("RemapConflict Handbrake"));

        f.Click("RemapPad Camera");
        f.Pad(GamepadButton.Start);
        Assert.Equal("Start", f.Host.LabelText("RemapPad Camera Text"));
        Assert.Equal("Also Pause", f.Host.LabelText("RemapConflict Camera"));
        Assert.Equal("Also Change camera", f.Host.LabelText("RemapConflict Pause"));

        // The reset covers keys and pad buttons together, and it writes the default key to the
        // store, as the last check shows.
        f.Click("RemapReset");
        Assert.Equal("S", KeyText(f, InputAction.Brake));
        Assert.Equal("Y", f.Host.LabelText("RemapPad Camera Text"));
        Assert.Equal("", f.Host.LabelText("RemapConflict Brake"));
        Assert.Equal((int)Key.S, f.Store.GetInt(PrefKeys.KeyBindingPrefix + InputAction.Brake));
    }

    /// <summary>
    /// Backspace on a waiting pad row leaves the action without a button, shown as a dash and held
    /// as null.
    /// </summary>
    [Fact]
    public void Esc_cancels_a_change_then_closes_the_screen_and_Backspace_takes_a_gamepad_button_away()
    {
        using var f = OpenRemapping();
        f.Click("RemapPad Handbrake");
        f.Key(Key.Backspace);
        Assert.Equal("-", f.Host.LabelText("RemapPad Handbrake Text"));
        Assert.Null(f.Context.Input.Bindings.ButtonOf(InputAction.Handbrake));

        f.Click("RemapKey Pause");
        // The first Esc is taken by the waiting row, which keeps P, and just the second closes the
        // screen.
        f.Key(Key.Escape);
        Assert.Equal("P", KeyText(f, InputAction.Pause));
        Assert.True(f.Shown("RemapPanel"));
        f.Key(Key.Escape);
        Assert.False(f.Shown("RemapPanel"));
        Assert.True(f.Shown("SettingPanel"));
    }
}

/// <summary>
/// Covers the settings panel when it is opened from a paused level, where changes must take effect
/// but time must stay held until the player resumes.
/// </summary>
[Collection("ClassWide")]
public class PauseSettingsTests
{
    /// <summary>A stunt level paused by its pause button, and the settings panel built over it.</summary>
    private static Busline.Engine.Hosting.HeadlessHost PausedLevel()
    {
        var host = new Busline.Engine.Hosting.HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeStunt);
        host.Context.Store.SetInt(PrefKeys.Stunt, 1);
        host.LoadScene(SceneNames.GamePlay2);
        host.Step();
        // The steering chooser holds time at the start of a level, so a control has to be picked
        // before the second of driving that follows can pass.
        host.PressButton("SteerButtons");
        host.StepSeconds(1);
        host.Click("PauseButton");
        Assert.True(host.Get("PausePanel").ActiveSelf);
        return host;
    }

    private static bool Paused(Busline.Engine.Hosting.HeadlessHost host) => host.Context.Clock.TimeScale == LevelRun.PausedTimeScale;

    /// <summary>
    /// Opens and leaves the settings twice, once by the back button and once by Esc, changing two
    /// settings on each visit. The level must be the same scene, still paused, after both.
    /// </summary>
    [Fact]
    public void The_pause_panel_opens_the_settings_over_the_paused_level_and_back_and_Esc_return_to_it()
    {
        using var host = PausedLevel();
        var level = host.SceneName;
        double clock = host.Context.Clock.Time;
        foreach (var leave in new Action[] { () => host.Click("SettingsBackButton"), () => host.PressKey(Key.Escape) })
        {
            host.Click("PauseSettings");
            Assert.True(host.Get(SettingsPanel.Name).ActiveInHierarchy);
            Assert.False(host.Get("PausePanel").ActiveSelf);
            Assert.True(Paused(host));

            // The same settings as in the menus, in force at once.
            host.Click("MusicVolumeLess");
            host.Click("OnScreenButton");
            leave();
            Assert.False(host.Get(SettingsPanel.Name).ActiveSelf);
            Assert.True(host.Get("PausePanel").ActiveSelf, "back on the pause panel");
            Assert.True(Paused(host));
            Assert.Equal(level, host.SceneName);
        }
        // Two visits lower the volume from 100 to 80, and the store keeps it plus one, hence 81.
        // The on-screen button, pressed twice, has moved from Auto through Always to Never.
        Assert.Equal(81, host.Context.Store.GetInt(PrefKeys.MusicVolume));
        Assert.Equal(OnScreenControlsMode.Never, VehicleSettings.OnScreenControls);
        // The clock was read after the pause, so the difference covers all the frames that the
        // clicks ran.
        Assert.True(host.Context.Clock.Time - clock < 0.01, "the level stood still");

        host.Click("Resume");
        Assert.Equal(1f, host.Context.Clock.TimeScale);
    }

    /// <summary>
    /// In the menu a choice of steering sets running time; here it must leave the level paused and
    /// bring the settings back with the new name showing.
    /// </summary>
    [Fact]
    public void The_steering_choice_from_the_level_settings_keeps_the_level_paused_and_comes_back_to_the_settings()
    {
        using var host = PausedLevel();
        host.Click("PauseSettings");
        host.Click("SteeringButton");
        var panels = host.Get("HUDPanels");
        // The chooser is looked up below HUDPanels and its button by path, then clicked by
        // position, so it is this panel's wheel button that gets the click.
        var chooser = panels.FindChild(ControlsPanel.Name)!;
        Assert.True(chooser.ActiveInHierarchy);
        Assert.False(host.Get(SettingsPanel.Name).ActiveSelf);

        var wheel = chooser.FindChild(ControlsPanel.Name + " Sheet/SteerWheel")!.GetComponent<Busline.Engine.UI.UIElement>()!;
        host.ClickAt(wheel.Rect.Center);
        Assert.Equal(MobileControlType.SteeringWheel, VehicleSettings.MobileControlType);
        Assert.False(chooser.ActiveSelf);
        Assert.True(host.Get(SettingsPanel.Name).ActiveInHierarchy);
        Assert.Equal("Wheel", host.LabelText("SteeringCurrent"));
        Assert.True(Paused(host));
    }
}
