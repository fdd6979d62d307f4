/*
 * Checks which button a click reaches and what a press does, using a host that runs without a
 * window. Most scenes come from Overlapping, whose two buttons write "A" or "B" to a recorder; the
 * order of the recorded calls shows who took each click. ClickAt goes through the pointer and so
 * depends on what lies on top, while PressButton picks a button by name. The test of hover and
 * pressed looks sets the mouse state itself and runs a frame after each change, so that the UI
 * takes it in.
 */
using System.Collections;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these never overlap with other
/// classes that carry the same collection name.
/// </summary>
[Collection("ClassWide")]
public class ClickTests
{
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>Two buttons that overlap at the centre of the screen: A first in scene order, then B.</summary>
    private static Busline.Engine.Hosting.HeadlessHost Overlapping(Action<Scene, SceneObject, OperationRecorder>? more = null, bool bOnItsOwnCanvas = false)
    {
        return UiScene.Build((scene, rec) =>
        {
            var back = UIBuilder.Canvas(scene, "Back");
            UIBuilder.Button(back, "A", "A", Anchor.Center, new Vector2(-50, 0), Size, rec, "A");
            // On a shared canvas B lies above A because it is added later. With its own canvas the
            // order between canvases decides instead.
            var front = bOnItsOwnCanvas ? UIBuilder.Canvas(scene, "Front") : back;
            UIBuilder.Button(front, "B", "B", Anchor.Center, new Vector2(50, 0), Size, rec, "B");
            // Runs after both buttons exist, so what it adds to the back canvas comes later in
            // scene order than A, and than B if B shares that canvas.
            more?.Invoke(scene, back, rec);
        });
    }

    /// <summary>
    /// On a 1280x720 screen the centre is (640, 360). A is centred 50 units left of it and spans x
    /// 490 to 690; B spans 590 to 790. Both cover x 590 to 690, and x 500 meets A alone.
    /// </summary>
    private static readonly Vector2 Overlap = new(640, 360);   // inside both
    private static readonly Vector2 OnlyA = new(500, 360);     // A alone
    private static readonly Vector2 Nowhere = new(100, 100);

    [Fact]
    public void The_topmost_button_under_the_pointer_takes_the_click()
    {
        using var host = Overlapping();
        host.ClickAt(Overlap);
        host.ClickAt(OnlyA);
        host.ClickAt(Nowhere);
        // The third click hit no button and must leave no entry.
        Assert.Equal(new[] { "B", "A" }, host.Recorder().Calls);
    }

    [Fact]
    public void A_higher_canvas_wins_over_scene_order()
    {
        // B's canvas comes later in the scene, but the first canvas is raised above it.
        using var host = Overlapping(bOnItsOwnCanvas: true);
        // With equal sort orders the later canvas is on top, so this click goes to B. After the
        // raise to 3 the same point belongs to A.
        host.ClickAt(Overlap);
        host.Get("Back").GetComponent<Canvas>()!.SortOrder = 3;
        host.ClickAt(Overlap);
        Assert.Equal(new[] { "B", "A" }, host.Recorder().Calls);
    }

    [Fact]
    public void A_hidden_button_lets_the_one_below_take_the_click()
    {
        using var host = Overlapping();
        host.Get("B").SetActive(false);
        host.ClickAt(Overlap);
        Assert.Equal(new[] { "A" }, host.Recorder().Calls);
    }

    [Fact]
    public void A_panel_drawn_over_a_button_blocks_it_unless_it_lets_the_pointer_through()
    {
        // The panel fills the whole 1280x720 screen and is added after B, so it is the topmost
        // element at every point.
        using var host = Overlapping((scene, canvas, rec) =>
            UIBuilder.Panel(canvas, "Modal", Anchor.Center, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.5f)));
        host.ClickAt(Overlap);
        Assert.Empty(host.Recorder().Calls);

        host.Get("Modal").GetComponent<Image>()!.BlocksPointer = false;
        host.ClickAt(Overlap);
        Assert.Equal(new[] { "B" }, host.Recorder().Calls);
    }

    [Fact]
    public void An_icon_or_caption_inside_a_button_passes_the_click_to_its_button()
    {
        using var host = UiScene.Build((scene, rec) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            var button = UIBuilder.Button(canvas, "Play", "", Anchor.Center, Vector2.Zero, Size, rec, "A");
            // The icon is 60 units wide and centred on the button, so the click at (640, 360)
            // lands on the icon first.
            UIBuilder.Icon(button.SceneObject, "PlayIcon", UIIcon.Play, Anchor.Center, Vector2.Zero, new Vector2(60, 60), Color.Black);
        });
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "A" }, host.Recorder().Calls);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_blocks_without_clicking()
    {
        using var host = Overlapping();
        // B stays the topmost element, so the click stops there and does not fall through to A,
        // unlike with a hidden button. Pressing it by name throws, so a test cannot operate a
        // button that a player could not.
        host.Get("B").GetComponent<Button>()!.Interactable = false;
        host.ClickAt(Overlap);
        Assert.Empty(host.Recorder().Calls);
        Assert.Throws<InvalidOperationException>(() => host.PressButton("B"));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button_and_shows_the_pressed_look_meanwhile()
    {
        using var host = Overlapping();
        var input = host.Context.Input;
        var a = host.Get("A").GetComponent<Button>()!;

        input.SetMousePosition(OnlyA);
        host.RunFrame();
        Assert.True(a.IsHovered);
        Assert.Equal(a.HoverTint, a.CurrentTint);

        input.SetMouseButton(Busline.Engine.Input.MouseButton.Left, true);
        host.RunFrame();
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedTint, a.CurrentTint);

        input.SetMousePosition(Nowhere); // dragged off: not pressed-looking, and letting go there does nothing
        host.RunFrame();
        Assert.False(a.IsPressed);
        input.SetMouseButton(Busline.Engine.Input.MouseButton.Left, false);
        host.RunFrame();
        Assert.Empty(host.Recorder().Calls);
        // With the pointer away and the mouse button up, neither the hover nor the pressed tint
        // may linger.
        Assert.Equal(Color.White, a.CurrentTint);
    }

    [Fact]
    public void Pressing_a_button_by_name_calls_its_operation_and_a_sequence_operation_starts_a_sequence()
    {
        using var host = UiScene.Build((scene, rec) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            var waiter = scene.CreateObject("Waiter").AddComponent<Waiter>();
            UIBuilder.Button(canvas, "Go", "Go", Anchor.Center, Vector2.Zero, Size, waiter, nameof(Waiter.Go));
            UIBuilder.Label(canvas, "Status", "idle", Anchor.Top, new Vector2(0, 20), new Vector2(300, 40));
        });
        host.PressButton("Go");
        // The sequence has already run up to its first wait when PressButton returns, so the first
        // text is visible at once.
        Assert.Equal("going", host.LabelText("Status"));
        // Slightly more than the one-second wait, so that rounding in the frame steps cannot leave
        // the sequence just short of its end.
        host.StepSeconds(1.1);
        Assert.Equal("arrived", host.LabelText("Status"));
        Assert.Equal(1, host.Get("Go").GetComponent<Button>()!.ClickCount);

        host.Get("Go").SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.PressButton("Go"));
    }

    [Fact]
    public void Binding_to_an_operation_that_does_not_exist_fails_at_once()
    {
        using var host = UiScene.Build((_, _) => { });
        var rec = host.Recorder();
        var button = host.Scene.CreateObject("X").AddComponent<Button>();
        // The name is looked up while binding, so a misspelt operation shows when the scene is
        // built and not at the first click.
        var e = Assert.Throws<MissingMethodException>(() => button.Bind(rec, "Nope"));
        Assert.Contains("Nope", e.Message);
    }

    public sealed class Waiter : Component
    {
        public IEnumerator Go()
        {
            // Looked up when the operation runs, because the scene above creates the waiter before
            // the label.
            var label = Scene.Find("Status")!.GetComponent<Label>()!;
            label.Text = "going";
            yield return new WaitSeconds(1);
            label.Text = "arrived";
        }
    }
}
