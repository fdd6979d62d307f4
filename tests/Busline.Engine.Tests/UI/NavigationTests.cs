/*
 * Drives keyboard, gamepad and mouse input through a headless host and checks which button holds
 * the focus and which one is pressed. Row builds the scene with UiScene.Build and binds each
 * button to the recorder operation of the same name, so the recorder's list shows what was
 * pressed, while Focused reads the focus by object name. Focus and recorded calls carry over from
 * step to step inside a test, so the order of the key presses matters.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.UI;

/// <summary>
/// xUnit runs the test classes of one collection one after another, which keeps tests that share
/// class-wide state from overlapping.
/// </summary>
[Collection("ClassWide")]
public class NavigationTests
{
    /// <summary>Three buttons in a row (A, B, C from left to right) and, when asked, a modal panel over A.</summary>
    private static Busline.Engine.Hosting.HeadlessHost Row(bool coverA = false, bool arrowsStart = true)
    {
        return UiScene.Build((scene, rec) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            canvas.GetComponent<Canvas>()!.ArrowKeysStartNavigation = arrowsStart;
            var size = new Vector2(160, 80);
            UIBuilder.Button(canvas, "A", "A", Anchor.Center, new Vector2(-300, 0), size, rec, "A");
            UIBuilder.Button(canvas, "B", "B", Anchor.Center, Vector2.Zero, size, rec, "B");
            UIBuilder.Button(canvas, "C", "C", Anchor.Center, new Vector2(300, 0), size, rec, "C");
            // Centred on A and 20 units wider on each side (200 x 120 over 160 x 80), so no part
            // of A sticks out from under it.
            if (coverA) UIBuilder.Panel(canvas, "Cover", Anchor.Center, new Vector2(-300, 0), new Vector2(200, 120), Color.Gray);
        });
    }

    private static string? Focused(Busline.Engine.Hosting.HeadlessHost host) => host.Context.UI.FocusedButton?.SceneObject.Name;

    [Fact]
    public void Tab_moves_through_the_buttons_in_order_and_Enter_presses_the_focused_one()
    {
        using var host = Row();
        Assert.Null(Focused(host));
        host.PressKey(Key.Tab);
        Assert.Equal("A", Focused(host));
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "B" }, host.Recorder().Calls);

        // Shift is held with SetKey because it must stay down over two Tab presses: the first goes
        // back from B to A, the second wraps to C.
        host.Context.Input.SetKey(Key.LeftShift, true);
        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab); // wraps from A to C
        host.Context.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("C", Focused(host));
        host.PressKey(Key.Space);
        Assert.Equal(new[] { "B", "C" }, host.Recorder().Calls);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_in_their_direction_and_stop_at_the_edge()
    {
        using var host = Row();
        host.PressKey(Key.Right); // the first press only shows the focus
        Assert.Equal("A", Focused(host));
        // One press more than the row needs: A to B, B to C, and a third that must stay on C. With
        // wrapping it would end on A.
        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        Assert.Equal("C", Focused(host));
        host.PressKey(Key.Left);
        Assert.Equal("B", Focused(host));
        Assert.True(host.Get("B").GetComponent<Button>()!.IsFocused);
    }

    [Fact]
    public void The_gamepad_moves_with_the_pad_and_the_stick_and_presses_with_A()
    {
        using var host = Row();
        var input = host.Context.Input;
        input.SetGamepadConnected(true);
        // Press and release each get a frame of their own, so that the next call counts as a new
        // press. The first DPadRight only shows the focus on A, the second moves it to B.
        void Pad(GamepadButton b) { input.SetGamepadButton(b, true); host.RunFrame(); input.SetGamepadButton(b, false); host.RunFrame(); }

        Pad(GamepadButton.DPadRight);
        Pad(GamepadButton.DPadRight);
        Assert.Equal("B", Focused(host));

        // A small push inside the dead zone does nothing; a full push moves once, then repeats only after a pause.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        host.Step(5);
        Assert.Equal("B", Focused(host));
        input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        host.RunFrame();
        Assert.Equal("C", Focused(host));
        // Held for four frames in all, the stick moves the focus once, from C to B. An early
        // repeat would already have reached A.
        input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        host.RunFrame();
        host.Step(3);
        Assert.Equal("B", Focused(host));
        // The stick is centred first, so that it cannot move the focus during the frames that Pad
        // runs.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0);
        host.RunFrame();

        Pad(GamepadButton.A);
        Assert.Equal(new[] { "B" }, host.Recorder().Calls);
    }

    [Fact]
    public void Navigation_skips_a_button_covered_by_a_panel()
    {
        using var host = Row(coverA: true);
        host.PressKey(Key.Tab);
        Assert.Equal("B", Focused(host));
        // Only the covered A lies to the left of B, so the focus has nowhere to go and stays.
        host.PressKey(Key.Left);
        Assert.Equal("B", Focused(host));
    }

    [Fact]
    public void On_a_canvas_whose_arrows_steer_only_Tab_starts_navigation_and_the_mouse_ends_it()
    {
        using var host = Row(arrowsStart: false);
        host.PressKey(Key.Left);
        host.PressKey(Key.Enter);
        Assert.Null(Focused(host));
        Assert.Empty(host.Recorder().Calls);

        host.PressKey(Key.Tab);
        Assert.Equal("A", Focused(host));
        host.ClickAt(new Vector2(100, 100)); // a click on nothing lets go of the focus
        host.PressKey(Key.Enter);
        Assert.Empty(host.Recorder().Calls);
        Assert.Null(Focused(host));
    }

    [Fact]
    public void Alt_Enter_belongs_to_the_window_and_presses_nothing()
    {
        using var host = Row();
        host.PressKey(Key.Tab);
        // A has the focus here, so Enter would press it if Alt were not held.
        host.Context.Input.SetKey(Key.LeftAlt, true);
        host.PressKey(Key.Enter);
        Assert.Empty(host.Recorder().Calls);
    }
}
