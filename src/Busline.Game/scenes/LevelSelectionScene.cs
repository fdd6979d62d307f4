using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.menus;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// The scene "LevelSelection": one panel of level buttons per mode (all hidden until the screen shows the stored
/// mode's), each button with the level's title, its stars and best time left on the current difficulty and a lock
/// marker laid over it, and the way back to the main menu. The next level to play has the focus, so Enter starts it.
/// </summary>
public static class LevelSelectionScene
{
    public const int Columns = 5;
    private static readonly Vector2 ButtonSize = new(196, 176);
    private static readonly Vector2 Spacing = new(214, 190);
    private static readonly Color StarOff = GameUi.Ink.WithAlpha(0.2f);
    private static readonly Color LockedFace = new(0.16f, 0.19f, 0.28f);
    private static readonly Color Unavailable = new(0.85f, 0.42f, 0.36f);

    public static void Build(Scene scene)
    {
        var content = ContentCatalog.Current;
        SoundScene.AddSoundManager(scene);
        var selection = scene.CreateObject("LevelSelection").AddComponent<LevelSelection>();
        var canvas = GameUi.Canvas(scene, "LevelSelectionCanvas");
        MenuArt.CityBackdrop(canvas, withBus: false);
        GameUi.Backdrop(canvas, "LevelDim", new Color(0.02f, 0.03f, 0.07f, 0.45f));

        selection.careermodelevels = Panel(canvas, selection, PrefKeys.ModeCareer, "CareerLevels", "CAREER", "Carry your passengers through the city",
            content.Career, "CareerLevel", selection.levlock1, selection.levelButtonscareer, n => selection.SelectCareerLevel(n));
        selection.hilldrivinglevels = Panel(canvas, selection, PrefKeys.ModeHillDrive, "HillDriveLevels", "HILL DRIVE", "Reach the top before the clock runs out",
            content.Hill, "HillLevel", selection.levlock2, selection.levelButtonshill, n => selection.SelectHillDriveLevel(n));
        selection.Stuntlevels = Panel(canvas, selection, PrefKeys.ModeStunt, "StuntLevels", "STUNT", "Jump, balance and park in the stunt park",
            content.Stunt, "StuntLevel", selection.levlock3, null, n => selection.SelectStuntLevel(n));

        var back = GameUi.IconButton(canvas, "BackButton", UIIcon.ArrowLeft, Anchor.TopLeft, new Vector2(36, 36), selection,
            nameof(LevelSelection.backbtnclick), 84);
        _ = back;
        canvas.AddComponent<PanelKeys>().back = selection.backbtnclick;
    }

    /// <summary>
    /// A mode's panel: title, a grid of level buttons (five to a row) and a lock marker over each, shown at first. A
    /// level whose file has a fault shows as unavailable: pressing it says why instead of starting it, and a notice
    /// under the grid names the fault. The panel opens with the focus on the next level to play.
    /// </summary>
    private static SceneObject Panel(SceneObject canvas, LevelSelection selection, int mode, string name, string title, string subtitle,
        IReadOnlyList<LevelSlot> slots, string buttonPrefix, List<SceneObject> locks, List<Button>? buttons, Action<int> select)
    {
        int count = slots.Count;
        var panel = UIBuilder.Fill(canvas, name);
        MenuArt.Title(panel, name + " Title", title, Anchor.Top, new Vector2(0, 34), new Vector2(900, 84), 64f, GameUi.Accent);
        UIBuilder.Label(panel, name + " Subtitle", subtitle, Anchor.Top, new Vector2(0, 116), new Vector2(900, 36), 26f, GameUi.Muted);
        selection.difficultyTexts.Add(UIBuilder.Label(panel, name + " Difficulty", "", Anchor.Top, new Vector2(0, 150), new Vector2(900, 26), 19f, GameUi.Muted));

        int rows = (count + Columns - 1) / Columns;
        var sheetSize = new Vector2(Math.Min(count, Columns) * Spacing.X + 40, rows * Spacing.Y + 40);
        var sheet = UIBuilder.Panel(panel, name + " Sheet", Anchor.Center, new Vector2(0, 40), sheetSize, GameUi.Sheet);
        sheet.GetComponent<Image>()!.CornerRadius = 28f;

        string? firstFault = null;
        foreach (var slot in slots) firstFault ??= slot.Fault;
        // A plate under the grid that says why a level is unavailable (shown only when one is).
        var plate = UIBuilder.Panel(panel, name + " NoticePlate", Anchor.Bottom, new Vector2(0, -40), new Vector2(1200, 76),
            new Color(0.05f, 0.06f, 0.1f, 0.92f));
        plate.GetComponent<Image>()!.CornerRadius = 16f;
        plate.GetComponent<Image>()!.BlocksPointer = false;
        var notice = UIBuilder.Label(plate, name + " Notice", firstFault != null ? "Not available: " + firstFault : "", Anchor.Center,
            Vector2.Zero, new Vector2(1170, 68), 21f, Unavailable);
        notice.Wrap = true;
        plate.SetActive(firstFault != null);

        Button? first = null;
        var all = new List<Button>(count);
        for (int i = 0; i < count; i++)
        {
            int level = i + 1;
            var slot = slots[i];
            int row = i / Columns, col = i % Columns;
            int inRow = Math.Min(Columns, count - row * Columns);
            var offset = new Vector2((col - (inRow - 1) / 2f) * Spacing.X, (row - (rows - 1) / 2f) * Spacing.Y);

            var obj = UIBuilder.Panel(sheet, buttonPrefix + level, Anchor.Center, offset, ButtonSize, slot.Available ? GameUi.Accent : Unavailable);
            obj.GetComponent<Image>()!.CornerRadius = 22f;
            var action = obj.AddComponent<ActionButton>();
            var button = obj.AddComponent<Button>().Bind(action, nameof(ActionButton.Press));
            first ??= button;
            all.Add(button);
            buttons?.Add(button);
            var caption = UIBuilder.Label(obj, buttonPrefix + level + " Caption", slot.Available ? "LEVEL" : "UNAVAILABLE", Anchor.Top, new Vector2(0, 8), new Vector2(176, 22), 17f, GameUi.Ink);
            caption.Bold = true;
            var number = UIBuilder.Label(obj, buttonPrefix + level + " Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Anchor.Top, new Vector2(0, 24), new Vector2(176, 56), 50f, GameUi.Ink);
            number.Bold = true;
            string levelTitle = slot.Level?.Title ?? "";
            CardTitle(obj, buttonPrefix + level + " Title", levelTitle, GameUi.Ink);
            if (slot.Available) Record(obj, buttonPrefix + level, mode, level);

            // The marker lies over the button: while it shows, the button only shows the lock.
            var marker = UIBuilder.Panel(sheet, buttonPrefix + level + " Lock", Anchor.Center, offset, ButtonSize, MenuArt.Locked);
            var markerImage = marker.GetComponent<Image>()!;
            markerImage.CornerRadius = 22f;
            markerImage.BlocksPointer = false;
            markerImage.OutlineColor = GameUi.Muted.WithAlpha(0.5f);
            markerImage.OutlineWidth = 2f;
            markerImage.Color = LockedFace;
            var lockedCaption = UIBuilder.Label(marker, buttonPrefix + level + " LockCaption", "LOCKED", Anchor.Top, new Vector2(0, 8), new Vector2(176, 22), 17f, GameUi.Muted);
            lockedCaption.Bold = true;
            var lockedNumber = UIBuilder.Label(marker, buttonPrefix + level + " LockNumber", number.Text, Anchor.Top, new Vector2(-22, 24), new Vector2(100, 56), 50f,
                GameUi.Muted.WithAlpha(0.55f));
            lockedNumber.Bold = true;
            var icon = UIBuilder.Icon(marker, buttonPrefix + level + " LockIcon", UIIcon.Lock, Anchor.Top, new Vector2(36, 32), new Vector2(40, 40), GameUi.Muted);
            icon.GetComponent<Image>()!.BlocksPointer = false;
            CardTitle(marker, buttonPrefix + level + " LockTitle", levelTitle, GameUi.Muted.WithAlpha(0.7f));
            if (level > 1)
                UIBuilder.Label(marker, buttonPrefix + level + " LockHint", $"Finish level {level - 1} to open", Anchor.Top, new Vector2(0, 136),
                    new Vector2(180, 26), 15f, GameUi.Muted.WithAlpha(0.6f));
            locks.Add(marker);

            action.locks.Add(marker);
            string? fault = slot.Fault;
            action.onPress = fault == null ? () => select(level) : () => notice.Text = $"Level {level} is not available: {fault}";
        }

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = first;
        keys.hasDefault = true;
        keys.pickFirst = () =>
        {
            int next = LevelRecords.NextToPlay(selection.Context.Store, mode, slots);
            return next >= 1 && next <= all.Count ? all[next - 1] : null;
        };
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The level's title across a button, in up to two lines.</summary>
    private static void CardTitle(SceneObject card, string name, string text, Color color)
    {
        var title = UIBuilder.Label(card, name, text, Anchor.Top, new Vector2(0, 80), new Vector2(180, 46), 18f, color);
        title.Wrap = true;
        title.ShrinkToFit = true;
    }

    /// <summary>The level's stars and best time left, filled in by its <see cref="LevelCard"/> as the grid opens.</summary>
    private static void Record(SceneObject card, string name, int mode, int level)
    {
        var record = card.AddComponent<LevelCard>();
        record.mode = mode;
        record.level = level;
        record.earned = GameUi.Ink;
        record.unearned = StarOff;
        for (int s = 0; s < 3; s++)
        {
            var star = UIBuilder.Icon(card, name + " Star" + (s + 1), UIIcon.Star, Anchor.Top, new Vector2((s - 1) * 26, 126), new Vector2(22, 22), StarOff);
            star.GetComponent<Image>()!.BlocksPointer = false;
            record.stars.Add(star.GetComponent<Image>()!);
        }
        record.bestText = UIBuilder.Label(card, name + " Best", "", Anchor.Top, new Vector2(0, 150), new Vector2(184, 22), 16f, GameUi.Ink);
    }
}
