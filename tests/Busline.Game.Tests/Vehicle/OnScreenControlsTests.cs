using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Vehicle;

/// <summary>
/// When the on-screen pedals and steering controls are drawn in a level: under "auto" only while the mouse drives
/// them, or always, or never; the keys drive the bus whether they are drawn or not.
/// </summary>
[Collection("ClassWide")]
public class OnScreenControlsTests
{
    private sealed class StuntLevel : IDisposable
    {
        public StuntLevel(OnScreenControlsMode? mode = null)
        {
            Host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
            if (mode is { } m) VehicleSettings.OnScreenControls = m;
            Host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeStunt);
            Host.Context.Store.SetInt(PrefKeys.Stunt, 1);
            Host.LoadScene(SceneNames.GamePlay2);
            Host.Step();
            Host.PressButton("SteerButtons");
            Host.StepSeconds(1);
            Overlay = Host.FindComponent<DrivingControlsOverlay>()!;
            View = Host.FindComponent<DrivingControlsView>()!;
            Bus = Host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        }

        public HeadlessHost Host { get; }
        public DrivingControlsOverlay Overlay { get; }
        public DrivingControlsView View { get; }
        public BusVehicle Bus { get; }
        public InputState Input => Host.Context.Input;

        /// <summary>Pedals, handbrake and turn buttons are all drawn (true) or none is (false); null for a mix.</summary>
        public bool? ControlsDrawn()
        {
            var parts = new[] { View.AcceleratorPedal, View.BrakePedal, View.HandbrakeButton, View.LeftButton, View.RightButton };
            int drawn = parts.Count(p => p.GetComponent<Image>()!.IsShown);
            return drawn == parts.Length ? true : drawn == 0 ? false : null;
        }

        public bool SpeedometerDrawn => View.Speedometer.GetComponent<Image>()!.IsShown;

        /// <summary>Presses the mouse on a point of the controls' 1280x720 screen and keeps it down for a frame.</summary>
        public void PressAt(Vector2 virtualPoint)
        {
            Input.SetMousePosition(DrivingControlsOverlay.ToWindow(virtualPoint, Host.Context.ScreenWidth, Host.Context.ScreenHeight));
            Input.SetMouseButton(MouseButton.Left, true);
            Host.Step();
        }

        public void Release()
        {
            Input.SetMouseButton(MouseButton.Left, false);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Under_auto_they_come_with_a_press_on_the_game_area_and_go_after_a_few_seconds_of_key_driving()
    {
        using var l = new StuntLevel();
        Assert.Equal(OnScreenControlsMode.Auto, VehicleSettings.OnScreenControls);

        // Hidden at the start, the speedometer still shown; the keys drive, for the overlay's object stays on.
        Assert.False(l.ControlsDrawn());
        Assert.True(l.SpeedometerDrawn);
        Assert.True(l.Bus.DrivingControlsOn && l.Overlay.SceneObject.ActiveSelf);
        l.Input.SetKey(Key.W, true);
        l.Host.StepSeconds(2);
        l.Input.SetKey(Key.W, false);
        Assert.True(l.Bus.SpeedKmh > 5f, $"the keys drive the bus: {l.Bus.SpeedKmh:0} km/h");

        // A click on a HUD button is not a press on the game area.
        l.Host.Click("CameraButton");
        Assert.False(l.ControlsDrawn());

        // Pressing where the accelerator is brings the controls, and that same press holds the accelerator.
        l.PressAt(l.Overlay.AcceleratorPedal.Center);
        Assert.True(l.ControlsDrawn());
        Assert.True(l.Overlay.AcceleratorHeld);
        l.Host.Step(); // the bus reads the overlay before the overlay reads this frame's pointer
        Assert.Equal(1f, l.Bus.Input.Accelerator);
        l.Host.StepSeconds(5);
        Assert.True(l.ControlsDrawn(), "a held pedal keeps them");
        l.Release();

        // The keys take over again: a short drive keeps them, a few seconds of it hide them.
        l.Input.SetKey(Key.S, true);
        l.Host.StepSeconds(DrivingControlsOverlay.KeysTakeOverSeconds - 0.5);
        Assert.True(l.ControlsDrawn());
        l.Host.StepSeconds(0.6);
        Assert.False(l.ControlsDrawn());
        Assert.True(l.Bus.Input.Brake == 1f, "hidden, the keys still drive");
        l.Input.SetKey(Key.S, false);

        // Paused, a press on the dimmed level does not bring them.
        l.Host.Click("PauseButton");
        Assert.True(l.Host.Get("PausePanel").ActiveSelf);
        l.Host.ClickAt(new Vector2(40, 360));
        Assert.False(l.ControlsDrawn());
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void Always_and_never_hold_whatever_drives(OnScreenControlsMode mode, bool drawn)
    {
        using var l = new StuntLevel(mode);
        Assert.Equal(drawn, l.ControlsDrawn());
        Assert.True(l.SpeedometerDrawn);

        // The mouse on the accelerator's place drives only when it is drawn.
        l.PressAt(l.Overlay.AcceleratorPedal.Center);
        Assert.Equal(drawn, l.ControlsDrawn());
        Assert.Equal(drawn, l.Overlay.AcceleratorHeld);
        l.Host.Step();
        Assert.Equal(drawn ? 1f : 0f, l.Bus.Input.Accelerator);
        l.Release();

        l.Input.SetKey(Key.W, true);
        l.Host.StepSeconds(DrivingControlsOverlay.KeysTakeOverSeconds + 1);
        Assert.Equal(drawn, l.ControlsDrawn());
        Assert.True(l.Bus.SpeedKmh > 5f, "the keys drive either way");
    }

    [Fact]
    public void The_handbrake_button_is_white_while_let_go_and_lights_only_while_held()
    {
        using var l = new StuntLevel(OnScreenControlsMode.Always);
        var ring = l.Host.Get("HandbrakeButtonIcon").GetComponent<Image>()!;
        var letter = l.Host.Get("HandbrakeP").GetComponent<Label>()!;
        Assert.Equal(Color.White, ring.OutlineColor);
        Assert.Equal(Color.White, letter.Color);
        Assert.False(l.View.LooksHeld(l.View.HandbrakeButton));

        l.PressAt(l.Overlay.HandbrakeButton.Center);
        Assert.True(l.View.LooksHeld(l.View.HandbrakeButton));
        Assert.Equal(DrivingControlsView.BrakeLit, l.Host.Get("HandbrakeButtonFace").GetComponent<Image>()!.Color);
        l.Release();
        Assert.False(l.View.LooksHeld(l.View.HandbrakeButton));
    }
}
