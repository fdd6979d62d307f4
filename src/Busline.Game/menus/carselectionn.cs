using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The bus-selection screen: browse the three buses round a ring, buy bus 2 (2000) and bus 3 (3000) with cash, and
/// take the bus on show on to level selection.
/// </summary>
public sealed class carselectionn : Component
{
    public Label? cashshow;
    public SceneObject? notenoughcash;
    public SceneObject? bus1;
    public SceneObject? bus2;
    public SceneObject? bus3;
    public SceneObject? buy1;
    public SceneObject? buy2;
    public SceneObject? lock1;
    public SceneObject? lock2;

    public const int PriceBus2 = 2000;
    public const int PriceBus3 = 3000;

    protected override void Start() => Context.Ads.ShowSmallBanner();

    protected override void Update() => cashshow?.SetNumber(Context.Store.GetInt(PrefKeys.Cash));

    private static void Click() => SoundManager.instance?.clickSound?.Play();

    private static bool OnShow(SceneObject? bus) => bus != null && bus.ActiveInHierarchy;

    private static void Set(SceneObject? obj, bool on) => obj?.SetActive(on);

    private bool Bought(string key) => Context.Store.GetInt(key) == 1;

    public void onbackbtnclick()
    {
        Click();
        LoadingScr.loadinteger = LoadingScr.MainMenu;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    public void nextbtnclick()
    {
        Click();
        Context.Ads.ShowInterstitial();
        if (OnShow(bus1)) TakeBus(1);
        if (OnShow(bus2)) TakeBus(2);
        if (OnShow(bus3)) TakeBus(3);
    }

    private void TakeBus(int number)
    {
        Context.Store.SetInt(PrefKeys.Bus, number);
        LoadingScr.loadinteger = LoadingScr.LevelSelection;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    /// <summary>Shows the next bus in the order 1, 2, 3, 1.</summary>
    public void rightbtnclick()
    {
        Click();
        if (OnShow(bus1)) ShowBought(bus2, PrefKeys.Buy1, buy1, lock1, buy2, lock2, fromBus1: true);
        else if (OnShow(bus2)) ShowBought(bus3, PrefKeys.Buy2, buy2, lock2, buy1, lock1, fromBus1: false);
        else if (OnShow(bus3)) ShowBus1();
    }

    /// <summary>Shows the next bus in the order 1, 3, 2, 1.</summary>
    public void leftbtnclick()
    {
        Click();
        if (OnShow(bus1)) ShowBought(bus3, PrefKeys.Buy2, buy2, lock2, buy1, lock1, fromBus1: true);
        else if (OnShow(bus3)) ShowBought(bus2, PrefKeys.Buy1, buy1, lock1, buy2, lock2, fromBus1: false);
        else if (OnShow(bus2)) ShowBus1();
    }

    private void Only(SceneObject? shown)
    {
        Set(bus1, shown == bus1);
        Set(bus2, shown == bus2);
        Set(bus3, shown == bus3);
    }

    private void ShowBus1()
    {
        Only(bus1);
        Set(buy1, false);
        Set(lock1, false);
        Set(buy2, false);
        Set(lock2, false);
    }

    /// <summary>
    /// Shows bus 2 or 3 with its own buy button and lock while it is unbought, and hides the other pair. Coming from
    /// bus 1 the other pair is only hidden when the bus on show is unbought (bus 1 had both hidden anyway).
    /// </summary>
    private void ShowBought(SceneObject? bus, string key, SceneObject? buy, SceneObject? marker,
        SceneObject? otherBuy, SceneObject? otherMarker, bool fromBus1)
    {
        Only(bus);
        bool unbought = !Bought(key);
        Set(buy, unbought);
        Set(marker, unbought);
        if (unbought || !fromBus1)
        {
            Set(otherBuy, false);
            Set(otherMarker, false);
        }
    }

    public void Buy1() => Buy(PrefKeys.Buy1, PriceBus2, buy1, lock1);

    public void Buy2() => Buy(PrefKeys.Buy2, PriceBus3, buy2, lock2);

    private void Buy(string key, int price, SceneObject? button, SceneObject? marker)
    {
        Click();
        var store = Context.Store;
        if (store.GetInt(PrefKeys.Cash) < price)
        {
            Set(notenoughcash, true);
            StartSequence(notenoughcashfalse());
            return;
        }
        store.SetInt(key, 1);
        store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) - price);
        Set(button, false);
        Set(marker, false);
    }

    private IEnumerator notenoughcashfalse()
    {
        yield return new WaitSeconds(2f);
        notenoughcash?.SetActive(false);
    }
}
