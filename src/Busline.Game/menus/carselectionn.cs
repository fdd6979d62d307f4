using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.menus;

/// <summary>
/// The bus-selection screen: browse the buses round a ring (starting at the bus chosen last), buy the ones that cost
/// cash, and take the bus on show on to level selection. The ring, the prices and the store keys of the purchases
/// come from the bus roster; bus1 to bus3, buy1, buy2, lock1 and lock2 are its first entries.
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

    /// <summary>The buses of the ring in order; element n - 1 is bus n.</summary>
    public List<SceneObject> buses = new();
    /// <summary>Each bus's buy button and lock marker (null for the free bus).</summary>
    public List<SceneObject?> buyButtons = new();
    public List<SceneObject?> busLocks = new();
    /// <summary>Each bus's price and the store key that records its purchase ("" for the free bus).</summary>
    public List<int> prices = new();
    public List<string> purchaseKeys = new();

    protected override void Start()
    {
        Context.Ads.ShowSmallBanner();
        // The bus chosen last is on show again.
        int stored = Context.Store.GetInt(PrefKeys.Bus);
        int shown = OnShow();
        if (stored >= 1 && stored <= buses.Count && shown >= 0 && stored - 1 != shown) Show(stored - 1, shown);
    }

    protected override void Update() => cashshow?.SetNumber(Context.Store.GetInt(PrefKeys.Cash));

    private static void Click() => SoundManager.instance?.clickSound?.Play();

    private static void Set(SceneObject? obj, bool on) => obj?.SetActive(on);

    private bool Bought(int index) => purchaseKeys[index].Length == 0 || Context.Store.GetInt(purchaseKeys[index]) == 1;

    /// <summary>The index of the bus on show, or -1.</summary>
    private int OnShow()
    {
        for (int i = 0; i < buses.Count; i++)
            if (buses[i].ActiveInHierarchy) return i;
        return -1;
    }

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
        int shown = OnShow();
        if (shown < 0) return;
        Context.Store.SetInt(PrefKeys.Bus, shown + 1);
        LoadingScr.loadinteger = LoadingScr.LevelSelection;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }

    /// <summary>Shows the next bus round the ring (1, 2, 3, 1 with three buses).</summary>
    public void rightbtnclick()
    {
        Click();
        int shown = OnShow();
        if (shown >= 0) Show((shown + 1) % buses.Count, shown);
    }

    /// <summary>Shows the previous bus round the ring (1, 3, 2, 1 with three buses).</summary>
    public void leftbtnclick()
    {
        Click();
        int shown = OnShow();
        if (shown >= 0) Show((shown + buses.Count - 1) % buses.Count, shown);
    }

    /// <summary>
    /// Shows one bus, with its buy button and lock while it is unbought. The other pairs are hidden, except that
    /// coming from the free bus to a bought one leaves them as they were (the free bus had them hidden anyway).
    /// </summary>
    private void Show(int index, int from)
    {
        bool unbought = !Bought(index);
        for (int i = 0; i < buses.Count; i++)
        {
            Set(buses[i], i == index);
            if (i == index)
            {
                Set(buyButtons[i], unbought);
                Set(busLocks[i], unbought);
            }
            else if (unbought || from != 0)
            {
                Set(buyButtons[i], false);
                Set(busLocks[i], false);
            }
        }
    }

    public void Buy1() => BuyBus(2);

    public void Buy2() => BuyBus(3);

    /// <summary>Buys bus <paramref name="number"/> when the cash covers its price; else the not-enough-cash notice shows for 2 s.</summary>
    public void BuyBus(int number)
    {
        Click();
        int i = number - 1;
        if (i < 1 || i >= buses.Count) return;
        var store = Context.Store;
        if (store.GetInt(PrefKeys.Cash) < prices[i])
        {
            Set(notenoughcash, true);
            StartSequence(notenoughcashfalse());
            return;
        }
        store.SetInt(purchaseKeys[i], 1);
        store.SetInt(PrefKeys.Cash, store.GetInt(PrefKeys.Cash) - prices[i]);
        Set(buyButtons[i], false);
        Set(busLocks[i], false);
    }

    private IEnumerator notenoughcashfalse()
    {
        yield return new WaitSeconds(2f);
        notenoughcash?.SetActive(false);
    }
}
