using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.presentation;
using Busline.Game.world.data;

namespace Busline.Game.level;

/// <summary>
/// Runs one career or hill-drive level in "GamePlay": switches on the mode, the bus and the level, counts down,
/// shows time and cash, and shows the completion or failure the level's triggers report through the class-wide flags.
/// </summary>
public sealed class GameManager : Component, ILevelManager
{
    public bool checkkk;
    public Label? coins;
    public Label? timetext;
    public SceneObject? careermode;
    public SceneObject? hilldrivingmode;
    public List<SceneObject> hilldrivinglevels = new();
    public List<SceneObject> careerlevels = new();
    public SceneObject? bus1, bus2, bus3;
    /// <summary>Every hill-drive bus in the order of the roster (bus n at element n - 1); bus1 to bus3 are its first three.</summary>
    public List<SceneObject> buses = new();
    public SceneObject? missionfailedpanel;
    public SceneObject? missioncompletepanel;
    public SceneObject? pausepanel;

    /// <summary>What is left of the level's damage allowance, from 1 down.</summary>
    public static float parkinghealth = 1f;
    public static int storymodemissioncomplete;
    public static int storymodemissionfailed;
    public static int hilldrivemissioncomplete;
    public static int hilldrivemissionfailed;

    public float min;
    public float sec;
    /// <summary>Remaining time in seconds (double, so that paused time still wears it down).</summary>
    public double timer;
    public bool adcheckfail;
    public bool adcheckcomplete;

    /// <summary>The clock when the player could first drive in this run (null until then); it is the level's countdown.</summary>
    public double? timerAtFirstDrive;

    private readonly CountdownText _countdown = new();
    private readonly DriveReady _ready = new();

    protected override void Start()
    {
        var level = new LevelRun(this);
        level.MenuMusicVolume(0.1f);
        adcheckfail = false;
        adcheckcomplete = false;
        Context.Ads.ShowSmallBanner();
        Context.Audio.Paused = false;
        checkkk = false;
        parkinghealth = 1f;
        storymodemissioncomplete = 0;
        storymodemissionfailed = 0;
        hilldrivemissioncomplete = 0;
        hilldrivemissionfailed = 0;
        RouteShot.flying = false;
        Clock.TimeScale = 1f;
        LevelRun.IsHeld = false;
        LevelOutcome.Reset();
        timerAtFirstDrive = null;

        var store = Context.Store;
        if (store.GetInt(PrefKeys.Mode) == PrefKeys.ModeCareer)
        {
            timer = LevelCountdown.For(ContentCatalog.Current.Career, store.GetInt(PrefKeys.Career), LevelCountdown.Career, Difficulty.CountdownFactor(store));
            FollowCamera.height = 10f;
            careermode?.SetActive(true);
            LevelRun.SwitchOnLevel(careerlevels, store.GetInt(PrefKeys.Career), Context);
        }
        else
        {
            timer = LevelCountdown.For(ContentCatalog.Current.Hill, store.GetInt(PrefKeys.HillDriving), LevelCountdown.Hill, Difficulty.CountdownFactor(store));
            FollowCamera.height = 7f;
            hilldrivingmode?.SetActive(true);
            // A player who never went through bus selection gets the free bus rather than none.
            int bus = store.GetInt(PrefKeys.Bus);
            var ring = buses.Count > 0 ? buses : new List<SceneObject> { bus1!, bus2!, bus3! };
            var chosen = bus >= 1 && bus <= ring.Count ? ring[bus - 1] : ring[0];
            chosen?.SetActive(true);
            LevelRun.SwitchOnLevel(hilldrivinglevels, store.GetInt(PrefKeys.HillDriving), Context);
        }
    }

    protected override void Update()
    {
        var level = new LevelRun(this);
        // The clock runs only while the player can drive: not through the opening, the steering choice or a pause.
        bool drive = _ready.Check(Scene, Clock);
        if (drive && timerAtFirstDrive == null)
        {
            timerAtFirstDrive = timer;
            LevelRetry.Driving(Context);
        }
        level.CountDown(ref timer, out min, out sec, timetext, coins, _countdown, waits: !drive);
        level.FailIf(timer <= 0, LevelOutcome.TimeUp);
        level.FailIf(parkinghealth <= 0, LevelOutcome.TooManyHits);
        level.CompleteIf(storymodemissioncomplete == 1);
        level.CompleteIf(hilldrivemissioncomplete == 1);
        level.FailIf(hilldrivemissionfailed == 1, LevelOutcome.ForbiddenZone);
        level.FailIf(storymodemissionfailed == 1, LevelOutcome.ForbiddenZone);
    }

    protected override void LateUpdate() => new LevelRun(this).PauseKeys();

    SceneObject? ILevelManager.PausePanel => pausepanel;

    bool ILevelManager.OutcomeShown => missionfailedpanel is { ActiveInHierarchy: true } || missioncompletepanel is { ActiveInHierarchy: true };

    public void missionfailed() => new LevelRun(this).Fail(ref adcheckfail, missionfailedpanel);

    public void missioncomplete()
    {
        var level = new LevelRun(this);
        level.AdsOnce(ref adcheckcomplete);
        // The run's record, once, before the panel that shows it comes on.
        if (!checkkk) LevelRecords.SubmitRun(Context, timer, timerAtFirstDrive ?? timer, LevelRecords.HillHits(parkinghealth));
        level.RewardOnce(ref checkkk);
        var store = Context.Store;
        if (store.GetInt(PrefKeys.Mode) == PrefKeys.ModeCareer)
            LevelRun.Unlock(store, PrefKeys.Career, PrefKeys.UnlockedCareer);
        else
            LevelRun.Unlock(store, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive);
        level.Hold();
        level.ShowOutcome(missioncompletepanel);
    }

    public void PauseBtn() => new LevelRun(this).Pause(pausepanel);

    public void Resumebtn() => new LevelRun(this).Resume(pausepanel);

    public void Retrybtn() => new LevelRun(this).Retry("GamePlay");

    public void Restart() => new LevelRun(this).Leave(LoadingScr.GamePlay, menuVolume: null);

    public void homebtn() => new LevelRun(this).Leave(LoadingScr.MainMenu, menuVolume: 1f);

    public void nextbtn() => new LevelRun(this).Leave(LoadingScr.LevelSelection, menuVolume: 1f);
}
