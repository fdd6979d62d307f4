using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.menus;

namespace Busline.Game.scenes;

/// <summary>
/// The settings screen, as a panel over a canvas: pictures, sound, steering, the on-screen controls and the window,
/// with the keys-and-gamepad screen and the steering choice that open over it. The main menu shows it in place of its
/// main panel; a level shows it over the paused level in place of the pause panel.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "SettingPanel";

    /// <summary>
    /// Builds the panel, switched off, and what opens over it. BACK and Esc call <paramref name="backOperation"/> on
    /// <paramref name="back"/>. Over a paused level the steering choice keeps the level paused and comes back to the
    /// settings; in the menus it opens over them and lets time run. Returns the panel's root.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, Component back, string backOperation, bool overPausedLevel)
    {
        var (root, sheet) = GameUi.Modal(canvas, Name, "SETTINGS", new Vector2(1220, 680), GameUi.Accent);
        var g = root.AddComponent<GraphicsSetings>();
        var d = root.AddComponent<DesktopSettings>();

        // Left: pictures, sound and steering; right: the window and the controls.
        const float left = -560, leftControls = -300, right = 40, rightControls = 390;
        float[] rows = { -190, -120, -50, 20, 90, 160 };

        RowLabel(sheet, "GraphicsRow", "GRAPHICS", left, rows[0]);
        var size = new Vector2(120, 60);
        g.LButton = MenuArt.Choice(sheet, "LowButton", "LOW", Anchor.Center, new Vector2(leftControls - 55, rows[0]), size, g, nameof(GraphicsSetings.LowQuality)).SceneObject;
        g.MButton = MenuArt.Choice(sheet, "MediumButton", "MEDIUM", Anchor.Center, new Vector2(leftControls + 75, rows[0]), size, g, nameof(GraphicsSetings.MedQuality)).SceneObject;
        g.HButton = MenuArt.Choice(sheet, "HighButton", "HIGH", Anchor.Center, new Vector2(leftControls + 205, rows[0]), size, g, nameof(GraphicsSetings.HighQuality)).SceneObject;

        RowLabel(sheet, "MusicRow", "MUSIC", left, rows[1]);
        g.musicon = MenuArt.Choice(sheet, "MusicOnButton", "ON", Anchor.Center, new Vector2(leftControls - 55, rows[1]), size, g, nameof(GraphicsSetings.On)).SceneObject;
        g.musicoff = MenuArt.Choice(sheet, "MusicOffButton", "OFF", Anchor.Center, new Vector2(leftControls + 75, rows[1]), size, g, nameof(GraphicsSetings.Off)).SceneObject;

        RowLabel(sheet, "MusicVolumeRow", "VOLUME", left, rows[2]);
        (d.musicVolumeText, d.musicBar) = VolumeSteps(sheet, "MusicVolume", new Vector2(leftControls + 75, rows[2]), d,
            nameof(DesktopSettings.MusicDown), nameof(DesktopSettings.MusicUp), d.barWidth);
        RowLabel(sheet, "EffectsVolumeRow", "EFFECTS", left, rows[3]);
        (d.effectsVolumeText, d.effectsBar) = VolumeSteps(sheet, "EffectsVolume", new Vector2(leftControls + 75, rows[3]), d,
            nameof(DesktopSettings.EffectsDown), nameof(DesktopSettings.EffectsUp), d.barWidth);

        RowLabel(sheet, "SteeringRow", "STEERING", left, rows[4]);
        var steerObj = UIBuilder.Panel(sheet, "SteeringButton", Anchor.Center, new Vector2(leftControls + 75, rows[4]), new Vector2(380, 60), Color.White);
        steerObj.GetComponent<Image>()!.CornerRadius = 14f;
        var steering = steerObj.AddComponent<ActionButton>();
        steerObj.AddComponent<Button>().Bind(steering, nameof(ActionButton.Press));
        UIBuilder.Icon(steerObj, "SteeringIcon", UIIcon.SteeringWheel, Anchor.Left, new Vector2(18, 0), new Vector2(36, 36), GameUi.Ink);
        var current = UIBuilder.Label(steerObj, "SteeringCurrent", "Buttons", Anchor.Left, new Vector2(66, 0), new Vector2(170, 56), 26f, GameUi.Ink);
        current.Alignment = HorizontalAlign.Left;
        current.Bold = true;
        var change = UIBuilder.Label(steerObj, "SteeringChange", "CHANGE", Anchor.Right, new Vector2(-48, 0), new Vector2(120, 56), 20f, GameUi.Calm);
        change.Alignment = HorizontalAlign.Right;
        change.Bold = true;
        UIBuilder.Icon(steerObj, "SteeringArrow", UIIcon.ArrowRight, Anchor.Right, new Vector2(-14, 0), new Vector2(28, 28), GameUi.Calm);
        root.AddComponent<SteeringMark>().current = current;
        RowLabel(sheet, "AssistRow", "ASSIST", left, rows[5]);
        var assist = MenuArt.Choice(sheet, "AssistButton", "On", Anchor.Center, new Vector2(leftControls + 10, rows[5]), new Vector2(200, 60), d, nameof(DesktopSettings.AssistToggle));
        d.assistText = assist.SceneObject.FindChild("AssistButton Text")!.GetComponent<Label>();

        RowLabel(sheet, "WindowRow", "WINDOW", right, rows[0]);
        d.windowModeText = Steps(sheet, "WindowMode", new Vector2(rightControls, rows[0]), d, nameof(DesktopSettings.WindowModePrevious), nameof(DesktopSettings.WindowModeNext));
        RowLabel(sheet, "ResolutionRow", "RESOLUTION", right, rows[1]);
        d.resolutionText = Steps(sheet, "Resolution", new Vector2(rightControls, rows[1]), d, nameof(DesktopSettings.ResolutionPrevious), nameof(DesktopSettings.ResolutionNext));
        RowLabel(sheet, "VSyncRow", "VSYNC", right, rows[2]);
        var vsync = MenuArt.Choice(sheet, "VSyncButton", "On", Anchor.Center, new Vector2(rightControls, rows[2]), new Vector2(200, 60), d, nameof(DesktopSettings.VSyncToggle));
        d.vsyncText = vsync.SceneObject.FindChild("VSyncButton Text")!.GetComponent<Label>();
        RowLabel(sheet, "FrameCapRow", "FRAME CAP", right, rows[3]);
        d.frameCapText = Steps(sheet, "FrameCap", new Vector2(rightControls, rows[3]), d, nameof(DesktopSettings.FrameCapPrevious), nameof(DesktopSettings.FrameCapNext));
        RowLabel(sheet, "KeysRow", "CONTROLS", right, rows[4]);
        var keysObj = UIBuilder.Panel(sheet, "ChangeKeysButton", Anchor.Center, new Vector2(rightControls, rows[4]), new Vector2(300, 60), GameUi.Calm);
        keysObj.GetComponent<Image>()!.CornerRadius = 14f;
        var remap = keysObj.AddComponent<ActionButton>();
        keysObj.AddComponent<Button>().Bind(remap, nameof(ActionButton.Press));
        var keysText = UIBuilder.Label(keysObj, "ChangeKeysText", "KEYS AND GAMEPAD", Anchor.Center, Vector2.Zero, new Vector2(290, 56), 24f, Color.White);
        keysText.Bold = true;
        // When the pedals and steering buttons are drawn over the driving: auto (while the mouse drives them), always, never.
        RowLabel(sheet, "OnScreenRow", "ON-SCREEN", right, rows[5]);
        var onScreen = MenuArt.Choice(sheet, "OnScreenButton", "Auto", Anchor.Center, new Vector2(rightControls, rows[5]), new Vector2(200, 60), d, nameof(DesktopSettings.OnScreenControlsNext));
        d.onScreenText = onScreen.SceneObject.FindChild("OnScreenButton Text")!.GetComponent<Label>();
        // Under the assist: the difficulty, which a level takes as it starts (over a paused level it only shows).
        RowLabel(sheet, "DifficultyRow", "DIFFICULTY", left, rows[5] + 70);
        DifficultyChoice.Add(root, sheet, new Vector2(leftControls + 10, rows[5] + 70), locked: overPausedLevel);

        GameUi.Wide(sheet, "SettingsBackButton", "BACK", Anchor.Bottom, new Vector2(0, -36), back, backOperation, width: 240);

        var keys = root.AddComponent<PanelKeys>();
        keys.first = g.LButton.GetComponent<Button>();
        keys.back = () => back.CallOperation(backOperation);

        var remapPanel = BuildRemapPanel(canvas);
        keys.blockers.Add(remapPanel);
        remap.onPress = () =>
        {
            SoundManager.instance?.clickSoundPlay();
            remapPanel.SetActive(true);
        };

        var chooser = ControlsPanel.Add(canvas, startShown: false);
        keys.blockers.Add(chooser.SceneObject);
        if (overPausedLevel)
        {
            // In place of the settings, and back to them, with the level still paused.
            chooser.pausepanel = root;
            steering.onPress = chooser.FromPause;
        }
        else
        {
            steering.onPress = () =>
            {
                SoundManager.instance?.clickSoundPlay();
                chooser.SceneObject.SetActive(true);
            };
        }
        return root;
    }

    /// <summary>
    /// The pause panel's Settings button, at <paramref name="at"/> on its sheet, and the settings it opens on the
    /// panels' canvas in the pause panel's place.
    /// </summary>
    public static PauseSettings AddToPause(SceneObject panels, SceneObject pausePanel, SceneObject pauseSheet, Vector2 at)
    {
        var pause = panels.AddComponent<PauseSettings>();
        pause.pausepanel = pausePanel;
        pause.settingpanel = Build(panels, pause, nameof(PauseSettings.Back), overPausedLevel: true);
        GameUi.Wide(pauseSheet, "PauseSettings", "Settings", Anchor.Left, at, pause, nameof(PauseSettings.Open), GameUi.Calm);
        return pause;
    }

    /// <summary>The remapping screen over the settings: one row per action with its key and its gamepad button.</summary>
    private static SceneObject BuildRemapPanel(SceneObject canvas)
    {
        var (root, sheet) = GameUi.Modal(canvas, "RemapPanel", "KEYS AND GAMEPAD", new Vector2(1100, 680), GameUi.Accent);
        var remap = root.AddComponent<KeyRemapping>();
        remap.prompt = UIBuilder.Label(sheet, "RemapPrompt", "", Anchor.Top, new Vector2(0, 108), new Vector2(1000, 32), 22f, GameUi.Muted);
        // Two columns of rows: the driving actions on the left, the bus's switches and the map on the right.
        const float top = 144, rowHeight = 43, columnWidth = 530;
        int perColumn = ((int)InputAction.Count + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            var keyHead = UIBuilder.Label(sheet, "RemapKeyHead " + c, "KEY", Anchor.TopLeft, new Vector2(30 + c * columnWidth + 210, top), new Vector2(140, 36), 22f, GameUi.Accent);
            keyHead.Bold = true;
            var padHead = UIBuilder.Label(sheet, "RemapPadHead " + c, "GAMEPAD", Anchor.TopLeft, new Vector2(30 + c * columnWidth + 360, top), new Vector2(150, 36), 22f, GameUi.Accent);
            padHead.Bold = true;
        }
        Button? first = null;
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var action = (InputAction)i;
            int column = i / perColumn;
            float x = 30 + column * columnWidth;
            float y = top + 40 + (i % perColumn) * rowHeight;
            var row = UIBuilder.Group(sheet, "Remap " + action, Anchor.TopLeft, new Vector2(x, y), new Vector2(columnWidth, rowHeight));
            var binding = row.AddComponent<BindingRow>();
            binding.action = action;
            binding.remapping = remap;
            var name = UIBuilder.Label(row, "Remap " + action + " Name", InputNames.Of(action), Anchor.Left, new Vector2(0, -4), new Vector2(205, 28), 22f, Color.White);
            name.Alignment = HorizontalAlign.Left;
            var key = MenuArt.Choice(row, "RemapKey " + action, "-", Anchor.Left, new Vector2(210, 0), new Vector2(140, 38), binding, nameof(BindingRow.ChangeKey));
            var pad = MenuArt.Choice(row, "RemapPad " + action, "-", Anchor.Left, new Vector2(360, 0), new Vector2(160, 38), binding, nameof(BindingRow.ChangePad));
            first ??= key;
            remap.keyTexts.Add(FittedCaption(key));
            remap.padTexts.Add(FittedCaption(pad));
            // A clash shows under the action's name.
            var conflict = UIBuilder.Label(row, "RemapConflict " + action, "", Anchor.Left, new Vector2(0, 15), new Vector2(205, 18), 16f, KeyRemapping.ConflictColor);
            conflict.Alignment = HorizontalAlign.Left;
            remap.conflictTexts.Add(conflict);
        }
        GameUi.Wide(sheet, "RemapReset", "DEFAULTS", Anchor.Bottom, new Vector2(-150, -30), remap, nameof(KeyRemapping.ResetBindings), GameUi.Calm, 260);
        UIBuilder.Button(sheet, "RemapBack", "BACK", Anchor.Bottom, new Vector2(150, -30), new Vector2(260, 72), root.AddComponent<ActionButton>(),
            nameof(ActionButton.Press), GameUi.Accent, GameUi.Ink, 30f);
        root.GetComponent<ActionButton>()!.onPress = () =>
        {
            SoundManager.instance?.clickSoundPlay();
            root.SetActive(false);
        };
        var keys = root.AddComponent<PanelKeys>();
        keys.first = first;
        keys.back = () => root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A binding button's caption, drawn smaller when it is longer than the button (a long key name, "Press a
    /// key..."), a little in from the button's ends.
    /// </summary>
    private static Label FittedCaption(Button button)
    {
        var size = button.SceneObject.GetComponent<UIRect>()!.Size;
        var caption = button.SceneObject.FindChild(button.SceneObject.Name + " Text")!;
        caption.GetComponent<UIRect>()!.Place(Anchor.Center, Vector2.Zero, new Vector2(size.X - 14, size.Y));
        var label = caption.GetComponent<Label>()!;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A value between a "less" and a "more" button.</summary>
    private static Label Steps(SceneObject sheet, string name, Vector2 centre, Component target, string less, string more)
    {
        GameUi.IconButton(sheet, name + "Less", UIIcon.ArrowLeft, Anchor.Center, centre + new Vector2(-150, 0), target, less, 52);
        GameUi.IconButton(sheet, name + "More", UIIcon.ArrowRight, Anchor.Center, centre + new Vector2(150, 0), target, more, 52);
        var label = UIBuilder.Label(sheet, name + "Value", "", Anchor.Center, centre, new Vector2(230, 56), 26f, Color.White);
        label.Bold = true;
        return label;
    }

    /// <summary>A volume: a bar and its percentage between a "less" and a "more" button.</summary>
    private static (Label Value, UIRect Bar) VolumeSteps(SceneObject sheet, string name, Vector2 centre, Component target, string less, string more, float width)
    {
        GameUi.IconButton(sheet, name + "Less", UIIcon.ArrowLeft, Anchor.Center, centre + new Vector2(-170, 0), target, less, 52);
        GameUi.IconButton(sheet, name + "More", UIIcon.ArrowRight, Anchor.Center, centre + new Vector2(170, 0), target, more, 52);
        var track = UIBuilder.Panel(sheet, name + "Track", Anchor.Center, centre + new Vector2(-30, 0), new Vector2(width, 18), new Color(1, 1, 1, 0.18f));
        track.GetComponent<Image>()!.BlocksPointer = false;
        var bar = UIBuilder.Panel(track, name + "Bar", Anchor.Left, Vector2.Zero, new Vector2(width, 18), GameUi.Accent);
        bar.GetComponent<Image>()!.BlocksPointer = false;
        var label = UIBuilder.Label(sheet, name + "Value", "", Anchor.Center, centre + new Vector2(112, 0), new Vector2(80, 50), 24f, Color.White);
        label.Bold = true;
        return (label, bar.GetComponent<UIRect>()!);
    }

    private static void RowLabel(SceneObject sheet, string name, string text, float x, float y)
    {
        var label = UIBuilder.Label(sheet, name, text, Anchor.Center, new Vector2(x + 110, y), new Vector2(220, 64), 24f, GameUi.Accent);
        label.Bold = true;
        label.Alignment = HorizontalAlign.Left;
    }
}
