/*
 * Covers how a finished level is rated, recorded and shown. The first class calls LevelRecords
 * directly with a store: the star rating, the merging of a run into the best record, the stored
 * text across a reopened store, and the level offered next. The other two put records into a
 * store, then read back the labels and star colours of the level grid and of the completion panel.
 * Scenes and panels are opened only after their store has been filled, since the checks are on
 * what they show at that moment.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.menus;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Menus;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. That matters here
/// because LevelRecords.last is static and is compared right after a Submit.
/// </summary>
[Collection("ClassWide")]
public class LevelRecordsTests
{
    private const int Hill = PrefKeys.ModeHillDrive;

    /// <summary>
    /// Both thresholds are inclusive: 60 / 200 is 0.30 and gives three stars, 59.9 / 200 is 0.2995
    /// and gives two; 30 / 200 is 0.15 and gives two, 29.9 / 200 is 0.1495 and gives one. A
    /// negative or NaN time and a zero countdown still give one star, not none and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(60.0, 200.0, 0, 3)]     // exactly 30 % left, no knock
    [InlineData(59.9, 200.0, 0, 2)]
    [InlineData(200.0, 200.0, 1, 2)]    // one knock costs the third star however fast
    [InlineData(30.0, 200.0, 1, 2)]     // exactly 15 %
    [InlineData(29.9, 200.0, 0, 1)]
    [InlineData(150.0, 200.0, 2, 1)]    // two knocks: one star
    [InlineData(0.0, 200.0, 0, 1)]      // every completion earns one
    [InlineData(-4.0, 200.0, 0, 1)]
    [InlineData(50.0, 0.0, 0, 1)]       // no countdown to share
    [InlineData(double.NaN, 100.0, 0, 1)]
    public void Stars_come_from_the_share_of_the_countdown_left_and_the_knocks(double timeLeft, double countdown, int hits, int stars)
    {
        Assert.Equal(stars, LevelRecords.Stars(timeLeft, countdown, hits));
    }

    [Fact]
    public void A_run_is_a_new_best_only_when_it_leaves_more_time_knocks_less_or_earns_more_stars()
    {
        // One store serves all the rows, so their order matters: each run is judged against the
        // record left by the rows before it.
        var store = new MemoryPreferenceStore();
        // (time left, knocks) submitted in turn, whether each is a new best, and the record after it.
        var runs = new (double Time, int Hits, bool NewBest, double BestTime, int BestHits, int BestStars)[]
        {
            (40, 2, true, 40, 2, 1),        // the first completion
            (30, 3, false, 40, 2, 1),       // worse on both
            (40, 2, false, 40, 2, 1),       // the same again
            (40.004, 2, false, 40, 2, 1),   // within the hundredth the time is counted to
            (35, 1, true, 40, 1, 2),        // fewer knocks, less time: the best of each is kept
            (50, 1, true, 50, 1, 2),
            (20, 0, true, 50, 0, 2),        // no knock, little time
            (60, 1, true, 60, 0, 2),
            (60, 0, true, 60, 0, 3),        // neither more time nor fewer knocks, but three stars at once
            (70, 0, true, 70, 0, 3),
            (69, 0, false, 70, 0, 3),
        };
        LevelRecord? before = null;
        foreach (var run in runs)
        {
            // Time, knocks and stars are merged separately. With the countdown at 200, the run
            // (20, 0) is worth one star by itself (20 / 200 is 0.10), yet the record keeps its 50
            // seconds and two stars and takes only the zero knocks.
            var r = LevelRecords.Submit(store, Hill, 3, DifficultyLevel.Standard, run.Time, 200, run.Hits);
            Assert.True(run.NewBest == r.IsNewBest, $"run {run}: new best {r.IsNewBest}");
            // Previous is the record as it stood before this run, null for the first one.
            Assert.Equal(before, r.Previous);
            Assert.Equal(new LevelRecord(run.BestTime, run.BestHits, run.BestStars), r.Best);
            Assert.Equal(r.Best, LevelRecords.Best(store, Hill, 3, DifficultyLevel.Standard));
            // The very same object, not an equal one: last holds the result that Submit has just
            // returned.
            Assert.Same(r, LevelRecords.last);
            before = r.Best;
        }
        // Each level and difficulty keeps its own record.
        Assert.Null(LevelRecords.Best(store, Hill, 3, DifficultyLevel.Relaxed));
        Assert.Null(LevelRecords.Best(store, Hill, 4, DifficultyLevel.Standard));
        Assert.Null(LevelRecords.Best(store, PrefKeys.ModeCareer, 3, DifficultyLevel.Standard));
    }

    [Fact]
    public void Records_survive_a_reopened_store_and_a_store_from_before_records_opens_with_none()
    {
        // A real directory, because a memory store could not show that records survive closing and
        // opening again.
        string dir = Directory.CreateTempSubdirectory("busline-records-").FullName;
        var log = new DiagnosticLog(TextWriter.Null);
        try
        {
            using (var old = PreferenceStore.Open(dir, log))
            {
                // What an older build wrote: progress, no records.
                old.SetInt(PrefKeys.UnlockedHillDrive, 3);
                old.SetInt(PrefKeys.HillDriving, 2);
                // Committed before the using block closes the store, so the test does not depend
                // on Dispose to write anything.
                old.CommitFrame();
            }
            using (var store = PreferenceStore.Open(dir, log))
            {
                Assert.Null(LevelRecords.Best(store, Hill, 1, DifficultyLevel.Standard));
                // With three levels unlocked and no records, level 3 is the highest open one not
                // finished, so a profile without records still gets a sensible offer.
                Assert.Equal(3, LevelRecords.NextToPlay(store, Hill, Slots(8)));
                // The time is kept to the hundredth, 81.237 becoming 81.24. The share left is just
                // over 0.30, but the knock holds the run to two stars; the Relaxed run below
                // leaves 150 / 405, about 0.37, without a knock and gets three.
                LevelRecords.Submit(store, Hill, 1, DifficultyLevel.Standard, 81.237, 270, 1);
                LevelRecords.Submit(store, Hill, 1, DifficultyLevel.Relaxed, 150, 405, 0);
                store.CommitFrame();
            }
            using (var store = PreferenceStore.Open(dir, log))
            {
                Assert.Equal(new LevelRecord(81.24, 1, 2), LevelRecords.Best(store, Hill, 1, DifficultyLevel.Standard));
                Assert.Equal(new LevelRecord(150, 0, 3), LevelRecords.Best(store, Hill, 1, DifficultyLevel.Relaxed));
                // Submitting the rounded time again is no new best, which shows that the record
                // read from disk compares equal to the run.
                Assert.False(LevelRecords.Submit(store, Hill, 1, DifficultyLevel.Standard, 81.24, 270, 1).IsNewBest);
            }
            // A missing record is normal and must not be logged; only one that cannot be read
            // gives a warning.
            Assert.Empty(log.Lines);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The stored form is time;knocks;stars, and each row breaks it: wrong number of fields, a
    /// negative or NaN time, a decimal comma, negative knocks, stars outside 1 to 3, or spaces
    /// around the text.
    /// </summary>
    [Theory]
    [InlineData("rubbish")]
    [InlineData("12.5;1")]
    [InlineData("12.5;1;2;7")]
    [InlineData("-3;0;1")]
    [InlineData("NaN;0;1")]
    [InlineData("12,5;0;1")]
    [InlineData("12.5;-1;2")]
    [InlineData("12.5;0;0")]
    [InlineData("12.5;0;4")]
    [InlineData(" 12.5;0;1 ")]
    public void A_damaged_record_is_reported_counts_as_none_and_the_next_completion_replaces_it(string damaged)
    {
        var store = new MemoryPreferenceStore();
        var log = new DiagnosticLog(TextWriter.Null);
        string key = LevelRecords.Key(Hill, 2, DifficultyLevel.Standard);
        store.SetString(key, damaged);

        Assert.Null(LevelRecords.Best(store, Hill, 2, DifficultyLevel.Standard, log));
        // The warning has to name the key, so that the log tells which record was unreadable.
        Assert.Contains(log.Lines, l => l.Contains(key, StringComparison.Ordinal) && l.StartsWith("warning:", StringComparison.Ordinal));

        // The damaged text is replaced, not merged: Previous is null and the record is the run
        // alone, with one star for 10 / 100.
        var r = LevelRecords.Submit(store, Hill, 2, DifficultyLevel.Standard, 10, 100, 0, log);
        Assert.True(r.IsNewBest);
        Assert.Null(r.Previous);
        Assert.Equal(new LevelRecord(10, 0, 1), LevelRecords.Best(store, Hill, 2, DifficultyLevel.Standard));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(-0.25f, 5)]
    public void A_hill_runs_knocks_are_read_from_its_damage_allowance(float health, int hits)
    {
        // Takes the damage off step by step, as knocks would, so HillHits gets a float with
        // whatever rounding has built up. The rows also fix HitDamage at 0.25, and the count goes
        // on below zero: five knocks leave -0.25.
        float h = 1f;
        for (int i = 0; i < hits; i++) h -= LevelRecords.HitDamage;
        Assert.Equal(health, h, 4);
        Assert.Equal(hits, LevelRecords.HillHits(h));
    }

    /// <summary>A mode of <paramref name="count"/> levels, the faulty ones unavailable.</summary>
    private static List<LevelSlot> Slots(int count, params int[] faulty)
    {
        // The first available hill slot of the catalogue is copied under each number, so a mode
        // can have any length. At least one hill level must be available, or the copy below fails
        // on null.
        LevelSlot? sound = null;
        foreach (var slot in ContentCatalog.Current.Hill) sound ??= slot.Available ? slot : null;
        var slots = new List<LevelSlot>();
        for (int n = 1; n <= count; n++)
            slots.Add(Array.IndexOf(faulty, n) >= 0 ? new LevelSlot(n, "f", null, "broken") : sound! with { Number = n });
        return slots;
    }

    [Theory]
    // unlocked, played last, levels with a record, faulty levels: the level offered
    [InlineData(1, 0, "", "", 1)]          // a new profile
    [InlineData(4, 2, "", "", 4)]          // the counter's open level: the one not yet finished
    [InlineData(4, 3, "1,2,3", "", 4)]     // just finished level 3
    [InlineData(4, 3, "1,2,3", "4", 3)]    // the next one is unavailable: the highest open one
    [InlineData(9, 4, "", "", 5)]          // every level finished: the one after the last played
    [InlineData(9, 8, "", "", 8)]          // ... or the last played, when it is the last level
    [InlineData(0, 0, "", "", 0)]          // nothing open
    [InlineData(20, -2, "", "", 8)]        // counter past the end, nonsense played: the highest open
    public void The_level_offered_next_is_the_highest_open_one_not_finished_else_the_one_after_the_last_played(
        int unlocked, int played, string recorded, string faulty, int expected)
    {
        var store = new MemoryPreferenceStore();
        // The counter is the highest unlocked level and may run past the end: with eight levels, 9
        // means that all are finished.
        store.SetInt(PrefKeys.UnlockedHillDrive, unlocked);
        store.SetInt(PrefKeys.HillDriving, played);
        // Recorded on Relaxed, while NextToPlay is given no difficulty and the store holds none: a
        // record made there is enough for the level to count as finished.
        foreach (var n in Numbers(recorded)) LevelRecords.Submit(store, Hill, n, DifficultyLevel.Relaxed, 10, 100, 0);
        Assert.Equal(expected, LevelRecords.NextToPlay(store, Hill, Slots(8, Numbers(faulty))));
    }

    /// <summary>
    /// The empty list is handled apart because Split would return one empty entry, on which
    /// int.Parse throws.
    /// </summary>
    private static int[] Numbers(string list) =>
        list.Length == 0 ? Array.Empty<int>() : Array.ConvertAll(list.Split(','), int.Parse);
}

/// <summary>
/// Finds the parts of the grid by object name, such as "HillLevel1 Best", so these names are part
/// of what the tests rely on.
/// </summary>
[Collection("ClassWide")]
public class LevelGridTests
{
    [Fact]
    public void Each_button_shows_its_title_and_its_record_on_the_current_difficulty()
    {
        var slots = ContentCatalog.Current.Hill;
        // The checks below need three hill levels with the first two available. A catalogue that
        // no longer has them fails here, not on some label further down.
        Assert.True(slots.Count >= 3 && slots[0].Available && slots[1].Available);
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Mode, PrefKeys.ModeHillDrive);
            // Levels 1 and 2 are open and 3 is locked, which is why its title is read from
            // LockTitle below.
            s.SetInt(PrefKeys.UnlockedHillDrive, 2);
            LevelRecords.Submit(s, PrefKeys.ModeHillDrive, 1, DifficultyLevel.Standard, 83.6, 270, 1);
            s.SetString(LevelRecords.Key(PrefKeys.ModeHillDrive, 2, DifficultyLevel.Standard), "damaged");
        });
        f.Open(SceneNames.LevelSelection);

        Assert.Equal(slots[0].Level!.Title, f.Host.LabelText("HillLevel1 Title"));
        Assert.Equal(slots[2].Level!.Title, f.Host.LabelText("HillLevel3 LockTitle"));
        // 83.6 seconds is 1:23.6, and the fraction is dropped, not rounded up to 1:24.
        Assert.Equal("Best 1:23 left", f.Host.LabelText("HillLevel1 Best"));
        // 83.6 / 270 is about 0.31, enough for three stars, but the one knock leaves two.
        Assert.Equal(new[] { true, true, false }, Lit(f, "HillLevel1"));
        // A damaged record shows as none, and the log says so.
        Assert.Equal(LevelCard.NoRecord, f.Host.LabelText("HillLevel2 Best"));
        Assert.Equal(new[] { false, false, false }, Lit(f, "HillLevel2"));
        Assert.Contains(f.Context.Log.Lines, l => l.Contains(LevelRecords.Key(PrefKeys.ModeHillDrive, 2, DifficultyLevel.Standard), StringComparison.Ordinal));
        Assert.True(f.Shown("HillLevel3 Lock"));
        Assert.Contains("Standard", f.Host.LabelText("HillDriveLevels Difficulty"), StringComparison.Ordinal);

        // On Relaxed the grid shows Relaxed's records: none yet.
        Difficulty.Set(f.Store, DifficultyLevel.Relaxed);
        f.Open(SceneNames.LevelSelection);
        Assert.Equal(LevelCard.NoRecord, f.Host.LabelText("HillLevel1 Best"));
        Assert.Equal(new[] { false, false, false }, Lit(f, "HillLevel1"));
        Assert.Contains("Relaxed", f.Host.LabelText("HillDriveLevels Difficulty"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the three stars of one button from left to right; a star counts as lit only when its
    /// colour is exactly GameUi.Ink.
    /// </summary>
    private static bool[] Lit(MenuFixture f, string button)
    {
        var lit = new bool[3];
        for (int s = 0; s < 3; s++) lit[s] = f.Colour(button + " Star" + (s + 1)) == GameUi.Ink;
        return lit;
    }

    [Theory]
    [InlineData(PrefKeys.ModeCareer, 4, 3, "CareerLevel4", PrefKeys.Career)]
    [InlineData(PrefKeys.ModeStunt, 99, 2, "StuntLevel3", PrefKeys.Stunt)]  // every level finished: the one after level 2
    [InlineData(PrefKeys.ModeHillDrive, 1, 0, "HillLevel1", PrefKeys.HillDriving)]
    public void The_grid_opens_with_the_next_level_focused_and_Enter_starts_it(int mode, int unlocked, int played, string focused, string levelKey)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Mode, mode);
            s.SetInt(LevelRecords.UnlockKey(mode), unlocked);
            s.SetInt(levelKey, played);
        });
        f.Open(SceneNames.LevelSelection);
        // The focus comes from the same rule as NextToPlay: career level 4 is open and has no
        // record, so it is focused although 3 was played last.
        Assert.Equal(focused, f.Focused);

        // The mouse was last used (as when "Next" was clicked): Enter still starts the focused level.
        f.Context.Input.SetMousePosition(new Vector2(5, 5));
        // A frame passes between the mouse move and the key, so the menu has already seen the
        // mouse when Enter arrives.
        f.Host.RunFrame();
        f.Key(Key.Enter);
        Assert.True(f.WentToLoading);
        // The level number is the last character of the button name, so this works for
        // single-digit levels only. The store held the level played before, so the new value shows
        // that Enter wrote it: 3 becomes 4 in the career row.
        Assert.Equal(int.Parse(focused[^1..]), f.Store.GetInt(levelKey));
    }
}

[Collection("ClassWide")]
public class CompleteSummaryTests
{
    /// <summary>
    /// Builds a scene with nothing but the completion panel. The store is prepared before the scene
    /// loads, and the panel is caught from inside the scene builder, so it is set only once that
    /// has run. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Panel) Build(Action<IPreferenceStore> prepare)
    {
        var host = new HeadlessHost();
        prepare(host.Context.Store);
        SceneObject? panel = null;
        host.Register("Hud", s =>
        {
            var canvas = GameUi.Canvas(s, "HUDPanels");
            var (root, sheet) = GameUi.Modal(canvas, "CompletePanel", "LEVEL COMPLETE", new Vector2(560, 560), GameUi.Good);
            CompleteSummary.Add(sheet);
            panel = root;
        });
        host.LoadScene("Hud");
        host.RunFrame();
        return (host, panel!);
    }

    /// <summary>
    /// Stores which level is being played; SubmitRun takes no mode or level, so this has to come
    /// before it.
    /// </summary>
    private static void Playing(IPreferenceStore s, int mode, int level)
    {
        s.SetInt(PrefKeys.Mode, mode);
        s.SetInt(LevelRecords.LevelKey(mode), level);
    }

    [Fact]
    public void The_panel_shows_the_runs_stars_and_time_left_and_new_best_only_when_it_beat_the_record()
    {
        var (host, panel) = Build(s => Playing(s, PrefKeys.ModeHillDrive, 2));
        using (host)
        {
            var store = host.Context.Store;
            // The run is submitted while the panel is not yet shown: 95.7 / 270 is about 0.35
            // without a knock, so three stars.
            LevelRecords.SubmitRun(host.Context, 95.7, 270, 0);
            panel.SetActive(true);
            host.RunFrame();
            Assert.True(host.Get("CompleteRecord").ActiveInHierarchy);
            Assert.Equal("1:35 left, no knocks", host.LabelText("CompleteTime"));
            Assert.True(host.Get("NewBest").ActiveInHierarchy);
            Assert.Equal(new[] { true, true, true }, Lit(host));

            // Hidden and shown again around the next run, so the panel has to fill itself afresh
            // each time it is activated. 45 / 270 is about 0.17, over 0.15, and one knock still
            // allows two stars.
            panel.SetActive(false);
            LevelRecords.SubmitRun(host.Context, 45, 270, 1);
            panel.SetActive(true);
            host.RunFrame();
            Assert.Equal("0:45 left, 1 knock", host.LabelText("CompleteTime"));
            Assert.False(host.Get("NewBest").ActiveInHierarchy);
            // The best time stays that of the first run, 95.7 seconds.
            Assert.Equal("Best 1:35 left", host.LabelText("CompleteBest"));
            Assert.Equal(new[] { true, true, false }, Lit(host));

            // A stunt run counts no knocks and says none.
            panel.SetActive(false);
            Playing(store, PrefKeys.ModeStunt, 1);
            LevelRecords.SubmitRun(host.Context, 10, 280, 0);
            panel.SetActive(true);
            host.RunFrame();
            Assert.Equal("0:10 left", host.LabelText("CompleteTime"));
            // Stunt level 1 has no record yet, so even 10 of 280 seconds is a new best, with one
            // star.
            Assert.True(host.Get("NewBest").ActiveInHierarchy);
            Assert.Equal(new[] { true, false, false }, Lit(host));
        }
    }

    [Fact]
    public void A_result_of_another_level_or_none_is_not_shown()
    {
        var (host, panel) = Build(s => Playing(s, PrefKeys.ModeCareer, 3));
        using (host)
        {
            // No run of career level 3 has been submitted, so there is nothing for the panel to
            // show.
            panel.SetActive(true);
            host.RunFrame();
            Assert.False(host.Get("CompleteRecord").ActiveInHierarchy);

            panel.SetActive(false);
            // Same mode but level 2, while the store says level 3 is being played: the panel must
            // compare the level too, not just the mode.
            LevelRecords.Submit(host.Context.Store, PrefKeys.ModeCareer, 2, DifficultyLevel.Standard, 50, 180, 0);
            panel.SetActive(true);
            host.RunFrame();
            Assert.False(host.Get("CompleteRecord").ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Same reading as for the grid, but a lit star here has the colour CompleteSummary.Earned.
    /// </summary>
    private static bool[] Lit(HeadlessHost host)
    {
        var lit = new bool[3];
        for (int s = 0; s < 3; s++) lit[s] = host.Get("Star" + (s + 1)).GetComponent<Image>()!.Color == CompleteSummary.Earned;
        return lit;
    }
}
