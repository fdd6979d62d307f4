using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.level;

/// <summary>
/// Runs one stunt level in "GamePlay2": counts down from 280 s, shows time and cash, and shows the completion or
/// failure that the stunt goals and failure zones report through its two class-wide flags.
/// </summary>
public sealed class GameManage2 : Component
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

    private readonly CountdownText _countdown = new();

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
        if (Context.Store.GetInt(PrefKeys.Mode) == PrefKeys.ModeStunt)
        {
            timer = 280;
            LevelRun.SwitchOnLevel(levels, Context.Store.GetInt(PrefKeys.Stunt), Context);
        }
    }

    protected override void Update()
    {
        timer -= Clock.DeltaTimeExact;
        min = CountdownText.Minutes((float)timer);
        sec = CountdownText.Seconds(timer);
        if (timetext != null) timetext.Text = _countdown.Format(min, sec);
        coins?.SetNumber(Context.Store.GetInt(PrefKeys.Cash));

        if (timer <= 0) missionfailed();
        if (stuntmodemissioncomplete == 1) missioncomplete();
        if (stuntmodemissionfailed == 1) missionfailed();
    }

    public void missionfailed()
    {
        var level = new LevelRun(this);
        level.AdsOnce(ref adcheckfail);
        level.Hold();
        missionfailedpanel?.SetActive(true);
    }

    public void missioncomplete()
    {
        var level = new LevelRun(this);
        level.AdsOnce(ref adcheckcomplete);
        level.RewardOnce(ref checkkk);
        var store = Context.Store;
        if (store.GetInt(PrefKeys.Mode) == PrefKeys.ModeStunt)
            LevelRun.Unlock(store, PrefKeys.Stunt, PrefKeys.UnlockedStunt);
        // Unlike the career manager, the stunt manager pauses the audio and shows the panel before it slows time.
        Context.Audio.Paused = true;
        missioncompletepanel?.SetActive(true);
        level.Hold();
    }

    public void PauseBtn() => new LevelRun(this).Pause(pausepanel);

    public void Resumebtn() => new LevelRun(this).Resume(pausepanel);

    public void Restart() => new LevelRun(this).Leave(LoadingScr.GamePlay2, menuVolume: null);

    public void homebtn() => new LevelRun(this).Leave(LoadingScr.MainMenu, menuVolume: 1f);

    public void nextbtn() => new LevelRun(this).Leave(LoadingScr.LevelSelection, menuVolume: 1f);
}
