using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.menus;

/// <summary>
/// The main menu: the first-start profile (avatar and name, with the starting cash and the first level of every mode
/// open), the mode choice and the chosen mode on its button, the one-time tips, the settings and exit panels, the outside links, and the start button
/// that goes on to bus selection (hill drive) or level selection through the loading scene.
/// </summary>
public sealed class MainMenuManager : Component
{
    public SceneObject? mainmenutip1;
    public SceneObject? mainmenutip2;
    public SceneObject? mainmenutip3;
    public SceneObject? profiletip1;
    public SceneObject? profiletip2;
    public SceneObject? profilepanel;
    public SceneObject? mainmenupanel;
    public SceneObject? ExitPanel;
    public SceneObject? SettingPanel;
    public SceneObject? ModeSelectionPanel;
    /// <summary>The name confirmed last.</summary>
    public string Name = string.Empty;
    /// <summary>Where the player types the name.</summary>
    public TextField? NameEntered;
    public SceneObject? careerlock;
    public SceneObject? hilldrivelock;
    public SceneObject? pic1;
    public SceneObject? pic2;
    public SceneObject? pic3;
    public SceneObject? pic4;
    public SceneObject? pic5;
    public SceneObject? careerbtn;
    public SceneObject? hilldrivebtn;
    /// <summary>Avatar pictures of the main panel; element n stands for avatar n, element 0 for none chosen.</summary>
    public List<SceneObject> MainMenuAvatars = new();
    public Label? NameMainMenu;
    /// <summary>On the profile panel: what is missing before OK can take the profile (a face, a name).</summary>
    public Label? profileProblem;
    /// <summary>The profile panel's title, which says whether a new driver is made or the driver is changed.</summary>
    public Label? profileTitle;
    /// <summary>On the main panel's mode button: the mode that START plays.</summary>
    public Label? modeText;

    public const string NewDriverTitle = "WELCOME, DRIVER!";
    public const string EditDriverTitle = "CHANGE YOUR DRIVER";
    public const string MissingFace = "Choose a face first.";
    public const string MissingName = "Type your name first.";

    /// <summary>The name of the mode that START plays; a mode never chosen plays hill drive.</summary>
    public static string ModeName(int mode) => mode switch
    {
        PrefKeys.ModeCareer => "CAREER",
        PrefKeys.ModeStunt => "STUNT",
        _ => "HILL DRIVE",
    };

    /// <summary>Highlight of the chosen avatar and mode.</summary>
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    private Func<bool>? _askToQuit;

    /// <summary>The panels the quit question hid when the window's close button brought it up; No shows them again.</summary>
    private readonly List<SceneObject> _underQuestion = new();

    /// <summary>While the main menu is up, closing the window asks whether to quit, as the EXIT button does.</summary>
    protected override void OnEnable()
    {
        _askToQuit ??= AskToQuit;
        Context.AskBeforeClosing = _askToQuit;
    }

    protected override void OnDisable()
    {
        if (Context.AskBeforeClosing == _askToQuit) Context.AskBeforeClosing = null;
    }

    /// <summary>
    /// The window's close button: the quit question comes up in place of whatever panels are shown (a change of
    /// driver, the settings, the keys screen), and No or Esc brings them back. True: the question is up.
    /// </summary>
    private bool AskToQuit()
    {
        if (!IsActiveAndEnabled || ExitPanel == null) return false;
        if (ExitPanel.ActiveSelf) return true;
        _underQuestion.Clear();
        var canvas = ExitPanel.Parent;
        if (canvas != null)
        {
            var panels = canvas.Children;
            for (int i = 0; i < panels.Count; i++)
            {
                var panel = panels[i];
                if (panel == ExitPanel || !panel.ActiveSelf || panel.GetComponent<PanelKeys>() == null) continue;
                _underQuestion.Add(panel);
            }
        }
        for (int i = 0; i < _underQuestion.Count; i++) _underQuestion[i].SetActive(false);
        ExitPanel.SetActive(true);
        return true;
    }

    protected override void Start()
    {
        Context.Ads.ShowSmallBanner();
        if (Context.Store.GetInt(PrefKeys.Profile) == 1)
        {
            profilepanel?.SetActive(false);
            profiletip1?.SetActive(false);
            profiletip2?.SetActive(false);
            mainmenutip1?.SetActive(false);
            mainmenutip2?.SetActive(false);
            mainmenutip3?.SetActive(false);
            mainmenupanel?.SetActive(true);
        }
    }

    protected override void Update()
    {
        var store = Context.Store;
        int mode = store.GetInt(PrefKeys.Mode);
        if (mode == PrefKeys.ModeHillDrive || mode == PrefKeys.ModeNone)
        {
            Colour(careerbtn, White);
            Colour(hilldrivebtn, Yellow);
        }
        else if (mode == PrefKeys.ModeCareer)
        {
            Colour(careerbtn, Yellow);
            Colour(hilldrivebtn, White);
        }

        int avatar = store.GetInt(PrefKeys.Avatar);
        if (avatar >= 0 && avatar < MainMenuAvatars.Count) MainMenuAvatars[avatar].SetActive(true);

        if (NameMainMenu != null) NameMainMenu.Text = store.GetString(PrefKeys.Name);
        if (modeText != null) modeText.Text = ModeName(mode);
    }

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    private static void Colour(SceneObject? obj, Color color)
    {
        var image = obj?.GetComponent<Image>();
        if (image != null) image.Color = color;
    }

    /// <summary>
    /// Takes the profile: the face and the typed name (spaces around it dropped). Without a face or a name it says
    /// what is missing and waits. The first time it also opens the first level of every mode and gives the starting
    /// cash; a driver changed later keeps the cash and the levels.
    /// </summary>
    public void OKbtnEnterName()
    {
        Click();
        var store = Context.Store;
        string typed = (NameEntered?.Text ?? string.Empty).Trim();
        string? problem = store.GetInt(PrefKeys.Avatar) is < 1 or > 5 ? MissingFace : typed.Length == 0 ? MissingName : null;
        if (profileProblem != null) profileProblem.Text = problem ?? "";
        if (problem != null) return;
        Name = typed;
        store.SetString(PrefKeys.Name, Name);
        profilepanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
        if (store.GetInt(PrefKeys.Profile) == 1) return;
        store.SetInt(PrefKeys.UnlockedLegacy, 1);
        store.SetInt(PrefKeys.UnlockedHillDrive, 1);
        store.SetInt(PrefKeys.UnlockedCareer, 1);
        store.SetInt(PrefKeys.UnlockedStunt, 1);
        store.SetInt(PrefKeys.Profile, 1);
        store.SetInt(PrefKeys.Cash, 500);
        profiletip2?.SetActive(false);
        mainmenutip1?.SetActive(true);
    }

    /// <summary>Opens the profile panel again from the main panel, with the stored face and name, to change them.</summary>
    public void EditProfile()
    {
        Click();
        var store = Context.Store;
        if (NameEntered != null) NameEntered.Text = store.GetString(PrefKeys.Name);
        int avatar = store.GetInt(PrefKeys.Avatar);
        HighlightAvatar(avatar);
        if (profileProblem != null) profileProblem.Text = "";
        if (profileTitle != null) profileTitle.Text = EditDriverTitle;
        profiletip1?.SetActive(false);
        profiletip2?.SetActive(false);
        mainmenupanel?.SetActive(false);
        profilepanel?.SetActive(true);
    }

    /// <summary>Leaves a change of driver without taking it (a new driver cannot leave: there is no profile yet).</summary>
    public void CancelProfile()
    {
        if (Context.Store.GetInt(PrefKeys.Profile) != 1) return;
        Click();
        profilepanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
    }

    public void avatar1() => ChooseAvatar(1);

    public void avatar2() => ChooseAvatar(2);

    public void avatar3() => ChooseAvatar(3);

    public void avatar4() => ChooseAvatar(4);

    public void avatar5() => ChooseAvatar(5);

    private void ChooseAvatar(int n)
    {
        Click();
        Context.Store.SetInt(PrefKeys.Avatar, n);
        HighlightAvatar(n);
        if (profileProblem != null && profileProblem.Text == MissingFace) profileProblem.Text = "";
        profiletip1?.SetActive(false);
        if (Context.Store.GetInt(PrefKeys.Profile) != 1) profiletip2?.SetActive(true);
    }

    private void HighlightAvatar(int n)
    {
        Colour(pic1, n == 1 ? Yellow : White);
        Colour(pic2, n == 2 ? Yellow : White);
        Colour(pic3, n == 3 ? Yellow : White);
        Colour(pic4, n == 4 ? Yellow : White);
        Colour(pic5, n == 5 ? Yellow : White);
    }

    public void ModeSelectionBtnClick()
    {
        Click();
        Context.Ads.ShowInterstitial();
        ModeSelectionPanel?.SetActive(true);
        mainmenupanel?.SetActive(false);
        mainmenutip1?.SetActive(false);
        if (Context.Store.GetInt(PrefKeys.Tip1) == 0)
        {
            mainmenutip2?.SetActive(true);
            Context.Store.SetInt(PrefKeys.Tip1, 1);
        }
    }

    public void BackModeSelectionBtnClick()
    {
        Click();
        ModeSelectionPanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
    }

    public void OnCareerBtnClick() => ChooseMode(PrefKeys.ModeCareer, withTip: true);

    public void OnHillDriveBtnClick() => ChooseMode(PrefKeys.ModeHillDrive, withTip: true);

    public void OnStuntDriveBtnClick() => ChooseMode(PrefKeys.ModeStunt, withTip: false);

    private void ChooseMode(int mode, bool withTip)
    {
        var store = Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        Click();
        ModeSelectionPanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
        mainmenutip2?.SetActive(false);
        if (withTip && store.GetInt(PrefKeys.Tip2) == 0)
        {
            mainmenutip3?.SetActive(true);
            store.SetInt(PrefKeys.Tip2, 1);
        }
    }

    public void MoreGamesBtnClick()
    {
        Click();
        Context.Browser.Open(GameSettings.Current.MoreGamesUrl);
    }

    public void RateThisGamesBtnClick()
    {
        Click();
        Context.Browser.Open(GameSettings.Current.StorePageUrl);
    }

    public void PrivacyPolicyBtnClick()
    {
        Click();
        Context.Browser.Open(GameSettings.Current.PrivacyPolicyUrl);
    }

    public void SettingBtnClick()
    {
        Click();
        SettingPanel?.SetActive(true);
        mainmenupanel?.SetActive(false);
    }

    public void BackfromSetting()
    {
        Click();
        SettingPanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
    }

    public void ExitPanelBtnClick()
    {
        Click();
        Context.Ads.ShowSecondInterstitial();
        _underQuestion.Clear();
        ExitPanel?.SetActive(true);
        mainmenupanel?.SetActive(false);
    }

    public void Yesbtnonquit()
    {
        Click();
        Context.Quit();
    }

    public void Nobtnquit()
    {
        Click();
        ExitPanel?.SetActive(false);
        if (_underQuestion.Count == 0) mainmenupanel?.SetActive(true);
        for (int i = 0; i < _underQuestion.Count; i++) _underQuestion[i].SetActive(true);
        _underQuestion.Clear();
    }

    public void StartGameBtnClick()
    {
        Context.Ads.ShowInterstitial();
        Click();
        LoadingScr.loadinteger = Context.Store.GetInt(PrefKeys.Mode) == PrefKeys.ModeHillDrive
            ? LoadingScr.CarSelection
            : LoadingScr.LevelSelection;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }
}
