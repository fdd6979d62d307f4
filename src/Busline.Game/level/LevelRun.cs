using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Storage;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.level;

/// <summary>
/// What both level managers do alike: the countdown and the checks of every frame, the pause keys and the pause on
/// a lost window focus, the menu-music volume, paused and running time, the pause, resume and leave buttons, the
/// failure and completion steps, the unlock rule and switching on the stored level's root.
/// </summary>
public readonly struct LevelRun
{
    /// <summary>Paused time: the game runs at a ten-thousandth of real speed with the audio paused.</summary>
    public const float PausedTimeScale = 0.0001f;

    private readonly Component _manager;

    /// <summary>
    /// True while a pause, failure or completion panel holds the level in paused time; set by the level managers
    /// when they show one of those panels, cleared when the level starts, resumes or is left. A tip's OK gives
    /// running time back only when this is false.
    /// </summary>
    public static bool IsHeld { get; internal set; }

    public LevelRun(Component manager) => _manager = manager;

    private GameContext Context => _manager.Context;

    private ILevelManager Manager => (ILevelManager)_manager;

    /// <summary>
    /// Counts the remaining time down by the frame's game time (unless it waits, while the player cannot drive yet)
    /// and shows it and the stored cash.
    /// </summary>
    public void CountDown(ref double timer, out float min, out float sec, Label? timetext, Label? coins, CountdownText countdown, bool waits = false)
    {
        if (!waits) timer -= Context.Clock.DeltaTimeExact;
        min = CountdownText.Minutes((float)timer);
        sec = CountdownText.Seconds(timer);
        if (timetext != null) timetext.Text = countdown.Format(min, sec);
        coins?.SetNumber(Context.Store.GetInt(PrefKeys.Cash));
    }

    /// <summary>
    /// One failure check: when it holds, the reason is kept for the failure panel (unless an earlier failure of
    /// the run already gave one) and the manager's failure runs.
    /// </summary>
    public void FailIf(bool holds, string reason)
    {
        if (!holds) return;
        LevelOutcome.Fail(reason);
        Manager.missionfailed();
    }

    /// <summary>One completion check: when it holds, the manager's completion runs.</summary>
    public void CompleteIf(bool holds)
    {
        if (holds) Manager.missioncomplete();
    }

    /// <summary>The failure: advertisements once per run, paused time, the failure panel.</summary>
    public void Fail(ref bool adcheckfail, SceneObject? missionfailedpanel)
    {
        AdsOnce(ref adcheckfail);
        Hold();
        ShowOutcome(missionfailedpanel);
    }

    /// <summary>Seconds in which the keys press nothing on a failure or completion panel that has just come up.</summary>
    public const double OutcomeKeyHold = 0.8;

    /// <summary>
    /// Shows a failure or completion panel; as it comes up, the keys that the player may still be pressing to drive
    /// (the space bar is the handbrake) press none of its buttons for a moment.
    /// </summary>
    public void ShowOutcome(SceneObject? panel)
    {
        if (panel == null || panel.ActiveSelf) return;
        Context.UI.HoldKeyPresses(OutcomeKeyHold);
        panel.SetActive(true);
    }

    /// <summary>
    /// The pause keys (Esc, P or the gamepad's Start, as bound) open the pause panel while the level runs, and close
    /// it again (the gamepad's B too); a window that loses the focus pauses a running level. Backspace tries the
    /// level again at any time. Nothing happens while
    /// another panel holds the level (failure, completion, a tip, the steering choice) or when a panel has already
    /// used this frame's Esc. Runs in the late step, after the panels have had the keys.
    /// </summary>
    public void PauseKeys()
    {
        var input = Context.Input;
        var manager = Manager;
        var panel = manager.PausePanel;
        // Backspace tries the level again from wherever it stands: driving, paused, failed or complete (but not in
        // a panel opened over the pause panel, the settings or the steering choice, where it has keys of its own).
        if (input.WasKeyPressed(Key.Backspace) && (manager.OutcomeShown || (panel != null && panel.ActiveInHierarchy) || (!IsHeld && Context.Clock.TimeScale >= 1f)))
        {
            manager.Retrybtn();
            return;
        }
        if (panel != null && panel.ActiveInHierarchy)
        {
            bool resume = input.WasPressed(InputAction.Pause) || input.WasButtonPressed(GamepadButton.B);
            if (resume && Context.UI.TakeBack()) manager.Resumebtn();
            return;
        }
        bool running = !IsHeld && Context.Clock.TimeScale >= 1f;
        if (!running) return;
        if (input.FocusLost || (input.WasPressed(InputAction.Pause) && Context.UI.TakeBack())) manager.PauseBtn();
    }

    public void MenuMusicVolume(float volume)
    {
        var music = SoundManager.instance?.menuSound;
        if (music != null) music.Volume = volume;
    }

    private static void Click() => SoundManager.instance?.clickSoundPlay();

    public void Pause(SceneObject? pausepanel)
    {
        Context.Ads.ShowInterstitial();
        Context.Ads.ShowLargeBanner();
        Click();
        Context.Audio.Paused = true;
        Context.Clock.TimeScale = PausedTimeScale;
        IsHeld = true;
        pausepanel?.SetActive(true);
    }

    public void Resume(SceneObject? pausepanel)
    {
        Context.Ads.HideLargeBanner();
        Context.Clock.TimeScale = 1f;
        IsHeld = false;
        Click();
        Context.Audio.Paused = false;
        pausepanel?.SetActive(false);
    }

    /// <summary>Restart, home and next: running time again, then through "Loading" to the target.</summary>
    public void Leave(int loadingTarget, float? menuVolume)
    {
        Context.Ads.HideLargeBanner();
        Context.Clock.TimeScale = 1f;
        IsHeld = false;
        Click();
        Context.Audio.Paused = false;
        LevelRetry.Retrying = false;
        if (menuVolume is float v) MenuMusicVolume(v);
        LoadingScr.loadinteger = loadingTarget;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    /// <summary>
    /// "Try again": the level's scene is built again while this one stays as it is (paused, or driving on), then
    /// swapped in by <see cref="SwapIn"/>; the steering choice and the opening are not shown again.
    /// </summary>
    public void Retry(string sceneName)
    {
        var retry = _manager.SceneObject.GetComponent<LevelRetry>() ?? _manager.SceneObject.AddComponent<LevelRetry>();
        if (retry.Pending) return;
        Context.Ads.HideLargeBanner();
        Click();
        retry.Begin(sceneName);
    }

    /// <summary>The retried level's scene comes in at the end of this frame, in running time.</summary>
    public void SwapIn(string sceneName)
    {
        Context.Clock.TimeScale = 1f;
        IsHeld = false;
        Context.Audio.Paused = false;
        Context.Director.LoadScene(sceneName);
    }

    /// <summary>The failure and completion advertisements: an interstitial and the large banner, once per level run.</summary>
    public void AdsOnce(ref bool requested)
    {
        if (requested) return;
        Context.Ads.ShowInterstitial();
        Context.Ads.ShowLargeBanner();
        requested = true;
    }

    /// <summary>The completion reward: 500 cash, once per level run.</summary>
    public void RewardOnce(ref bool paid)
    {
        if (paid) return;
        var store = Context.Store;
        store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) + 500);
        paid = true;
    }

    /// <summary>Paused time behind a failure or completion panel.</summary>
    public void Hold()
    {
        Context.Clock.TimeScale = PausedTimeScale;
        IsHeld = true;
        Context.Audio.Paused = true;
    }

    /// <summary>Only completing the highest open level opens the next one.</summary>
    public static void Unlock(IPreferenceStore store, string levelKey, string unlockKey)
    {
        int n = store.GetInt(levelKey);
        if (n == store.GetInt(unlockKey)) store.SetInt(unlockKey, n + 1);
    }

    /// <summary>
    /// Switches on element n - 1 of the level roots. A stored number that names no level (0, negative or past the
    /// end, which the menus never store) falls back to the nearest level that exists, so the player can still drive.
    /// </summary>
    public static void SwitchOnLevel(List<SceneObject> levels, int n, GameContext context)
    {
        if (levels.Count == 0) return;
        int index = n - 1;
        if (index < 0 || index >= levels.Count)
        {
            int fixedIndex = Math.Clamp(index, 0, levels.Count - 1);
            context.Log.Warn($"Level {n} does not exist; playing level {fixedIndex + 1} instead.");
            index = fixedIndex;
        }
        levels[index].SetActive(true);
    }
}
