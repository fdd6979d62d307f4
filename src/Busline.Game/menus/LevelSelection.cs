using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.menus;

/// <summary>
/// The level-selection screen: shows the level list of the stored mode, marks the levels still locked from each
/// mode's unlock counter, says which difficulty's records it shows, and starts the chosen level through the loading scene.
/// </summary>
public sealed class LevelSelection : Component
{
    public UIIcon lockedSprite = UIIcon.Lock;
    public List<Button> levelButtonshill = new();
    public List<Button> levelButtonscareer = new();
    /// <summary>Lock markers; element j belongs to level j + 1 of career (1), hill drive (2) and stunt (3).</summary>
    public List<SceneObject> levlock1 = new();
    public List<SceneObject> levlock2 = new();
    public List<SceneObject> levlock3 = new();
    public SceneObject? Stuntlevels;
    public SceneObject? hilldrivinglevels;
    public SceneObject? careermodelevels;
    /// <summary>The line on each mode's panel that says which difficulty's records the grid shows.</summary>
    public List<Label> difficultyTexts = new();

    protected override void Start()
    {
        Context.Ads.ShowSmallBanner();
        Clock.TimeScale = 1f;
        var store = Context.Store;
        MarkLocks(levlock2, store.GetInt(PrefKeys.UnlockedHillDrive));
        MarkLocks(levlock1, store.GetInt(PrefKeys.UnlockedCareer));
        MarkLocks(levlock3, store.GetInt(PrefKeys.UnlockedStunt));
        string difficulty = "Records on " + Difficulty.Name(Difficulty.Current(store)) + " (change it in Settings)";
        foreach (var text in difficultyTexts) text.Text = difficulty;

        switch (store.GetInt(PrefKeys.Mode))
        {
            case PrefKeys.ModeNone:
            case PrefKeys.ModeHillDrive:
                hilldrivinglevels?.SetActive(true);
                break;
            case PrefKeys.ModeCareer:
                careermodelevels?.SetActive(true);
                break;
            case PrefKeys.ModeStunt:
                Stuntlevels?.SetActive(true);
                break;
        }
    }

    /// <summary>Levels up to the counter are open; the first locked one keeps the marker the scene gave it.</summary>
    private static void MarkLocks(List<SceneObject> markers, int unlocked)
    {
        for (int j = 0; j < markers.Count; j++)
        {
            if (j < unlocked) markers[j].SetActive(false);
            else if (j > unlocked) markers[j].SetActive(true);
        }
    }

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    public void backbtnclick()
    {
        Click();
        LoadingScr.loadinteger = LoadingScr.MainMenu;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    public void SelectStuntLevel(int levelIndex)
    {
        Click();
        Context.Ads.ShowInterstitial();
        Context.Store.SetInt(PrefKeys.Stunt, levelIndex);
        LoadingScr.loadinteger = LoadingScr.GamePlay2;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    public void SelectHillDriveLevel(int levelIndex)
    {
        Click();
        Context.Ads.ShowInterstitial();
        Context.Store.SetInt(PrefKeys.HillDriving, levelIndex);
        LoadingScr.loadinteger = LoadingScr.GamePlay;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    public void SelectCareerLevel(int levelIndex)
    {
        Click();
        Context.Ads.ShowInterstitial();
        Context.Store.SetInt(PrefKeys.Career, levelIndex);
        LoadingScr.loadinteger = LoadingScr.GamePlay;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }
}
