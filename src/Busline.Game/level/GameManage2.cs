using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.world.data;

namespace Busline.Game.level;

/// <summary>
/// Runs one stunt level in "GamePlay2": counts down from the level's countdown (280 s unless its file says), shows time and cash, and shows the completion or
/// failure that the stunt goals and failure zones report through its two class-wide flags.
/// </summary>
public sealed class GameManage2 : Component, ILevelManager
{
    public bool checkkk;
    public Label? coins;
    public Label? timetext;
    public List<SceneObject> levels = new();
    public SceneObject? missionfailedpanel;
    public SceneObject? missioncompletepanel;
    public SceneObject? pausepanel;

    public static int stuntmodemissioncomplete;
    public static int stuntmodemissionfailed;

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
        new LevelRun(this).MenuMusicVolume(0.1f);
        adcheckfail = false;
        adcheckcomplete = false;
        Context.Ads.ShowSmallBanner();
        Context.Audio.Paused = false;
        checkkk = false;
        stuntmodemissioncomplete = 0;
        stuntmodemissionfailed = 0;
        Clock.TimeScale = 1f;
        LevelRun.IsHeld = false;
        LevelOutcome.Reset();
        timerAtFirstDrive = null;
        if (Context.Store.GetInt(PrefKeys.Mode) == PrefKeys.ModeStunt)
        {
            timer = LevelCountdown.For(ContentCatalog.Current.Stunt, Context.Store.GetInt(PrefKeys.Stunt), LevelCountdown.Stunt, Difficulty.CountdownFactor(Context.Store));
            LevelRun.SwitchOnLevel(levels, Context.Store.GetInt(PrefKeys.Stunt), Context);
        }
    }

    protected override void Update()
    {
        var level = new LevelRun(this);
        // The clock runs only while the player can drive: not through the steering choice or a pause.
        bool drive = _ready.Check(Scene, Clock);
        if (drive && timerAtFirstDrive == null)
        {
            timerAtFirstDrive = timer;
            LevelRetry.Driving(Context);
        }
        level.CountDown(ref timer, out min, out sec, timetext, coins, _countdown, waits: !drive);
        level.FailIf(timer <= 0, LevelOutcome.TimeUp);
        level.CompleteIf(stuntmodemissioncomplete == 1);
        level.FailIf(stuntmodemissionfailed == 1, LevelOutcome.ForbiddenZone);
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
        if (!checkkk) LevelRecords.SubmitRun(Context, timer, timerAtFirstDrive ?? timer, 0);
        level.RewardOnce(ref checkkk);
        var store = Context.Store;
        if (store.GetInt(PrefKeys.Mode) == PrefKeys.ModeStunt)
            LevelRun.Unlock(store, PrefKeys.Stunt, PrefKeys.UnlockedStunt);
        // Unlike the career manager, the stunt manager pauses the audio and shows the panel before it slows time.
        Context.Audio.Paused = true;
        level.ShowOutcome(missioncompletepanel);
        level.Hold();
    }

    public void PauseBtn() => new LevelRun(this).Pause(pausepanel);

    public void Resumebtn() => new LevelRun(this).Resume(pausepanel);

    public void Retrybtn() => new LevelRun(this).Retry("GamePlay2");

    public void Restart() => new LevelRun(this).Leave(LoadingScr.GamePlay2, menuVolume: null);

    public void homebtn() => new LevelRun(this).Leave(LoadingScr.MainMenu, menuVolume: 1f);

    public void nextbtn() => new LevelRun(this).Leave(LoadingScr.LevelSelection, menuVolume: 1f);
}
