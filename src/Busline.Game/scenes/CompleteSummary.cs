using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>
/// On the completion panel: the stars the run earned, its time left (and, on a hill, its knocks), and "NEW BEST" when
/// it beat the level's record, else the record to beat. Filled from the run submitted last as the panel comes on;
/// hidden when no run of this level was submitted.
/// </summary>
public sealed class CompleteSummary : Component
{
    public static readonly Color Earned = GameUi.Accent;
    public static readonly Color Unearned = GameUi.Muted.WithAlpha(0.22f);

    public SceneObject? group;
    public List<Image> stars = new();
    public Label? timeText;
    public SceneObject? newBest;
    public Label? bestText;

    protected override void OnEnable()
    {
        if (!Scene.IsBuilding) Show();
    }

    private void Show()
    {
        var r = LevelRecords.last;
        var store = Context.Store;
        int mode = store.GetInt(PrefKeys.Mode);
        bool ours = r != null && LevelRecords.Key(r.Mode, r.Level, r.Difficulty) ==
            LevelRecords.Key(mode, store.GetInt(LevelRecords.LevelKey(mode)), r.Difficulty);
        group?.SetActive(ours);
        if (!ours || r == null) return;

        for (int i = 0; i < stars.Count; i++) stars[i].Color = i < r.Stars ? Earned : Unearned;
        string time = LevelRecords.Clock(r.TimeLeft) + " left";
        bool hill = mode != PrefKeys.ModeCareer && mode != PrefKeys.ModeStunt;
        if (timeText != null) timeText.Text = hill ? time + ", " + Knocks(r.Hits) : time;
        newBest?.SetActive(r.IsNewBest);
        if (bestText != null) bestText.Text = r.IsNewBest ? "" : "Best " + LevelRecords.Clock(r.Best.TimeLeft) + " left";
    }

    public static string Knocks(int hits) => hits == 0 ? "no knocks" : hits == 1 ? "1 knock" : hits + " knocks";

    /// <summary>Builds the summary on the completion panel's sheet, above its reward line.</summary>
    public static CompleteSummary Add(SceneObject sheet)
    {
        var summary = sheet.AddComponent<CompleteSummary>();
        var group = UIBuilder.Group(sheet, "CompleteRecord", Anchor.Center, new Vector2(0, -100), new Vector2(520, 120));
        summary.group = group;
        for (int i = 0; i < 3; i++)
        {
            var star = UIBuilder.Icon(group, "Star" + (i + 1), UIIcon.Star, Anchor.Center, new Vector2((i - 1) * 64, -22), new Vector2(56, 56), Earned);
            summary.stars.Add(star.GetComponent<Image>()!);
        }
        var time = UIBuilder.Label(group, "CompleteTime", "", Anchor.Center, new Vector2(0, 34), new Vector2(500, 36), 28f, Color.White);
        time.Bold = true;
        summary.timeText = time;

        var badge = UIBuilder.Panel(group, "NewBest", Anchor.Center, new Vector2(190, -22), new Vector2(124, 40), GameUi.Good);
        badge.GetComponent<Image>()!.CornerRadius = 12f;
        badge.GetComponent<Image>()!.OutlineColor = Color.White;
        badge.GetComponent<Image>()!.OutlineWidth = 2f;
        var badgeText = UIBuilder.Label(badge, "NewBestText", "NEW BEST", Anchor.Center, Vector2.Zero, new Vector2(118, 36), 20f, Color.White);
        badgeText.Bold = true;
        summary.newBest = badge;
        summary.bestText = UIBuilder.Label(group, "CompleteBest", "", Anchor.Center, new Vector2(190, -22), new Vector2(150, 40), 18f, GameUi.Muted);
        group.SetActive(false);
        return summary;
    }
}
