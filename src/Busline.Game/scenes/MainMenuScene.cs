using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.menus;

namespace Busline.Game.scenes;

/// <summary>
/// The scene "MainMenu": the profile panel of the first start, the main panel, the mode choice, the settings and the
/// exit question over an evening city, with the one-time tips of the tutorial.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        SoundScene.AddSoundManager(scene);
        var manager = scene.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();
        var canvas = GameUi.Canvas(scene, "MainMenuCanvas");
        MenuArt.CityBackdrop(canvas, withBus: true);

        BuildMainPanel(canvas, manager);
        BuildModePanel(canvas, manager);
        var settings = BuildSettingsPanel(canvas, manager);
        BuildExitPanel(canvas, manager);
        BuildProfilePanel(canvas, manager);

        // The steering choice opens over the settings panel.
        var chooser = ControlsPanel.Add(canvas, startShown: false).SceneObject;
        settings.keys.blockers.Add(chooser);
        settings.steering.onPress = () =>
        {
            SoundManager.instance?.clickSoundPlay();
            chooser.SetActive(true);
        };
    }

    private static void BuildMainPanel(SceneObject canvas, MainMenuManager m)
    {
        var panel = UIBuilder.Fill(canvas, "MainPanel");
        m.mainmenupanel = panel;

        var title = MenuArt.Title(panel, "GameTitle", "BUSLINE", Anchor.TopLeft, new Vector2(60, 40), new Vector2(620, 110), 104f, GameUi.Accent);
        title.Alignment = HorizontalAlign.Left;
        var sub = UIBuilder.Label(panel, "GameSubtitle", "Drive the city, the mountains and the stunt park", Anchor.TopLeft, new Vector2(64, 150),
            new Vector2(640, 36), 26f, GameUi.Muted);
        sub.Alignment = HorizontalAlign.Left;

        // The column of main buttons.
        var mode = UIBuilder.Button(panel, "ModeButton", "MODE", Anchor.Center, new Vector2(330, -90), new Vector2(360, 80), m,
            nameof(MainMenuManager.ModeSelectionBtnClick), GameUi.Calm, Color.White, 34f);
        var start = UIBuilder.Button(panel, "StartButton", "START", Anchor.Center, new Vector2(330, 20), new Vector2(360, 110), m,
            nameof(MainMenuManager.StartGameBtnClick), GameUi.Accent, GameUi.Ink, 48f);
        UIBuilder.Button(panel, "SettingsButton", "SETTINGS", Anchor.Center, new Vector2(240, 134), new Vector2(176, 68), m,
            nameof(MainMenuManager.SettingBtnClick), GameUi.Sheet, Color.White, 24f);
        UIBuilder.Button(panel, "ExitButton", "EXIT", Anchor.Center, new Vector2(420, 134), new Vector2(176, 68), m,
            nameof(MainMenuManager.ExitPanelBtnClick), GameUi.Sheet, Color.White, 24f);
        Outline(mode.SceneObject);
        Outline(start.SceneObject);

        // The player's card: avatar and name (after the main buttons, so keys reach START first).
        var card = UIBuilder.Panel(panel, "PlayerCard", Anchor.TopRight, new Vector2(-30, 30), new Vector2(360, 104), GameUi.Sheet);
        card.GetComponent<Image>()!.OutlineColor = GameUi.Accent;
        card.GetComponent<Image>()!.OutlineWidth = 3f;
        var slot = UIBuilder.Group(card, "AvatarSlot", Anchor.Left, new Vector2(14, 0), new Vector2(84, 84));
        for (int n = 0; n <= AvatarArt.Count; n++)
        {
            var picture = AvatarArt.Draw(slot, "MainMenuAvatar" + n, n, Anchor.Center, Vector2.Zero, 84);
            picture.SetActive(false);
            m.MainMenuAvatars.Add(picture);
        }
        slot.AddComponent<AvatarSlot>().pictures.AddRange(m.MainMenuAvatars);
        var driver = UIBuilder.Label(card, "DriverCaption", "DRIVER", Anchor.Left, new Vector2(116, -22), new Vector2(230, 26), 20f, GameUi.Accent);
        driver.Alignment = HorizontalAlign.Left;
        driver.Bold = true;
        m.NameMainMenu = UIBuilder.Label(card, "NameMainMenu", "", Anchor.Left, new Vector2(116, 12), new Vector2(230, 40), 32f, Color.White);
        m.NameMainMenu.Alignment = HorizontalAlign.Left;
        m.NameMainMenu.Bold = true;
        m.NameMainMenu.ShrinkToFit = true;
        // The whole card changes the driver.
        card.AddComponent<Button>().Bind(m, nameof(MainMenuManager.EditProfile));
        var edit = UIBuilder.Label(card, "EditProfileHint", "CHANGE", Anchor.TopRight, new Vector2(-14, 8), new Vector2(120, 24), 16f, GameUi.Muted);
        edit.Alignment = HorizontalAlign.Right;


        // The three outside pages, as small pills at the bottom right.
        Link(panel, "MoreGamesButton", "MORE GAMES", new Vector2(-430, -34), m, nameof(MainMenuManager.MoreGamesBtnClick));
        Link(panel, "RateButton", "RATE US", new Vector2(-240, -34), m, nameof(MainMenuManager.RateThisGamesBtnClick));
        Link(panel, "PrivacyButton", "PRIVACY", new Vector2(-50, -34), m, nameof(MainMenuManager.PrivacyPolicyBtnClick));

        m.mainmenutip1 = MenuArt.Tip(panel, "MainMenuTip1", "First, choose a mode", Anchor.Center, new Vector2(-30, -90),
            new Vector2(280, 64), UIIcon.ArrowRight, new Vector2(170, 0));
        m.mainmenutip3 = MenuArt.Tip(panel, "MainMenuTip3", "Now press START to drive!", Anchor.Center, new Vector2(-30, 20),
            new Vector2(280, 64), UIIcon.ArrowRight, new Vector2(170, 0));
        m.mainmenutip1.SetActive(false);
        m.mainmenutip3.SetActive(false);

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = start;
        keys.back = m.ExitPanelBtnClick;
        panel.SetActive(false);
    }

    private static void BuildModePanel(SceneObject canvas, MainMenuManager m)
    {
        var panel = UIBuilder.Fill(canvas, "ModeSelectionPanel");
        m.ModeSelectionPanel = panel;
        GameUi.Backdrop(panel, "ModeDim", new Color(0.02f, 0.03f, 0.07f, 0.6f));
        MenuArt.Title(panel, "ModeTitle", "CHOOSE A MODE", Anchor.Top, new Vector2(0, 40), new Vector2(900, 80), 60f, GameUi.Accent);

        var size = new Vector2(340, 330);
        var career = MenuArt.Card(panel, "CareerButton", "CAREER", "Carry passengers from stop to stop through the city, against the clock.",
            UIIcon.Person, Anchor.Center, new Vector2(-380, 50), size, m, nameof(MainMenuManager.OnCareerBtnClick));
        var hill = MenuArt.Card(panel, "HillDriveButton", "HILL DRIVE", "Climb winding mountain roads to the finish in time. Pick your bus first.",
            UIIcon.ArrowUp, Anchor.Center, new Vector2(0, 50), size, m, nameof(MainMenuManager.OnHillDriveBtnClick));
        MenuArt.Card(panel, "StuntButton", "STUNT", "Jump the ramps and park on the platforms of the stunt park.",
            UIIcon.Star, Anchor.Center, new Vector2(380, 50), size, m, nameof(MainMenuManager.OnStuntDriveBtnClick));
        m.careerbtn = career.SceneObject;
        m.hilldrivebtn = hill.SceneObject;
        m.careerlock = LockBadge(career.SceneObject, "CareerLock");
        m.hilldrivelock = LockBadge(hill.SceneObject, "HillDriveLock");

        var back = GameUi.Wide(panel, "ModeBackButton", "BACK", Anchor.Center, new Vector2(0, 296), m,
            nameof(MainMenuManager.BackModeSelectionBtnClick), GameUi.Sheet, 240);
        back.SceneObject.FindChild("ModeBackButton Text")!.GetComponent<Label>()!.Color = Color.White;

        m.mainmenutip2 = MenuArt.Tip(panel, "MainMenuTip2", "Each mode has its own levels", Anchor.Top,
            new Vector2(0, 126), new Vector2(420, 56), UIIcon.ArrowDown, new Vector2(0, 46));
        m.mainmenutip2.SetActive(false);

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = career;
        keys.back = m.BackModeSelectionBtnClick;
        panel.SetActive(false);
    }

    private static (PanelKeys keys, ActionButton steering) BuildSettingsPanel(SceneObject canvas, MainMenuManager m)
    {
        var (root, sheet) = GameUi.Modal(canvas, "SettingPanel", "SETTINGS", new Vector2(1220, 680), GameUi.Accent);
        m.SettingPanel = root;
        var g = root.AddComponent<GraphicsSetings>();
        var d = root.AddComponent<DesktopSettings>();

        // Left: pictures and sound; right: the window.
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

        GameUi.Wide(sheet, "SettingsBackButton", "BACK", Anchor.Bottom, new Vector2(0, -36), m, nameof(MainMenuManager.BackfromSetting), width: 240);

        var keys = root.AddComponent<PanelKeys>();
        keys.first = g.LButton.GetComponent<Button>();
        keys.back = m.BackfromSetting;

        var remapPanel = BuildRemapPanel(canvas);
        keys.blockers.Add(remapPanel);
        remap.onPress = () =>
        {
            SoundManager.instance?.clickSoundPlay();
            remapPanel.SetActive(true);
        };
        return (keys, steering);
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
            remap.keyTexts.Add(key.SceneObject.FindChild("RemapKey " + action + " Text")!.GetComponent<Label>()!);
            remap.padTexts.Add(pad.SceneObject.FindChild("RemapPad " + action + " Text")!.GetComponent<Label>()!);
            // A clash shows under the action's name.
            var conflict = UIBuilder.Label(row, "RemapConflict " + action, "", Anchor.Left, new Vector2(0, 15), new Vector2(205, 18), 16f, KeyRemapping.ConflictColor);
            conflict.Alignment = HorizontalAlign.Left;
            remap.conflictTexts.Add(conflict);
        }
        GameUi.Wide(sheet, "RemapReset", "DEFAULTS", Anchor.Bottom, new Vector2(-150, -30), remap, nameof(KeyRemapping.ResetBindings), GameUi.Calm, 260);
        var back = UIBuilder.Button(sheet, "RemapBack", "BACK", Anchor.Bottom, new Vector2(150, -30), new Vector2(260, 72), root.AddComponent<ActionButton>(),
            nameof(ActionButton.Press), GameUi.Accent, GameUi.Ink, 30f);
        root.GetComponent<ActionButton>()!.onPress = () =>
        {
            SoundManager.instance?.clickSoundPlay();
            root.SetActive(false);
        };
        var keys = root.AddComponent<PanelKeys>();
        keys.first = first;
        keys.back = () => root.SetActive(false);
        _ = back;
        return root;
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

    private static void BuildExitPanel(SceneObject canvas, MainMenuManager m)
    {
        var (root, sheet) = GameUi.Modal(canvas, "ExitPanel", "LEAVE THE GAME?", new Vector2(640, 340), GameUi.Bad);
        m.ExitPanel = root;
        UIBuilder.Label(sheet, "ExitText", "Your cash and levels are saved.", Anchor.Center, new Vector2(0, -10), new Vector2(560, 40), 26f, GameUi.Muted);
        GameUi.Wide(sheet, "YesButton", "YES", Anchor.Bottom, new Vector2(-130, -40), m, nameof(MainMenuManager.Yesbtnonquit), GameUi.Bad, 220);
        var no = GameUi.Wide(sheet, "NoButton", "NO", Anchor.Bottom, new Vector2(130, -40), m, nameof(MainMenuManager.Nobtnquit), GameUi.Good, 220);
        var keys = root.AddComponent<PanelKeys>();
        keys.first = no;
        keys.back = m.Nobtnquit;
    }

    private static void BuildProfilePanel(SceneObject canvas, MainMenuManager m)
    {
        var panel = UIBuilder.Fill(canvas, "ProfilePanel");
        m.profilepanel = panel;
        GameUi.Backdrop(panel, "ProfileDim", new Color(0.02f, 0.03f, 0.07f, 0.55f));
        var sheet = UIBuilder.Panel(panel, "ProfileSheet", Anchor.Center, Vector2.Zero, new Vector2(1040, 620), GameUi.Sheet);
        sheet.GetComponent<Image>()!.OutlineColor = GameUi.Accent;
        sheet.GetComponent<Image>()!.OutlineWidth = 4f;
        m.profileTitle = MenuArt.Title(sheet, "ProfileTitle", MainMenuManager.NewDriverTitle, Anchor.Top, new Vector2(0, 26), new Vector2(900, 70), 56f, GameUi.Accent);
        UIBuilder.Label(sheet, "ProfileSubtitle", "Choose your driver and tell us your name", Anchor.Top, new Vector2(0, 96), new Vector2(900, 36), 26f, GameUi.Muted);

        var pics = new SceneObject[AvatarArt.Count];
        Button? firstAvatar = null;
        for (int n = 1; n <= AvatarArt.Count; n++)
        {
            var frame = UIBuilder.Panel(sheet, "pic" + n, Anchor.Center, new Vector2(-384 + (n - 1) * 192, -80), new Vector2(164, 164), Color.White);
            frame.GetComponent<Image>()!.CornerRadius = 26f;
            var button = frame.AddComponent<Button>().Bind(m, "avatar" + n);
            firstAvatar ??= button;
            AvatarArt.Draw(frame, "ProfileAvatar" + n, n, Anchor.Center, Vector2.Zero, 136);
            pics[n - 1] = frame;
        }
        m.pic1 = pics[0];
        m.pic2 = pics[1];
        m.pic3 = pics[2];
        m.pic4 = pics[3];
        m.pic5 = pics[4];

        var nameCaption = UIBuilder.Label(sheet, "NameCaption", "YOUR NAME", Anchor.Center, new Vector2(-330, 128), new Vector2(200, 40), 24f, GameUi.Accent);
        nameCaption.Bold = true;
        nameCaption.Alignment = HorizontalAlign.Right;
        m.NameEntered = UIBuilder.TextField(sheet, "NameEntered", Anchor.Center, new Vector2(-20, 128), new Vector2(400, 72), "Type your name", 16, 32f);
        m.NameEntered.BindSubmit(m, nameof(MainMenuManager.OKbtnEnterName));
        GameUi.Wide(sheet, "OKButton", "OK", Anchor.Center, new Vector2(300, 128), m, nameof(MainMenuManager.OKbtnEnterName), GameUi.Good, 180);

        m.profiletip1 = MenuArt.Tip(sheet, "ProfileTip1", "Click a face to pick your driver", Anchor.Center, new Vector2(0, 44),
            new Vector2(440, 56), UIIcon.ArrowUp, new Vector2(0, -46));
        m.profiletip2 = MenuArt.Tip(sheet, "ProfileTip2", "Type your name, then press OK", Anchor.Center, new Vector2(-20, 232),
            new Vector2(440, 56), UIIcon.ArrowUp, new Vector2(0, -46));
        m.profiletip2.SetActive(false);

        m.profileProblem = UIBuilder.Label(sheet, "ProfileProblem", "", Anchor.Bottom, new Vector2(0, -8), new Vector2(900, 34), 24f, KeyRemapping.ConflictColor);
        m.profileProblem.Bold = true;

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = firstAvatar;
        keys.back = m.CancelProfile;
    }

    private static void Outline(SceneObject button)
    {
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = new Color(1, 1, 1, 0.85f);
        image.OutlineWidth = 3f;
        image.CornerRadius = 20f;
    }

    private static void Link(SceneObject panel, string name, string caption, Vector2 offset, MainMenuManager m, string operation)
    {
        var b = UIBuilder.Button(panel, name, caption, Anchor.BottomRight, offset, new Vector2(176, 50), m, operation, GameUi.Sheet, GameUi.Muted, 20f);
        var image = b.SceneObject.GetComponent<Image>()!;
        image.OutlineColor = GameUi.Muted.WithAlpha(0.6f);
        image.OutlineWidth = 2f;
        image.CornerRadius = 25f;
    }

    private static SceneObject LockBadge(SceneObject card, string name)
    {
        var badge = UIBuilder.Icon(card, name, UIIcon.Lock, Anchor.TopRight, new Vector2(-18, 18), new Vector2(40, 40), GameUi.Ink);
        badge.GetComponent<Image>()!.BlocksPointer = false;
        badge.SetActive(false);
        return badge;
    }

    private static void RowLabel(SceneObject sheet, string name, string text, float x, float y)
    {
        var label = UIBuilder.Label(sheet, name, text, Anchor.Center, new Vector2(x + 110, y), new Vector2(220, 64), 24f, GameUi.Accent);
        label.Bold = true;
        label.Alignment = HorizontalAlign.Left;
    }
}
