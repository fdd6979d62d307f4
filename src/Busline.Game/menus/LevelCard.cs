using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.level;

namespace Busline.Game.menus;

/// <summary>
/// On a level's button in the level grid: the stars and the best time left of the level's record on the current
/// difficulty, or dim stars and "Not finished yet" when it has none.
/// </summary>
public sealed class LevelCard : Component
{
    public const string NoRecord = "Not finished yet";

    public int mode;
    public int level;
    public List<Image> stars = new();
    public Label? bestText;
    public Color earned = Color.White;
    public Color unearned = Color.White.WithAlpha(0.25f);

    protected override void Start()
    {
        var store = Context.Store;
        var best = LevelRecords.Best(store, mode, level, Difficulty.Current(store), Context.Log);
        int count = best?.Stars ?? 0;
        for (int i = 0; i < stars.Count; i++) stars[i].Color = i < count ? earned : unearned;
        if (bestText != null) bestText.Text = best == null ? NoRecord : "Best " + LevelRecords.Clock(best.TimeLeft) + " left";
    }
}
