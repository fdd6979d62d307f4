using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Tests.UI;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.Input;

[Collection("ClassWide")]
public class InputScriptTests
{
    [Fact]
    public void A_script_clicks_a_named_button_types_and_presses_keys_on_its_frames()
    {
        using var host = UiScene.Build((scene, rec) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            UIBuilder.Button(canvas, "Go", "Go", Anchor.BottomRight, new Vector2(-20, -20), new Vector2(200, 80), rec, "A");
            UIBuilder.TextField(canvas, "Name", Anchor.Center, Vector2.Zero, new Vector2(300, 60)).BindSubmit(rec, "Submit");
        }, 800, 600);
        var script = InputScript.Parse("""
            # press the button, then type a name and submit it
            3 click Go
            10 click Name
            14 type Zoë 😀
            16 key Backspace
            20 keydown Enter
            21 keyup Enter
            """);
        Assert.Equal(21, script.LastFrame);
        var calls = host.Recorder().Calls;
        for (int frame = 0; frame <= 22; frame++)
        {
            script.Apply(frame, host.Context);
            host.RunFrame();
            if (frame == 4) Assert.Empty(calls); // pressed in frame 3, released in frame 5
            if (frame == 5) Assert.Equal(new[] { "A" }, calls);
        }
        Assert.Equal("Zoë ", host.LabelText("Name"));
        Assert.Equal(new[] { "A", "Submit" }, calls);
    }

    [Theory]
    [InlineData("x click Go", "line 1")]
    [InlineData("5 jump", "unknown command")]
    [InlineData("\n\n5 key NoSuchKey", "line 3")]
    [InlineData("5 move 10", "line 1")]
    public void A_line_that_cannot_be_read_is_named(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "test.script"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("test.script", e.Message);
    }
}
