/*
 * Runs the level managers in a headless host against scenes made of bare objects, so a test needs
 * none of the game's content. The constructor lets the test write preferences and then registers a
 * builder for each scene name. Play stores the mode and level, loads a gameplay scene and steps it
 * once, after which a test reads the result through IsOn, Label, Cash and Ads. These look at the
 * host at the time of the call, so they follow a scene change. Disposing the fixture disposes the
 * host.
 */
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Small stand-ins for the game's scenes: a "GamePlay" and a "GamePlay2" with their managers, labels, panels,
/// mode roots, buses and two level roots each; "Loading" with its router; menus that hold a sound manager.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly HeadlessHost Host;

    /// <summary>
    /// prepare runs before a scene is registered or loaded, so the cash, the chosen bus or an
    /// unlocked level is in the store before a manager can read it.
    /// </summary>
    public LevelFixture(Action<Engine.Storage.IPreferenceStore>? prepare = null)
    {
        Host = new HeadlessHost();
        prepare?.Invoke(Host.Context.Store);
        Host.Register("MainMenu", s => AddSoundManager(s));
        Host.Register("LevelSelection", s => AddSoundManager(s));
        Host.Register("CarSelection", s => AddSoundManager(s));
        Host.Register("Loading", s => s.CreateObject("router").AddComponent<LoadingScr>());
        Host.Register("GamePlay", BuildGamePlay);
        Host.Register("GamePlay2", BuildGamePlay2);
    }

    public GameContext Context => Host.Context;
    public RecordedAdvertising Ads => (RecordedAdvertising)Host.Context.Ads;
    public int Cash => Host.Context.Store.GetInt(PrefKeys.Cash);

    public static SoundManager AddSoundManager(Scene s)
    {
        var o = s.CreateObject("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        sm.menuSound = o.CreateChild("music").AddComponent<AudioSource>();
        sm.menuSound.Loop = true;
        sm.menuSound.Clip = s.Context.Sounds.Click;
        sm.clickSound = o.CreateChild("click").AddComponent<AudioSource>();
        sm.clickSound.Clip = s.Context.Sounds.Click;
        return sm;
    }

    /// <summary>
    /// Switched off at once, so a later IsOn that returns true shows that the code under test
    /// switched the object on.
    /// </summary>
    private static SceneObject Off(Scene s, string name, SceneObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    private static void BuildGamePlay(Scene s)
    {
        AddSoundManager(s);
        var gm = s.CreateObject("GameManager").AddComponent<GameManager>();
        gm.coins = s.CreateObject("coins").AddComponent<Label>();
        gm.timetext = s.CreateObject("timetext").AddComponent<Label>();
        gm.careermode = Off(s, "careermode");
        gm.hilldrivingmode = Off(s, "hilldrivingmode");
        // The buses hang under the hill-drive root, and IsOn asks for the whole parent chain, so a
        // bus reads as on only if that root is on too.
        gm.bus1 = Off(s, "bus1", gm.hilldrivingmode);
        gm.bus2 = Off(s, "bus2", gm.hilldrivingmode);
        gm.bus3 = Off(s, "bus3", gm.hilldrivingmode);
        // Level number n sits at index n - 1, and 2 is the highest level that exists here.
        for (int i = 1; i <= 2; i++)
        {
            gm.careerlevels.Add(Off(s, "career" + i, gm.careermode));
            gm.hilldrivinglevels.Add(Off(s, "hill" + i, gm.hilldrivingmode));
        }
        gm.missionfailedpanel = Off(s, "failed");
        gm.missioncompletepanel = Off(s, "complete");
        gm.pausepanel = Off(s, "pause");
    }

    private static void BuildGamePlay2(Scene s)
    {
        AddSoundManager(s);
        var gm = s.CreateObject("GameManage2").AddComponent<GameManage2>();
        gm.coins = s.CreateObject("coins").AddComponent<Label>();
        gm.timetext = s.CreateObject("timetext").AddComponent<Label>();
        for (int i = 1; i <= 2; i++) gm.levels.Add(Off(s, "stunt" + i));
        gm.missionfailedpanel = Off(s, "failed");
        gm.missioncompletepanel = Off(s, "complete");
        gm.pausepanel = Off(s, "pause");
    }

    /// <summary>Opens a gameplay scene as the menus would, with the given mode and level, and runs its first frame.</summary>
    public void Play(int mode, int level, string scene = "GamePlay")
    {
        var store = Host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        // Career and stunt have their own level keys; any other mode, ModeNone included, stores
        // the level under HillDriving.
        store.SetInt(mode == PrefKeys.ModeCareer ? PrefKeys.Career : mode == PrefKeys.ModeStunt ? PrefKeys.Stunt : PrefKeys.HillDriving, level);
        // The menu is loaded only while there is no sound manager.
        if (SoundManager.instance == null) { Host.LoadScene("MainMenu"); Host.Step(); }
        Host.LoadScene(scene);
        Host.Step();
    }

    /// <summary>
    /// The ! checks nothing, so use Manager only with GamePlay loaded and Manager2 only with
    /// GamePlay2.
    /// </summary>
    public GameManager Manager => Host.FindComponent<GameManager>()!;
    public GameManage2 Manager2 => Host.FindComponent<GameManage2>()!;
    public string Label(string name) => Host.Get(name).GetComponent<Label>()!.Text;
    public bool IsOn(string name) => Host.Get(name).ActiveInHierarchy;

    public void Dispose() => Host.Dispose();
}
