/*
 * Runs the typewriter effect on a one-scene stage and checks when characters appear, how many
 * clicks they make, and how a new text, paused time and switching off affect them. Build puts
 * label, click source and effect on one inactive object, and the Typewriter holder passes them to
 * the test. TypeOut then switches the object on, which starts the typing, and records arrival
 * times in game time. Later phases step the stage to chosen moments and compare the label and the
 * play count. The mission test builds its text through CutsceneKit instead, because there one
 * click covers several characters.
 */
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.presentation;

namespace Busline.Game.Tests.Presentation;

/// <summary>Typewriter text: when each character shows, how many clicks it makes, and what stops or holds it.</summary>
[Collection("ClassWide")]
public class TextEffectTests
{
    // A frame a little longer than a sixtieth, so that three frames cover each 0.05 s step.
    private const double Frame = 0.0167;

    private sealed class Typewriter
    {
        public SceneObject Object = null!;
        public Label Label = null!;
        public TextEffect Effect = null!;
        public AudioSource Click = null!;
    }

    /// <summary>
    /// The object is switched off as the last step of the build, so the typing delay counts from
    /// the moment a test activates it and not from scene load.
    /// </summary>
    private static Stage Build(Typewriter t, string text, float delay) => new(s =>
    {
        t.Object = s.CreateObject("Mission");
        t.Label = t.Object.AddComponent<Label>();
        t.Label.Text = text;
        t.Click = t.Object.AddComponent<AudioSource>();
        t.Click.Clip = s.Context.Sounds.Click;
        t.Effect = t.Object.AddComponent<TextEffect>();
        t.Effect.Delay = delay;
        t.Effect.Click = t.Click;
        t.Object.SetActive(false);
    }, Frame);

    /// <summary>Switches the text on and notes, frame by frame, the time since then at which each character came.</summary>
    private static List<double> TypeOut(Stage stage, Typewriter t, double seconds)
    {
        // One frame runs with the text still off, so the start time is read from a stage already
        // in motion.
        stage.Step();
        double start = stage.Time;
        t.Object.SetActive(true);
        var shownAt = new List<double>();
        while (stage.Time < start + seconds)
        {
            stage.Step();
            while (shownAt.Count < t.Label.Text.Length) shownAt.Add(stage.Time - start);
            // Holds only while one character makes one click and the source has not played before,
            // so TypeOut suits short texts on a fresh stage.
            Assert.Equal(t.Label.Text.Length, t.Click.PlayCount);
        }
        return shownAt;
    }

    [Fact]
    public void Ten_characters_after_half_a_second_come_every_twentieth_of_a_second_each_with_its_click()
    {
        var t = new Typewriter();
        using var stage = Build(t, "Next stop!", 0.5f);
        var shownAt = TypeOut(stage, t, 2.0);

        Assert.Equal("Next stop!", t.Label.Text);
        Assert.Equal(10, t.Click.PlayCount);
        // A character can only appear on a frame, so the first may come up to one frame after the
        // delay; the 1e-6 absorbs rounding.
        Assert.InRange(shownAt[0], 0.5, 0.5 + Frame + 1e-6);
        // The tenth character follows nine steps of 0.05 s after the first: 0.5 + 9 × 0.05 = 0.95.
        Assert.InRange(shownAt[9], 0.95, 0.95 + 2 * Frame);
        for (int k = 1; k < 10; k++) Assert.InRange(shownAt[k] - shownAt[k - 1], 0.05, 0.05 + Frame);
    }

    [Fact]
    public void An_empty_text_clears_the_label_and_types_and_clicks_nothing()
    {
        var t = new Typewriter();
        using var stage = Build(t, "", 0.2f);
        TypeOut(stage, t, 1.0);
        Assert.Equal("", t.Label.Text);
        Assert.Equal(0, t.Click.PlayCount);
    }

    [Fact]
    public void A_new_text_while_typing_stops_the_old_one_clears_the_label_and_types_the_new_one_after_its_delay()
    {
        var t = new Typewriter();
        using var stage = Build(t, "ABCDEFGHIJ", 0f);
        TypeOut(stage, t, 0.12);
        int typed = t.Label.Text.Length;
        // With no delay and 0.05 s a character, 0.12 s gives about three characters; the range
        // leaves room for frame rounding.
        Assert.InRange(typed, 2, 4);

        double call = stage.Time;
        t.Effect.ChangeText("xyz", 0.2f);
        Assert.Equal("", t.Label.Text);
        // StepUntilTime can overshoot by up to a frame, so aiming one frame early still ends
        // before the new delay is over.
        stage.StepUntilTime(call + 0.2 - Frame);
        Assert.Equal("", t.Label.Text);
        // This stops between 0.217 and 0.234 s after the call, past the first character at 0.2 but
        // before the second at 0.25.
        stage.StepUntilTime(call + 0.2 + Frame);
        Assert.Equal("x", t.Label.Text);
        stage.StepUntilTime(call + 1);
        Assert.Equal("xyz", t.Label.Text);
        // Clicks add up over both texts; had the old typing gone on after the change, the count
        // would be higher than these three more.
        Assert.Equal(typed + 3, t.Click.PlayCount);
    }

    [Fact]
    public void A_second_text_within_the_first_ones_delay_is_typed_once()
    {
        var t = new Typewriter();
        using var stage = Build(t, "first", 0.5f);
        TypeOut(stage, t, 0.1);
        t.Effect.ChangeText("second", 0.3f);
        // Long enough for the first text's 0.5 s delay to run out as well, so a start that was not
        // cancelled would show in the label or as more than six clicks.
        stage.StepUntilTime(stage.Time + 1.5);
        Assert.Equal("second", t.Label.Text);
        Assert.Equal(6, t.Click.PlayCount);
    }

    [Fact]
    public void Paused_time_all_but_halts_the_typing_and_running_time_lets_it_finish()
    {
        var t = new Typewriter();
        using var stage = Build(t, "Mind the gap", 0f);
        TypeOut(stage, t, 0.1);
        string before = t.Label.Text;
        Assert.NotEqual("", before);

        // A minute and a half of paused time is 0.009 s of game time: not a character more.
        stage.HoldPaused(90);
        Assert.Equal(before, t.Label.Text);

        // Twelve characters need about 0.6 s in all, so one second of running time is ample for
        // the rest.
        stage.StepUntilTime(stage.Time + 1);
        Assert.Equal("Mind the gap", t.Label.Text);
    }

    [Fact]
    public void Switching_the_text_off_keeps_what_was_typed_and_on_again_types_that_part_anew()
    {
        var t = new Typewriter();
        using var stage = Build(t, "Passengers", 0f);
        TypeOut(stage, t, 0.12);
        string part = t.Label.Text;
        t.Object.SetActive(false);
        stage.StepUntilTime(stage.Time + 1);
        Assert.Equal(part, t.Label.Text);

        t.Object.SetActive(true);
        Assert.Equal("", t.Label.Text);
        stage.StepUntilTime(stage.Time + 1);
        // The effect types what the label holds when it is switched on, here the part already
        // typed and not the whole word.
        Assert.Equal(part, t.Label.Text);
    }

    [Fact]
    public void The_longest_mission_on_an_intro_is_typed_whole_within_three_seconds_a_few_characters_at_each_click()
    {
        var catalog = Busline.Game.world.data.ContentCatalog.Current;
        string longest = "";
        foreach (var levels in new[] { catalog.Career, catalog.Hill, catalog.Stunt })
            foreach (var slot in levels)
                if (slot.Level?.Mission is { } m && m.Length > longest.Length) longest = m;
        // At one character per 0.05 s, 150 characters would take 7.5 s; only a text this long
        // forces several characters into one click.
        Assert.True(longest.Length > 150, "the catalogue's missions are all short: the case this is about is gone");

        SceneObject text = null!;
        using var stage = new Stage(s => text = Busline.Game.scenes.CutsceneKit.MissionText(s.CreateObject("Overlay"), longest, 0.5f), Frame);
        stage.Step();
        double start = stage.Time;
        text.SetActive(true);
        stage.StepUntilTime(start + 0.5 + 3.0 + Frame);
        Assert.Equal(longest, text.GetComponent<Label>()!.Text);
        // Three seconds hold 60 steps of 0.05 s, so at most 60 clicks for over 150 characters
        // means more than two characters a click on average.
        Assert.InRange(text.GetComponent<AudioSource>()!.PlayCount, 30, 60);
    }
}

