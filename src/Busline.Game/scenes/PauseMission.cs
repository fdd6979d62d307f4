using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// The mission of the level being played, on the pause panel, so that the player can read it again: written each
/// time the panel opens, from the level file of the mode and level the player chose.
/// </summary>
public sealed class PauseMission : Component
{
    public Label? text;

    protected override void OnEnable()
    {
        if (text != null) text.Text = Current(Context.Store);
    }

    /// <summary>The mission of the chosen level ("" when its file is unavailable).</summary>
    public static string Current(Busline.Engine.Storage.IPreferenceStore store)
    {
        var catalog = ContentCatalog.Current;
        var (levels, key) = store.GetInt(PrefKeys.Mode) switch
        {
            PrefKeys.ModeCareer => (catalog.Career, PrefKeys.Career),
            PrefKeys.ModeStunt => (catalog.Stunt, PrefKeys.Stunt),
            _ => (catalog.Hill, PrefKeys.HillDriving),
        };
        int n = store.GetInt(key);
        return n >= 1 && n <= levels.Count ? levels[n - 1].Level?.Mission ?? "" : "";
    }

    /// <summary>The mission line on a panel's sheet: a kicker and the wrapped text under it.</summary>
    public static PauseMission Add(SceneObject sheet, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var holder = UIBuilder.Group(sheet, "PauseMission", anchor, offset, size);
        var kicker = UIBuilder.Label(holder, "PauseMission kicker", "MISSION", Anchor.TopLeft, Vector2.Zero, new Vector2(200, 22), 16f, GameUi.Accent);
        kicker.Alignment = HorizontalAlign.Left;
        kicker.Bold = true;
        var text = UIBuilder.Label(holder, "PauseMissionText", "", Anchor.TopLeft, new Vector2(0, 24), new Vector2(size.X, size.Y - 24), 19f, GameUi.Muted);
        text.Alignment = HorizontalAlign.Left;
        text.VerticalAlignment = VerticalAlign.Top;
        text.Wrap = true;
        var mission = holder.AddComponent<PauseMission>();
        mission.text = text;
        return mission;
    }
}
