/*
 * Checks where UI elements end up, in which order they are drawn and when a label counts as
 * changed. Layout works in canvas units: the window is scaled by the smaller of width/1280 and
 * height/720, and the canvas grows along the other axis to fill it. Each test builds a small scene
 * through UiScene.Build and reads the results from its components: Rect in canvas units,
 * ScreenRect in window pixels. Y grows downwards, so an offset from a bottom edge is negative when
 * it points into the canvas.
 */
using System.Numerics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.UI;

[Collection("ClassWide")]
public class LayoutTests
{
    // Window size, then the expected window-pixel rectangles of: a 200x100 box at the top-left corner 20 units in,
    // a 300x80 box at the bottom-right corner 10 units in, a 400x200 box in the centre, and a bar stretched along the
    // top with 30-unit margins and 60 units high.
    [Theory]
    [InlineData(1280, 720, /*corner*/ 20, 20, 200, 100, /*bottom-right*/ 970, 630, 300, 80, /*centre*/ 440, 260, 400, 200, /*bar*/ 30, 0, 1220, 60)]
    [InlineData(1920, 1080, 30, 30, 300, 150, 1455, 945, 450, 120, 660, 390, 600, 300, 45, 0, 1830, 90)]
    [InlineData(640, 360, 10, 10, 100, 50, 485, 315, 150, 40, 220, 130, 200, 100, 15, 0, 610, 30)]
    // 4:3 is narrower than 16:9: the width decides (scale 0.625), the canvas grows to 1280x960 units.
    [InlineData(800, 600, 12.5f, 12.5f, 125, 62.5f, 606.25f, 543.75f, 187.5f, 50, 275, 237.5f, 250, 125, 18.75f, 0, 762.5f, 37.5f)]
    // An ultra-wide window: the height decides (scale 1), the canvas is 2560x720 units.
    [InlineData(2560, 720, 20, 20, 200, 100, 2250, 630, 300, 80, 1080, 260, 400, 200, 30, 0, 2500, 60)]
    public void Elements_keep_their_anchors_at_every_window_size(int w, int h,
        float cx, float cy, float cw, float ch, float bx, float by, float bw, float bh,
        float mx, float my, float mw, float mh, float sx, float sy, float sw, float sh)
    {
        using var host = UiScene.Build((scene, _) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            UIBuilder.Panel(canvas, "Corner", Anchor.TopLeft, new Vector2(20, 20), new Vector2(200, 100), Color.Red);
            // An element's own corner sits at the anchor, so at 1280x720 the left edge is 1280 -
            // 10 - 300 = 970 and the top 720 - 10 - 80 = 630. At 800x600 the canvas is 960 units
            // high, and the top becomes (960 - 10 - 80) * 0.625 = 543.75 pixels.
            UIBuilder.Panel(canvas, "BottomRight", Anchor.BottomRight, new Vector2(-10, -10), new Vector2(300, 80), Color.Red);
            UIBuilder.Panel(canvas, "Middle", Anchor.Center, Vector2.Zero, new Vector2(400, 200), Color.Red);
            var bar = canvas.CreateChild("Bar");
            var r = bar.AddComponent<UIRect>();
            // The anchors span the full width but meet at the top edge. Size is added to the
            // anchored span: the width is 1280 - 60 = 1220, which the centred pivot splits into
            // margins of 30, and the height is 0 + 60.
            r.AnchorMin = new Vector2(0, 0);
            r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(0.5f, 0);
            r.Size = new Vector2(-60, 60);
            bar.AddComponent<Image>();
        }, w, h);

        AssertRect(host.Get("Corner"), cx, cy, cw, ch);
        AssertRect(host.Get("BottomRight"), bx, by, bw, bh);
        AssertRect(host.Get("Middle"), mx, my, mw, mh);
        AssertRect(host.Get("Bar"), sx, sy, sw, sh);
    }

    private static void AssertRect(Core.SceneObject obj, float x, float y, float w, float h)
    {
        var r = obj.GetComponent<Image>()!.ScreenRect;
        // The tolerance of a hundredth of a pixel absorbs float rounding from scales such as
        // 0.625.
        Assert.True(Math.Abs(r.X - x) < 0.01f && Math.Abs(r.Y - y) < 0.01f && Math.Abs(r.Width - w) < 0.01f && Math.Abs(r.Height - h) < 0.01f,
            $"{obj.Name}: expected ({x}, {y}, {w} x {h}), got {r}");
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_follow_it_when_the_window_changes()
    {
        using var host = UiScene.Build((scene, _) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            // The panel's left edge is 100 and its top 720 - 50 - 300 = 370. The inner one hangs
            // from the panel's top-right corner: x is 100 + 400 - 10 - 50 = 440, y is 370 + 10 =
            // 380.
            var panel = UIBuilder.Panel(canvas, "Panel", Anchor.BottomLeft, new Vector2(100, -50), new Vector2(400, 300), Color.Blue);
            UIBuilder.Panel(panel, "Inner", Anchor.TopRight, new Vector2(-10, 10), new Vector2(50, 40), Color.Red);
            // No rect of its own: it takes its parent's.
            panel.CreateChild("Plain").AddComponent<Image>();
        });
        Assert.Equal(new UIRectangle(440, 380, 50, 40), host.Get("Inner").GetComponent<Image>()!.Rect);
        Assert.Equal(new UIRectangle(100, 370, 400, 300), host.Get("Plain").GetComponent<Image>()!.Rect);

        // The width still gives scale 1, so only the height changes: the panel's top moves to 1024
        // - 50 - 300 = 674 and the inner one to 684.
        host.SetScreenSize(1280, 1024); // taller: the canvas is 1280x1024 units, the bottom moves down
        Assert.Equal(new UIRectangle(440, 684, 50, 40), host.Get("Inner").GetComponent<Image>()!.Rect);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_scene_order_and_hidden_panels_are_left_out()
    {
        using var host = UiScene.Build((scene, _) =>
        {
            // Created first but given the higher sort order, so its panel must still come last in
            // the draw list.
            var top = UIBuilder.Canvas(scene, "TopCanvas", sortOrder: 5);
            UIBuilder.Panel(top, "OnTop", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.Red);
            var back = UIBuilder.Canvas(scene, "BackCanvas");
            var first = UIBuilder.Panel(back, "First", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.Red);
            // A child is drawn right after its parent and before the parent's next sibling, which
            // puts this text between First and Second.
            UIBuilder.Label(first, "FirstText", "hello", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            UIBuilder.Panel(back, "Second", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.Red);
            UIBuilder.Panel(back, "Hidden", Anchor.Center, Vector2.Zero, new Vector2(10, 10), Color.Red).SetActive(false);
        });
        var names = host.Context.UI.DrawList.Select(e => e.SceneObject.Name).ToArray();
        Assert.Equal(new[] { "First", "FirstText", "Second", "OnTop" }, names);
        Assert.False(host.Get("Hidden").GetComponent<Image>()!.IsShown);

        // Hiding a canvas removes everything beneath it, though its panels were not switched off
        // themselves. The frame is run before the draw list is read again.
        host.Get("BackCanvas").SetActive(false);
        host.RunFrame();
        Assert.Equal(new[] { "OnTop" }, host.Context.UI.DrawList.Select(e => e.SceneObject.Name).ToArray());
    }

    [Fact]
    public void A_label_changes_its_version_only_when_its_text_changes_and_numbers_are_formatted_once()
    {
        using var host = UiScene.Build((scene, _) =>
            UIBuilder.Label(UIBuilder.Canvas(scene), "Cash", "", Anchor.Center, Vector2.Zero, new Vector2(100, 40)));
        var label = host.Get("Cash").GetComponent<Label>()!;

        label.SetNumber(500);
        int version = label.Version;
        string text = label.Text;
        // Neither showing the same number again nor assigning equal text may raise the version.
        // Assert.Same compares references, so it also proves that the label kept its first string
        // and did not swap in a newly formatted one.
        label.SetNumber(500);
        label.Text = "500";
        Assert.Equal(version, label.Version);
        Assert.Same(text, label.Text);

        label.SetNumber(37, "%");
        Assert.Equal("37%", label.Text);
        // One change of text raises the version by exactly one, even though both the number and
        // the suffix are new.
        Assert.Equal(version + 1, label.Version);
        label.Text = "other";
        label.SetNumber(37, "%"); // the text was replaced in between, so the number is shown again
        Assert.Equal("37%", label.Text);
    }
}
