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
    [InlineData("5 move 10", "needs a y position")]
    [InlineData("5 move 10 NaN", "not a number")]
    [InlineData("99999999999 click", "frame number")]
    [InlineData("2147483647 key A", "frame number")]
    [InlineData("-1 click", "frame number")]
    [InlineData("5 down 7", "unknown mouse button \"7\"")]
    [InlineData("5 up Left,Right", "unknown mouse button")]
    [InlineData("5 key 500", "unknown key \"500\"")]
    [InlineData("5 key", "needs a key name")]
    [InlineData("5 keydown -1", "unknown key \"-1\"")]
    [InlineData("5 keyup Count", "unknown key")]
    [InlineData("5 keyup None", "unknown key")]
    [InlineData("5 point", "needs the name")]
    [InlineData("5 pad", "needs on or off")]
    [InlineData("5 pad maybe", "on or off")]
    [InlineData("5 padbutton 999 down", "unknown pad button \"999\"")]
    [InlineData("5 padbutton A", "needs down or up")]
    [InlineData("5 padaxis 77 0.5", "unknown pad axis \"77\"")]
    [InlineData("5 padaxis Count 0.5", "unknown pad axis")]
    [InlineData("5 padaxis LeftX 2", "from -1 to 1")]
    public void A_line_that_cannot_be_read_is_named(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "test.script"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("test.script", e.Message);
    }

    [Fact]
    public void A_folder_or_a_missing_file_as_the_script_is_a_message_not_a_crash()
    {
        string dir = Directory.CreateTempSubdirectory("busline-script-").FullName;
        try
        {
            Assert.Contains("folder", Assert.Throws<FormatException>(() => InputScript.Load(dir)).Message);
            Assert.Contains("missing.txt", Assert.Throws<FormatException>(() => InputScript.Load(Path.Combine(dir, "missing.txt"))).Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Names_take_any_case_and_the_last_frame_leaves_room_for_a_release()
    {
        var script = InputScript.Parse("1 keydown enter\n2 padbutton dpadup DOWN\n3 padaxis lefttrigger -1\n4\ttype\tHello there\n2147483645 key 7");
        Assert.Equal(6, script.EventCount);
        Assert.Equal(int.MaxValue, script.LastFrame);
    }
}
