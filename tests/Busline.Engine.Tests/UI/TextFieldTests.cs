/*
 * Types into a text field in a headless host and checks its text, caret, focus and submit
 * operation. NameEntry builds a scene with the field and an OK button through UiScene.Build, and
 * Field fetches the component again by object name. Typed text reaches the field only while it has
 * the focus, so each typing test first clicks it or calls Focus. Later steps edit the text that
 * earlier ones left behind.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.UI;

[Collection("ClassWide")]
public class TextFieldTests
{
    /// <summary>
    /// The limit of 10 applies unless a test passes its own. The OK button serves as something else
    /// to click, so that the field can lose the focus.
    /// </summary>
    private static Busline.Engine.Hosting.HeadlessHost NameEntry(int maxLength = 10)
    {
        return UiScene.Build((scene, rec) =>
        {
            var canvas = UIBuilder.Canvas(scene);
            UIBuilder.TextField(canvas, "Name", Anchor.Center, Vector2.Zero, new Vector2(400, 60), "Your name", maxLength)
                .BindSubmit(rec, nameof(OperationRecorder.Submit));
            UIBuilder.Button(canvas, "Ok", "OK", Anchor.Center, new Vector2(0, 100), new Vector2(160, 60), rec, "A");
        });
    }

    private static TextField Field(Busline.Engine.Hosting.HeadlessHost host) => host.Get("Name").GetComponent<TextField>()!;

    [Fact]
    public void Typing_goes_into_the_field_only_after_it_is_clicked()
    {
        using var host = NameEntry();
        host.TypeText("lost");
        Assert.Equal("", host.LabelText("Name"));

        host.Click("Name");
        Assert.True(Field(host).IsFocused);
        host.TypeText("Zoë Łukasz");
        Assert.Equal("Zoë Łukasz", host.LabelText("Name"));
        // The name has exactly 10 characters, so it just fits the default limit and leaves the
        // caret behind the last one.
        Assert.Equal(10, Field(host).Caret);

        host.Click("Ok"); // clicking elsewhere lets go of it
        Assert.False(Field(host).IsFocused);
        host.TypeText("x");
        Assert.Equal("Zoë Łukasz", host.LabelText("Name"));
    }

    [Theory]
    // typed, length limit, expected text
    [InlineData("Alexander the Great", 10, "Alexander ")]
    [InlineData("Привет мир", 6, "Привет")]
    [InlineData("a\tb\u0007c\r", 10, "abc")]           // control characters are dropped
    [InlineData("😀😀😀", 2, "😀😀")]                   // one character each, though two UTF-16 units
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301")] // e + combining accent counts once
    public void The_length_limit_counts_characters_as_the_player_sees_them(string typed, int limit, string expected)
    {
        using var host = NameEntry(limit);
        Field(host).Focus();
        host.TypeText(typed);
        // The limit is not a count of UTF-16 units: two emoji take four units and still fit a
        // limit of 2. In the first row the space after the ninth letter is the tenth character and
        // is kept.
        Assert.Equal(expected, host.LabelText("Name"));
    }

    [Fact]
    public void Backspace_delete_and_the_caret_edit_whole_characters()
    {
        using var host = NameEntry(20);
        Field(host).Focus();
        host.TypeText("Bo😀b");
        // The caret steps back over the b and stands right behind the emoji, so Backspace takes
        // the emoji and leaves the caret at 2, after "Bo".
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace); // removes the emoji (two UTF-16 units) before the caret
        Assert.Equal("Bob", host.LabelText("Name"));
        Assert.Equal(2, Field(host).Caret);

        host.PressKey(Key.Home);
        // J goes in at the start and gives "JBob". The caret is then behind the J, so Delete
        // removes the B.
        host.TypeText("J");
        host.PressKey(Key.Delete);
        Assert.Equal("Job", host.LabelText("Name"));
        host.PressKey(Key.End);
        // The letter and its combining accent are two UTF-16 units, but one Backspace must take
        // both. Removing only the accent would leave "Jobe".
        host.TypeText("e\u0301");
        host.PressKey(Key.Backspace);
        Assert.Equal("Job", host.LabelText("Name"));

        host.PressKey(Key.Home);
        host.PressKey(Key.Backspace); // nothing before the caret
        Assert.Equal("Job", host.LabelText("Name"));
    }

    [Fact]
    public void Holding_backspace_keeps_deleting_after_a_short_delay()
    {
        using var host = NameEntry(20);
        Field(host).Focus();
        host.TypeText("abcdefghij");
        host.Context.Input.SetKey(Key.Backspace, true);
        host.RunFrame();
        Assert.Equal("abcdefghi", host.LabelText("Name"));
        // The first letter goes in the frame of the press, and 0.3 seconds later nothing more may
        // have gone. After another 0.4 seconds at least three further letters must be gone, from 9
        // down to 6 or fewer. The bounds are loose, so the exact repeat rate is not fixed here.
        host.StepSeconds(0.3);
        Assert.Equal("abcdefghi", host.LabelText("Name"));
        host.StepSeconds(0.4);
        Assert.True(host.LabelText("Name").Length < 7);
        host.Context.Input.SetKey(Key.Backspace, false);
        host.RunFrame();
        // The length reached depends on the repeat rate, so the text at release is remembered and
        // compared with itself half a second later.
        string left = host.LabelText("Name");
        host.StepSeconds(0.5);
        Assert.Equal(left, host.LabelText("Name"));
    }

    [Fact]
    public void Enter_submits_and_lets_go_of_the_field_and_a_hidden_field_loses_the_focus()
    {
        using var host = NameEntry();
        Field(host).Focus();
        host.TypeText("Ann");
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "Submit" }, host.Recorder().Calls);
        Assert.False(Field(host).IsFocused);

        Field(host).Focus();
        Assert.True(Field(host).CaretVisible);
        host.Get("Name").SetActive(false);
        // The field is hidden between frames, and the focus is checked only after a frame has run.
        host.RunFrame();
        Assert.Null(host.Context.UI.FocusedTextField);
    }

    [Fact]
    public void Text_set_by_code_is_cut_to_the_limit_and_puts_the_caret_at_the_end()
    {
        using var host = NameEntry(5);
        var field = Field(host);
        field.Text = "Maximilian";
        Assert.Equal("Maxim", field.Text);
        Assert.Equal(5, field.Caret);
        // Lowering the limit cuts the text already in the field, from "Maxim" to "Max", without
        // the text being set again.
        field.MaxLength = 3;
        Assert.Equal("Max", field.Text);
    }
}
