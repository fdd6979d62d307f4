/*
 * Checks that the drawn driving controls agree with the overlay that takes the presses: same
 * places, same held state, same angles and speed. Most tests use the small ControlsOnly scene,
 * where the overlay holds the state and the view shows it after the next host step. A test
 * therefore changes the input, the setting or the speed, steps, and only then reads the view. The
 * remaining tests run the test course or a real level to cover key presses, gamepad driving and
 * the separation of driving keys from menu navigation. Control type and visibility are static
 * settings shared by all of them.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.UI;
using Busline.Game.scenes;
using Busline.Game.world;

namespace Busline.Game.Tests.Vehicle;

/// <summary>What the on-screen driving controls show, where they are drawn and how they look while used.</summary>
[Collection("ClassWide")]
public class DrivingControlsViewTests
{
    /// <summary>A scene holding only the controls overlay, so that the test alone sets the speed it shows.</summary>
    private sealed class ControlsOnly : IDisposable
    {
        /// <summary>
        /// The settings and screen size are in place before the scene loads, and the scene has to
        /// be registered before it can be loaded by name. The overlay and view exist only after the
        /// load. The pointer rests at x = 640, where tilt is zero in a window 1280 wide, and one
        /// step runs before a test reads anything.
        /// </summary>
        public ControlsOnly(MobileControlType type, int width = 1280, int height = 720)
        {
            Host = new HeadlessHost();
            VehicleSettings.MobileControlType = type;
            VehicleSettings.OnScreenControls = OnScreenControlsMode.Always;
            Host.SetScreenSize(width, height);
            Host.Register("Controls", s => BusFactory.CreateControlsOverlay(s));
            Host.LoadScene("Controls");
            Overlay = Host.FindComponent<DrivingControlsOverlay>()!;
            View = Host.FindComponent<DrivingControlsView>()!;
            Host.Context.Input.WarpMouse(new Vector2(640, 100));
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public DrivingControlsOverlay Overlay { get; }
        public DrivingControlsView View { get; }
        public InputState Input => Host.Context.Input;

        /// <summary>
        /// The host belongs to this object, so each test holds it in a using declaration.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Asks the image whether it is shown, so the object passed in must carry an Image itself; one
    /// on a child is not found.
    /// </summary>
    private static bool Drawn(SceneObject control) => control.GetComponent<Image>()!.IsShown;

    /// <summary>
    /// Converts two opposite corners and takes the size from their difference, so both the scale
    /// and the bars of the window are accounted for. In a 1280 x 1024 window a rectangle from y 0
    /// to 100 lands at 152 to 252 and stays 100 high.
    /// </summary>
    private static UIRectangle Expected(OverlayRect r, int w, int h)
    {
        var a = DrivingControlsOverlay.ToWindow(new Vector2(r.X, r.Y), w, h);
        var b = DrivingControlsOverlay.ToWindow(new Vector2(r.X + r.Width, r.Y + r.Height), w, h);
        return new UIRectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Allows less than half a pixel on each of the four values, enough for rounding but not for a
    /// visible shift. The expected rectangle is the one that takes presses.
    /// </summary>
    private static void AssertSame(UIRectangle expected, UIRectangle actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
                    && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f,
            $"{what}: drawn at {actual}, pressed at {expected}");
    }

    [Fact]
    public void The_course_key_T_cycles_the_control_types_and_each_shows_its_own_steering_control()
    {
        using var host = new HeadlessHost();
        VehicleSettings.OnScreenControls = OnScreenControlsMode.Always;
        TestCourse.Register(host.Context.Director);
        host.LoadScene(TestCourse.SceneName);
        host.Step();
        var view = host.FindComponent<DrivingControlsView>()!;
        var hint = host.Get("CourseHint").GetComponent<Label>()!;

        // The first type stands again at the end, so the third press of T has to wrap round.
        var order = new[] { MobileControlType.TouchButtons, MobileControlType.SteeringWheel, MobileControlType.Tilt, MobileControlType.TouchButtons };
        for (int i = 0; i < order.Length; i++)
        {
            // The first pass presses nothing and so checks the type the course starts with.
            if (i > 0) host.PressKey(Key.T);
            var type = order[i];
            Assert.Equal(type, VehicleSettings.MobileControlType);
            Assert.Equal(type == MobileControlType.TouchButtons, Drawn(view.LeftButton) && Drawn(view.RightButton));
            Assert.Equal(type == MobileControlType.SteeringWheel, Drawn(view.SteeringWheel));
            Assert.Equal(type == MobileControlType.Tilt, Drawn(view.TiltIndicator));
            foreach (var always in new[] { view.AcceleratorPedal, view.BrakePedal, view.HandbrakeButton, view.Speedometer })
                Assert.True(Drawn(always), $"{always.Name} under {type}");
            Assert.Contains(TestCourseKeys.Describe(type), hint.Text);
        }

        // C steps the follow camera through the levels' heights.
        host.PressKey(Key.C);
        // The height is static, so it is read from the class and not from a camera in the scene.
        // One press gives 7, and two more give 4.
        Assert.Equal(7f, FollowCamera.height);
        host.PressKey(Key.C);
        host.PressKey(Key.C);
        Assert.Equal(4f, FollowCamera.height);
    }

    /// <summary>
    /// The pressed rectangles go through ToWindow while the drawn ones come from the image's own
    /// layout. The window shapes are chosen so that a difference in scale or offset between the two
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]   // wider than 16:9: the canvas grows sideways
    [InlineData(1280, 1024)]  // taller: it grows downwards
    [InlineData(800, 600)]
    public void Every_control_is_drawn_on_the_rectangle_that_the_pointer_presses_at_any_window_shape(int w, int h)
    {
        using var f = new ControlsOnly(MobileControlType.TouchButtons, w, h);
        var o = f.Overlay;
        var v = f.View;
        var controls = new (SceneObject Drawn, OverlayRect Pressed)[]
        {
            (v.LeftButton, o.LeftButton), (v.RightButton, o.RightButton), (v.BrakePedal, o.BrakePedal),
            (v.AcceleratorPedal, o.AcceleratorPedal), (v.HandbrakeButton, o.HandbrakeButton), (v.Speedometer, o.Speedometer),
        };
        foreach (var (drawn, pressed) in controls)
            AssertSame(Expected(pressed, w, h), drawn.GetComponent<Image>()!.ScreenRect, drawn.Name);

        // Pressing the middle of the drawn accelerator holds the accelerator and nothing else.
        var accelerator = v.AcceleratorPedal.GetComponent<Image>()!.ScreenRect;
        // Aims at the drawn image rather than at the overlay's rectangle, which takes the check
        // through real pointer input as well.
        f.Input.SetMousePosition(accelerator.Center);
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        Assert.True(o.AcceleratorHeld);
        Assert.False(o.BrakeHeld || o.HandbrakeHeld || o.LeftHeld || o.RightHeld);

        VehicleSettings.MobileControlType = MobileControlType.SteeringWheel;
        // The step lets the view take up the new control type before its image is measured.
        f.Host.Step();
        // The overlay describes the wheel by centre and radius, so its bounding square is built
        // here: it starts one radius up and left of the centre and is two radii wide.
        var wheel = new OverlayRect(o.WheelCenter.X - o.WheelRadius, o.WheelCenter.Y - o.WheelRadius, 2 * o.WheelRadius, 2 * o.WheelRadius);
        AssertSame(Expected(wheel, w, h), v.SteeringWheel.GetComponent<Image>()!.ScreenRect, "wheel");
        VehicleSettings.MobileControlType = MobileControlType.Tilt;
        f.Host.Step();
        AssertSame(Expected(o.TiltIndicator, w, h), v.TiltIndicator.GetComponent<Image>()!.ScreenRect, "tilt indicator");
    }

    [Fact]
    public void A_held_control_sinks_and_lights_up_until_it_is_let_go()
    {
        using var f = new ControlsOnly(MobileControlType.TouchButtons);
        var o = f.Overlay;
        var v = f.View;
        var controls = new (SceneObject Drawn, OverlayRect At)[]
        {
            (v.LeftButton, o.LeftButton), (v.RightButton, o.RightButton), (v.BrakePedal, o.BrakePedal),
            (v.AcceleratorPedal, o.AcceleratorPedal), (v.HandbrakeButton, o.HandbrakeButton),
        };
        foreach (var (held, at) in controls)
        {
            f.Input.SetMousePosition(at.Center);
            f.Input.SetMouseButton(MouseButton.Left, true);
            f.Host.Step();
            // Looks at all the controls for each press, so a press that also lights a neighbour
            // fails.
            foreach (var (other, _) in controls)
                Assert.Equal(other == held, v.LooksHeld(other));
            // The release is stepped before the next control is pressed; otherwise the pointer
            // would slide there with the button down, which is a different case.
            f.Input.SetMouseButton(MouseButton.Left, false);
            f.Host.Step();
            Assert.False(v.LooksHeld(held), $"{held.Name} still looks held");
        }
    }

    [Fact]
    public void The_wheel_turns_with_its_angle_and_the_tilt_phone_leans_with_the_tilt()
    {
        using var f = new ControlsOnly(MobileControlType.SteeringWheel);
        var o = f.Overlay;
        var v = f.View;
        var c = o.WheelCenter;
        f.Input.SetMousePosition(c + new Vector2(0, -100));
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Runs from -90 to -30 degrees in steps of 10, with y growing downwards. At i = 3 the
            // angle is -60 and the offset is about (50, -87).
            float a = -MathF.PI / 2 + MathF.PI / 3 * i / 6; // a sixth of a turn clockwise
            f.Input.SetMousePosition(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100);
            f.Host.Step();
        }
        Assert.InRange(o.WheelAngle, 59f, 61f);
        // The marker takes the wheel angle as it is, in degrees and with the same sign. The last
        // argument is the number of decimal places compared.
        Assert.Equal(o.WheelAngle, v.WheelMarker.Rotation, 3);
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.StepSeconds(0.5);
        Assert.Equal(0f, v.WheelMarker.Rotation);

        VehicleSettings.MobileControlType = MobileControlType.Tilt;
        // Read before the pointer moves, so this is the marker's place at zero tilt.
        float centre = v.TiltMarker.Offset.X;
        // The pointer is 192 left of 640, and -192 / 384 gives a tilt of -0.5. The phone must then
        // lean by minus half of PhoneLean.
        f.Input.SetMousePosition(new Vector2(640 - 0.5f * 384, 300)); // half tilt to the left
        f.Host.Step();
        Assert.InRange(o.Tilt, -0.51f, -0.49f);
        Assert.Equal(o.Tilt * DrivingControlsView.PhoneLean, v.TiltPhone.Rotation, 3);
        Assert.True(v.TiltMarker.Offset.X < centre - 40, "the marker slides left");
    }

    /// <summary>
    /// The dial runs from -120 degrees at rest through 0 at half of SpeedometerMaxKmh to 120 at the
    /// end, and the needle is held there beyond it. The number is rounded to the nearest whole km/h
    /// and has no upper stop.
    /// </summary>
    [Fact]
    public void The_speedometer_needle_follows_the_speed_and_its_number_changes_only_with_the_whole_kmh()
    {
        using var f = new ControlsOnly(MobileControlType.TouchButtons);
        var o = f.Overlay;
        var needle = f.View.SpeedNeedle;
        var number = f.View.SpeedLabel;
        Assert.Equal(-120f, needle.Rotation);
        Assert.Equal("0", number.Text);

        o.SpeedKmh = 12.2f;
        f.Host.Step();
        Assert.Equal("12", number.Text);
        // The version tells whether the label was written to, which comparing the text could not.
        // 12.2 and 12.4 both round to 12, so two further steps must leave it alone.
        int version = number.Version;
        o.SpeedKmh = 12.4f;
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(version, number.Version);
        // 12.6 must read 13, which tells rounding from cutting off the fraction.
        o.SpeedKmh = 12.6f;
        f.Host.Step();
        Assert.Equal("13", number.Text);

        o.SpeedKmh = o.SpeedometerMaxKmh / 2;
        f.Host.Step();
        Assert.Equal(0f, needle.Rotation, 3);
        // Past the end of the dial the needle stops at its end stop; the number still tells the speed.
        o.SpeedKmh = 150f;
        // At 150 the needle must read the same 120 degrees as at the end of the dial, while the
        // label goes on to 150.
        f.Host.Step();
        Assert.Equal(120f, needle.Rotation, 3);
        Assert.Equal("150", number.Text);
    }

    [Fact]
    public void Nothing_of_the_controls_is_drawn_while_their_object_is_switched_off()
    {
        using var f = new ControlsOnly(MobileControlType.TouchButtons);
        var root = f.Overlay.SceneObject;
        // Counts the entries of the UI draw list that lie under the overlay's object, so other UI
        // does not disturb the result. The list is read after a step, once the change of active
        // state has reached it.
        int Mine() => f.Host.Context.UI.DrawList.Count(e => e.SceneObject.IsDescendantOf(root));
        // A lower bound instead of an exact count, so adding a part to a control does not break
        // the test. It also proves that the later zero means something.
        Assert.True(Mine() > 20);

        root.SetActive(false);
        f.Host.Step();
        Assert.Equal(0, Mine());
        root.SetActive(true);
        f.Host.Step();
        Assert.True(Mine() > 20);
    }

    [Fact]
    public void In_a_level_the_arrow_keys_and_the_handbrake_drive_the_bus_and_never_reach_the_HUD_buttons()
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        // Mode and stunt number go into the store before the load, since they select the level
        // that the scene opens.
        host.Context.Store.SetInt(Busline.Game.foundations.PrefKeys.Mode, Busline.Game.foundations.PrefKeys.ModeStunt);
        host.Context.Store.SetInt(Busline.Game.foundations.PrefKeys.Stunt, 1);
        host.LoadScene(SceneNames.GamePlay2);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.StepSeconds(1);
        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var input = host.Context.Input;
        var overlayCanvas = host.FindComponent<DrivingControlsOverlay>()!.SceneObject.GetComponent<Canvas>()!;
        // Arrow keys steer here, so this canvas must not let them start moving the focus between
        // buttons.
        Assert.False(overlayCanvas.ArrowKeysStartNavigation);

        // Up stays down while Left and then Right are held, so the bus is moving as it steers.
        // Each arrow key is used at least once before the focus is checked.
        input.SetKey(Key.Up, true);
        host.StepSeconds(2);
        input.SetKey(Key.Left, true);
        host.StepSeconds(0.5);
        Assert.Equal(-1f, bus.Input.Steer);
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, true);
        host.StepSeconds(0.5);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Up, false);
        // Space is the handbrake while driving, but it would press a HUD button if one had the
        // focus. The pause panel and time scale are checked below for that reason.
        input.SetKey(Key.Space, true);
        host.Step();
        Assert.True(bus.Input.Handbrake);
        host.StepSeconds(0.5);
        input.SetKey(Key.Space, false);
        input.SetKey(Key.Down, true);
        host.StepSeconds(0.5);
        input.SetKey(Key.Down, false);
        host.Step();

        // The handbrake and the Down key may have stopped the bus by now, so distance covered
        // counts as well as present speed.
        Assert.True(bus.SpeedKmh > 1f || bus.Transform.Position.Z > 5f, "the bus drove");
        Assert.Null(host.Context.UI.FocusedButton);
        Assert.False(host.Get("PausePanel").ActiveSelf, "the handbrake pressed the pause button");
        // A time scale of 1 shows that the game was not paused along the way.
        Assert.Equal(1f, host.Context.Clock.TimeScale);

        // Paused, the arrows move through the pause panel's buttons.
        host.Click("PauseButton");
        Assert.True(host.Get("PausePanel").ActiveSelf);
        // The counterpart of the checks above: with the panel open, the same arrow key has to move
        // the focus. If nothing is focused the expression is null, and Assert.True fails on null.
        host.PressKey(Key.Down);
        Assert.True(host.Context.UI.FocusedButton?.SceneObject.IsDescendantOf(host.Get("PausePanel")), "focus on the pause panel");
    }

    [Theory]
    [InlineData(MobileControlType.TouchButtons)]
    [InlineData(MobileControlType.SteeringWheel)]
    [InlineData(MobileControlType.Tilt)]
    public void The_gamepad_drives_and_steers_under_every_control_type(MobileControlType type)
    {
        using var d = new CourseDriver();
        VehicleSettings.MobileControlType = type;
        // Keeps the pointer at the neutral point of the tilt control, so only the stick steers.
        d.Input.WarpMouse(new Vector2(640, 360));
        d.Input.SetGamepadConnected(true);
        // The trigger stays pulled while the bus gathers speed and steers, until it is let go
        // before braking.
        d.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        Assert.True(d.Host.StepUntil(() => d.Kmh >= 25, 20));
        d.Input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        d.Host.StepSeconds(1);
        Assert.Equal(-1f, d.Vehicle.Input.Steer);
        Assert.True(d.Position.X > 0.5f, "steered left, towards +X");
        // Stick and right trigger are released first, so the left trigger has to stop the bus
        // without a drive input working against it.
        d.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        d.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        d.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 10), "the left trigger brakes");
        // The left stick went to full lock above, and that must not have given a button the focus.
        Assert.Null(d.Host.Context.UI.FocusedButton);
    }
}
