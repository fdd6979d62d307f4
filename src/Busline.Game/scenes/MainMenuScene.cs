/*
 * Lays out the main menu as panels on one canvas and ties them to a single MainMenuManager. Each
 * panel builder does two things with that manager: it stores the objects to be shown, hidden or
 * filled in later in its fields, and it binds buttons to its methods by name. Panels also get a
 * PanelKeys, which holds the button that takes the focus first and the action for going back. The
 * builders only construct; which panel is visible afterwards is decided through the stored
 * references.
 */
using System.Numerics;
using Busline.Engine.Core;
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
    /// <summary>
    /// The manager has to exist before any panel, since the builders write to its fields and bind
    /// to its methods. The backdrop is added to the canvas ahead of the panels, so it comes first
    /// among their siblings.
    /// </summary>
    public static void Build(Scene scene)
    {
        SoundScene.AddSoundManager(scene);
        var manager = scene.CreateObject("MainMenuManager").AddComponent<MainMenuManager>();
        var canvas = GameUi.Canvas(scene, "MainMenuCanvas");
        MenuArt.CityBackdrop(canvas, withBus: true);

        BuildMainPanel(canvas, manager);
        BuildModePanel(canvas, manager);
        // The settings panel is built by its own class, so the manager only keeps the returned
        // object and passes in the name of the method that leads back here.
        manager.SettingPanel = SettingsPanel.Build(canvas, manager, nameof(MainMenuManager.BackfromSetting), overPausedLevel: false);
        BuildExitPanel(canvas, manager);
        BuildProfilePanel(canvas, manager);
    }

    /// <summary>
    /// Fills mainmenupanel and the fields for the mode name, player card and two of the tutorial
    /// tips. The start button is kept in a local because it is needed again for the outline and the
    /// first focus.
    /// </summary>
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
        // SETTINGS and EXIT share one row under START: at x 240 and 420 with width 176 they span
        // 152 to 328 and 332 to 508, which matches START's 150 to 510. Moving the column means
        // moving all four offsets.
        UIBuilder.Button(panel, "SettingsButton", "SETTINGS", Anchor.Center, new Vector2(240, 134), new Vector2(176, 68), m,
            nameof(MainMenuManager.SettingBtnClick), GameUi.Sheet, Color.White, 24f);
        UIBuilder.Button(panel, "ExitButton", "EXIT", Anchor.Center, new Vector2(420, 134), new Vector2(176, 68), m,
            nameof(MainMenuManager.ExitPanelBtnClick), GameUi.Sheet, Color.White, 24f);
        Outline(mode.SceneObject);
        Outline(start.SceneObject);
        // The mode button says which mode START plays: "MODE" small on top, the mode's name under it.
        var modeCaption = mode.SceneObject.FindChild("ModeButton Text")!;
        // The caption was found by the button's name plus " Text", so renaming the button breaks
        // the lookup. In the 80-high button it now takes 6 to 32 from the top, and the mode name
        // below takes 30 to 74.
        modeCaption.GetComponent<UIRect>()!.Place(Anchor.Top, new Vector2(0, 6), new Vector2(340, 26));
        var captionLabel = modeCaption.GetComponent<Label>()!;
        captionLabel.FontSize = 20f;
        captionLabel.Color = GameUi.Muted;
        // Starts with the name for "no mode stored"; the manager keeps the label so that the text
        // can follow a later choice.
        m.modeText = UIBuilder.Label(mode.SceneObject, "ModeChosen", MainMenuManager.ModeName(PrefKeys.ModeNone), Anchor.Bottom, new Vector2(0, -6),
            new Vector2(340, 44), 34f, Color.White);
        m.modeText.Bold = true;

        // The player's card: avatar and name (after the main buttons, so keys reach START first).
        var card = UIBuilder.Panel(panel, "PlayerCard", Anchor.TopRight, new Vector2(-30, 30), new Vector2(360, 104), GameUi.Sheet);
        card.GetComponent<Image>()!.OutlineColor = GameUi.Accent;
        card.GetComponent<Image>()!.OutlineWidth = 3f;
        var slot = UIBuilder.Group(card, "AvatarSlot", Anchor.Left, new Vector2(14, 0), new Vector2(84, 84));
        // The loop includes both ends, so it makes one picture more than AvatarArt.Count and a
        // picture's list index equals its avatar number. The profile panel offers numbers from 1
        // up, which leaves 0 as the one that cannot be picked there.
        for (int n = 0; n <= AvatarArt.Count; n++)
        {
            var picture = AvatarArt.Draw(slot, "MainMenuAvatar" + n, n, Anchor.Center, Vector2.Zero, 84);
            // All the pictures are stacked at the same spot, so they start hidden and just the
            // wanted one should be switched on.
            picture.SetActive(false);
            m.MainMenuAvatars.Add(picture);
        }
        // Copies the references into the slot's own list, so this has to follow the loop; pictures
        // added to the manager's list later would not reach it.
        slot.AddComponent<AvatarSlot>().pictures.AddRange(m.MainMenuAvatars);
        var driver = UIBuilder.Label(card, "DriverCaption", "DRIVER", Anchor.Left, new Vector2(116, -22), new Vector2(230, 26), 20f, GameUi.Accent);
        driver.Alignment = HorizontalAlign.Left;
        driver.Bold = true;
        m.NameMainMenu = UIBuilder.Label(card, "NameMainMenu", "", Anchor.Left, new Vector2(116, 12), new Vector2(230, 40), 32f, Color.White);
        m.NameMainMenu.Alignment = HorizontalAlign.Left;
        m.NameMainMenu.Bold = true;
        // Shrinks a long name to stay within the 230 units beside the avatar.
        m.NameMainMenu.ShrinkToFit = true;
        // The whole card changes the driver.
        card.AddComponent<Button>().Bind(m, nameof(MainMenuManager.EditProfile));
        var edit = UIBuilder.Label(card, "EditProfileHint", "CHANGE", Anchor.TopRight, new Vector2(-14, 8), new Vector2(120, 24), 16f, GameUi.Muted);
        edit.Alignment = HorizontalAlign.Right;


        // The three outside pages, as small pills at the bottom right.
        var pages = GameSettings.Current;
        // The pills are 176 wide and 190 apart, which leaves gaps of 14. Each gets both a manager
        // method for the click and the address from the settings, read once while the scene is
        // built.
        Link(panel, "MoreGamesButton", "MORE GAMES", new Vector2(-430, -34), m, nameof(MainMenuManager.MoreGamesBtnClick), pages.MoreGamesUrl);
        Link(panel, "RateButton", "RATE US", new Vector2(-240, -34), m, nameof(MainMenuManager.RateThisGamesBtnClick), pages.StorePageUrl);
        Link(panel, "PrivacyButton", "PRIVACY", new Vector2(-50, -34), m, nameof(MainMenuManager.PrivacyPolicyBtnClick), pages.PrivacyPolicyUrl);

        // Tips 1 and 3 use the same vertical offsets as the buttons they point to, -90 for MODE
        // and 20 for START, so a button and its tip must be moved together. Tip 2 sits on the mode
        // panel.
        m.mainmenutip1 = MenuArt.Tip(panel, "MainMenuTip1", "First, choose a mode", Anchor.Center, new Vector2(-30, -90),
            new Vector2(280, 64), UIIcon.ArrowRight, new Vector2(170, 0));
        m.mainmenutip3 = MenuArt.Tip(panel, "MainMenuTip3", "Now press START to drive!", Anchor.Center, new Vector2(-30, 20),
            new Vector2(280, 64), UIIcon.ArrowRight, new Vector2(170, 0));
        m.mainmenutip1.SetActive(false);
        m.mainmenutip3.SetActive(false);

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = start;
        // Going back from the main panel runs the same method as the EXIT button, so the player
        // gets the question first.
        keys.back = m.ExitPanelBtnClick;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the three mode cards, 340 wide and 380 apart, so 40 units lie between neighbours.
    /// Career and hill drive are kept for the manager together with a lock badge each.
    /// </summary>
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
        // The returned button is not kept: this card gets no lock badge and no field on the
        // manager here.
        MenuArt.Card(panel, "StuntButton", "STUNT", "Jump the ramps and park on the platforms of the stunt park.",
            UIIcon.Star, Anchor.Center, new Vector2(380, 50), size, m, nameof(MainMenuManager.OnStuntDriveBtnClick));
        m.careerbtn = career.SceneObject;
        m.hilldrivebtn = hill.SceneObject;
        m.careerlock = LockBadge(career.SceneObject, "CareerLock");
        m.hilldrivelock = LockBadge(hill.SceneObject, "HillDriveLock");

        var back = GameUi.Wide(panel, "ModeBackButton", "BACK", Anchor.Center, new Vector2(0, 296), m,
            nameof(MainMenuManager.BackModeSelectionBtnClick), GameUi.Sheet, 240);
        // The caption colour is changed after the button is built, through the child named after
        // the button plus " Text"; the two names have to stay in step.
        back.SceneObject.FindChild("ModeBackButton Text")!.GetComponent<Label>()!.Color = Color.White;

        m.mainmenutip2 = MenuArt.Tip(panel, "MainMenuTip2", "Each mode has its own levels", Anchor.Top,
            new Vector2(0, 126), new Vector2(420, 56), UIIcon.ArrowDown, new Vector2(0, 46));
        m.mainmenutip2.SetActive(false);

        var keys = panel.AddComponent<PanelKeys>();
        keys.first = career;
        keys.back = m.BackModeSelectionBtnClick;
        panel.SetActive(false);
    }

    /// <summary>
    /// Contents go on the sheet, while the manager and PanelKeys use the root, so showing or hiding
    /// the root takes the whole question with it.
    /// </summary>
    private static void BuildExitPanel(SceneObject canvas, MainMenuManager m)
    {
        var (root, sheet) = GameUi.Modal(canvas, "ExitPanel", "LEAVE THE GAME?", new Vector2(640, 340), GameUi.Bad);
        m.ExitPanel = root;
        UIBuilder.Label(sheet, "ExitText", "Your cash and levels are saved.", Anchor.Center, new Vector2(0, -10), new Vector2(560, 40), 26f, GameUi.Muted);
        GameUi.Wide(sheet, "YesButton", "YES", Anchor.Bottom, new Vector2(-130, -40), m, nameof(MainMenuManager.Yesbtnonquit), GameUi.Bad, 220);
        var no = GameUi.Wide(sheet, "NoButton", "NO", Anchor.Bottom, new Vector2(130, -40), m, nameof(MainMenuManager.Nobtnquit), GameUi.Good, 220);
        var keys = root.AddComponent<PanelKeys>();
        // The focus starts on NO, and going back also means no, so neither a hasty confirm nor the
        // back key leaves the game.
        keys.first = no;
        keys.back = m.Nobtnquit;
    }

    /// <summary>
    /// Serves a new driver and, through the card's EditProfile, a later change; the title label is
    /// stored so that its text can differ. This builder does not hide the panel, and of its two
    /// tips only the second starts hidden.
    /// </summary>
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
            // Five frames are centred on the sheet: n = 1 gives x -384, n = 3 gives 0 and n = 5
            // gives 384. Another count would need a new start or step to stay centred.
            var frame = UIBuilder.Panel(sheet, "pic" + n, Anchor.Center, new Vector2(-384 + (n - 1) * 192, -80), new Vector2(164, 164), Color.White);
            frame.GetComponent<Image>()!.CornerRadius = 26f;
            // The method name is put together at run time, avatar1 for the first frame and so on,
            // so the compiler will not notice if one of those manager methods is renamed.
            var button = frame.AddComponent<Button>().Bind(m, "avatar" + n);
            firstAvatar ??= button;
            AvatarArt.Draw(frame, "ProfileAvatar" + n, n, Anchor.Center, Vector2.Zero, 136);
            pics[n - 1] = frame;
        }
        // Frames are numbered from 1 but the array from 0. These five reads need AvatarArt.Count
        // to be at least five, or the index runs out of range.
        m.pic1 = pics[0];
        m.pic2 = pics[1];
        m.pic3 = pics[2];
        m.pic4 = pics[3];
        m.pic5 = pics[4];

        var nameCaption = UIBuilder.Label(sheet, "NameCaption", "YOUR NAME", Anchor.Center, new Vector2(-330, 128), new Vector2(200, 40), 24f, GameUi.Accent);
        nameCaption.Bold = true;
        nameCaption.Alignment = HorizontalAlign.Right;
        m.NameEntered = UIBuilder.TextField(sheet, "NameEntered", Anchor.Center, new Vector2(-20, 128), new Vector2(400, 72), "Type your name", 16, 32f);
        // Submitting from the text field runs the same method as the OK button, so both ways of
        // confirming follow the same rules.
        m.NameEntered.BindSubmit(m, nameof(MainMenuManager.OKbtnEnterName));
        GameUi.Wide(sheet, "OKButton", "OK", Anchor.Center, new Vector2(300, 128), m, nameof(MainMenuManager.OKbtnEnterName), GameUi.Good, 180);

        m.profiletip1 = MenuArt.Tip(sheet, "ProfileTip1", "Click a face to pick your driver", Anchor.Center, new Vector2(0, 44),
            new Vector2(440, 56), UIIcon.ArrowUp, new Vector2(0, -46));
        m.profiletip2 = MenuArt.Tip(sheet, "ProfileTip2", "Type your name, then press OK", Anchor.Center, new Vector2(-20, 232),
            new Vector2(440, 56), UIIcon.ArrowUp, new Vector2(0, -46));
        m.profiletip2.SetActive(false);

        // Starts empty, with the label stored on the manager. It borrows the key-remapping
        // conflict colour, so a change there shows here too.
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

    /// <summary>
    /// Makes one pill: the operation is the manager method run by a click, while the address is
    /// only handed to OutsideLink along with the button.
    /// </summary>
    private static void Link(SceneObject panel, string name, string caption, Vector2 offset, MainMenuManager m, string operation, string address)
    {
        var b = UIBuilder.Button(panel, name, caption, Anchor.BottomRight, offset, new Vector2(176, 50), m, operation, GameUi.Sheet, GameUi.Muted, 20f);
        var image = b.SceneObject.GetComponent<Image>()!;
        image.OutlineColor = GameUi.Muted.WithAlpha(0.6f);
        image.OutlineWidth = 2f;
        image.CornerRadius = 25f;
        OutsideLink.Mark(b, address);
    }

    /// <summary>
    /// Returns a hidden badge for the caller to store. It does not block the pointer, so a click on
    /// the lock still reaches the card beneath.
    /// </summary>
    private static SceneObject LockBadge(SceneObject card, string name)
    {
        var badge = UIBuilder.Icon(card, name, UIIcon.Lock, Anchor.TopRight, new Vector2(-18, 18), new Vector2(40, 40), GameUi.Ink);
        badge.GetComponent<Image>()!.BlocksPointer = false;
        badge.SetActive(false);
        return badge;
    }
}
