using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.menus;
using Busline.Game.scenes;
using Busline.Game.Tests.Content;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Menus;

/// <summary>
/// The showroom's ring as the roster in force has it: bus n stands as "busn" with its card, and every bus after the
/// free one has its buy button and lock ("Buy1Button" and "Lock1" for bus 2), its store key and its price.
/// </summary>
internal static class Ring
{
    public static int Count => ContentCatalog.Current.Buses.Count;

    public static string Bus(int n) => "bus" + n;

    public static string Card(int n) => "Bus" + n + "Card";

    public static string BuyButton(int n) => $"Buy{n - 1}Button";

    public static string Lock(int n) => $"Lock{n - 1}";

    public static string Key(int n) => ContentCatalog.Current.PurchaseKeys[n - 1];

    public static int Price(int n) => ContentCatalog.Current.Prices[n - 1];

    /// <summary>Marks each bus for sale bought or not, as a saved game has it.</summary>
    public static void SetBought(IPreferenceStore store, Func<int, bool> bought)
    {
        for (int n = 2; n <= Count; n++) store.SetInt(Key(n), bought(n) ? 1 : 0);
    }

    /// <summary>How many buses the store has bought.</summary>
    public static int Bought(IPreferenceStore store)
    {
        int bought = 0;
        for (int n = 2; n <= Count; n++) bought += store.GetInt(Key(n));
        return bought;
    }

    /// <summary>The number of the bus on show, or 0.</summary>
    public static int OnShow(MenuFixture f)
    {
        for (int n = 1; n <= Count; n++)
            if (f.Shown(Bus(n))) return n;
        return 0;
    }

    public static bool PairShown(MenuFixture f, int n) => f.Shown(BuyButton(n)) || f.Shown(Lock(n));

    /// <summary>Browses from the free bus to bus n the short way round the ring.</summary>
    public static void BrowseTo(MenuFixture f, int n)
    {
        int right = n - 1, left = Count - right;
        if (right <= left)
            for (int i = 0; i < right; i++) f.Click("RightButton");
        else
            for (int i = 0; i < left; i++) f.Click("LeftButton");
    }
}

[Collection("ClassWide")]
public class PurchaseTests
{
    private static MenuFixture Showroom(int cash)
    {
        var f = new MenuFixture(s => s.SetInt(PrefKeys.Cash, cash));
        f.Open(SceneNames.CarSelection);
        return f;
    }

    /// <summary>Every bus for sale, bought with its price exactly and with cash to spare.</summary>
    public static TheoryData<int, int> Purchases()
    {
        var data = new TheoryData<int, int>();
        foreach (int bus in ContentCases.BusesForSale())
        {
            data.Add(bus, 0);
            data.Add(bus, 2150);
        }
        return data;
    }

    /// <summary>Every bus for sale with cash short of its price: a quarter of it, one short, and a debt.</summary>
    public static TheoryData<int, int> ShortCash()
    {
        var data = new TheoryData<int, int>();
        foreach (int bus in ContentCases.BusesForSale())
        {
            data.Add(bus, Ring.Price(bus) / 4);
            data.Add(bus, Ring.Price(bus) - 1);
            data.Add(bus, -150);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Cash_of_at_least_the_price_buys_the_bus_on_show(int bus, int left)
    {
        using var f = Showroom(Ring.Price(bus) + left);
        Ring.BrowseTo(f, bus);
        Assert.Equal(bus, Ring.OnShow(f));
        Assert.True(f.Shown(Ring.BuyButton(bus)));
        f.Click(Ring.BuyButton(bus));
        Assert.Equal(1, f.Store.GetInt(Ring.Key(bus)));
        Assert.Equal(1, Ring.Bought(f.Store));   // the bus on show and no other
        Assert.Equal(left, f.Store.GetInt(PrefKeys.Cash));
        Assert.False(f.Shown(Ring.BuyButton(bus)));
        Assert.False(f.Shown(Ring.Lock(bus)));
        Assert.False(f.Shown("NotEnoughCash"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.LabelText("CashShow"));
    }

    [Theory]
    [MemberData(nameof(ShortCash))]
    public void Short_cash_buys_nothing_and_shows_the_notice(int bus, int cash)
    {
        using var f = Showroom(cash);
        Ring.BrowseTo(f, bus);
        f.Click(Ring.BuyButton(bus));
        Assert.True(f.Shown("NotEnoughCash"));
        Assert.Equal(cash, f.Store.GetInt(PrefKeys.Cash));
        Assert.Equal(0, Ring.Bought(f.Store));
        Assert.True(f.Shown(Ring.BuyButton(bus)));
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.LabelText("CashShow"));
    }

    [Fact]
    public void The_notice_hides_two_seconds_after_the_first_tap_and_stays_hidden()
    {
        using var f = Showroom(500);
        var s = f.Host.FindComponent<carselectionn>()!;
        s.rightbtnclick();
        // Calling the methods directly keeps the timing exact, since the clock moves only in the
        // StepSeconds calls. The taps fall at 0 s and 1 s.
        s.Buy1();
        f.Host.StepSeconds(1.0);
        s.Buy1();
        Assert.True(f.Shown("NotEnoughCash"));
        // At 1.95 s the notice is still up and at 2.05 s it is gone, so the second tap did not
        // extend it.
        f.Host.StepSeconds(0.95);
        Assert.True(f.Shown("NotEnoughCash"));
        f.Host.StepSeconds(0.1);
        Assert.False(f.Shown("NotEnoughCash"));
        // This runs to 3.55 s, beyond two seconds after the second tap, to show that the tap does
        // not bring the notice back.
        f.Host.StepSeconds(1.5);
        Assert.False(f.Shown("NotEnoughCash"));
    }
}

[Collection("ClassWide")]
public class BrowsingTests
{
    [Theory]
    [InlineData("RightButton")]
    [InlineData("LeftButton")]
    public void Browsing_goes_round_the_ring_and_the_card_follows(string button)
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        Assert.Equal(1, Ring.OnShow(f));
        // Right: 2, 3, ... N and the free bus again; left: N, ... 3, 2 and the free bus again.
        var ring = new List<int>();
        for (int n = 2; n <= Ring.Count; n++) ring.Add(n);
        if (button == "LeftButton") ring.Reverse();
        ring.Add(1);
        foreach (int expected in ring)
        {
            f.Click(button);
            Assert.Equal(expected, Ring.OnShow(f));
            for (int n = 1; n <= Ring.Count; n++) Assert.Equal(n == expected, f.Shown(Ring.Card(n)));
        }
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Bus)); // browsing stores nothing
    }

    /// <summary>Every bus stored as the last chosen with every bus bought, a bus never chosen and one past the ring.</summary>
    public static TheoryData<int, int, int> LastChosen()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int bus in ContentCases.Buses()) data.Add(bus, 1, bus);
        data.Add(0, 0, 1);                  // never chosen
        data.Add(Ring.Count + 1, 0, 1);     // no such bus
        return data;
    }

    [Theory]
    [MemberData(nameof(LastChosen))]
    public void The_bus_chosen_last_is_on_show_again_with_its_card(int stored, int bought, int expected)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Bus, stored);
            Ring.SetBought(s, _ => bought == 1);
        });
        f.Open(SceneNames.CarSelection);
        Assert.Equal(expected, Ring.OnShow(f));
        for (int n = 1; n <= Ring.Count; n++) Assert.Equal(n == expected, f.Shown(Ring.Card(n)));
        for (int n = 2; n <= Ring.Count; n++) Assert.False(Ring.PairShown(f, n), $"bus {n}'s buy button or lock is up");

        // Next takes it straight away; browsing goes on round the ring from it.
        f.Click("RightButton");
        f.Click("LeftButton");
        Assert.Equal(expected, Ring.OnShow(f));
        f.Click("NextButton");
        Assert.Equal(expected, f.Store.GetInt(PrefKeys.Bus));
    }

    [Theory]
    [MemberData(nameof(ContentCases.BusesForSale), MemberType = typeof(ContentCases))]
    public void A_last_bus_no_longer_bought_comes_back_with_its_buy_button_and_lock(int bus)
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Bus, bus));
        f.Open(SceneNames.CarSelection);
        Assert.Equal(bus, Ring.OnShow(f));
        Assert.True(f.Shown(Ring.BuyButton(bus)) && f.Shown(Ring.Lock(bus)));
        for (int n = 2; n <= Ring.Count; n++)
            if (n != bus) Assert.False(Ring.PairShown(f, n), $"bus {n}'s buy button or lock is up");
    }

    /// <summary>
    /// Which buses for sale a saved game has bought (bit n - 2 for bus n): none, all, each one alone and all but each one.
    /// </summary>
    public static TheoryData<int> BoughtSets()
    {
        int all = (1 << (Ring.Count - 1)) - 1;
        var sets = new SortedSet<int> { 0, all };
        for (int i = 0; i < Ring.Count - 1; i++)
        {
            sets.Add(1 << i);
            sets.Add(all & ~(1 << i));
        }
        var data = new TheoryData<int>();
        foreach (int set in sets) data.Add(set);
        return data;
    }

    private static bool InSet(int set, int bus) => ((set >> (bus - 2)) & 1) == 1;

    /// <summary>The bus on show carries its own buy button and lock exactly while unbought; the other pairs are hidden.</summary>
    [Theory]
    [MemberData(nameof(BoughtSets))]
    public void Each_bus_on_show_carries_its_own_buy_button_and_lock_while_unbought(int bought)
    {
        using var f = new MenuFixture(s => Ring.SetBought(s, n => InSet(bought, n)));
        f.Open(SceneNames.CarSelection);
        var taps = new List<string>();
        for (int i = 0; i < Ring.Count; i++) taps.Add("RightButton");
        for (int i = 0; i < Ring.Count; i++) taps.Add("LeftButton");
        foreach (var button in taps)
        {
            f.Click(button);
            int bus = Ring.OnShow(f);
            for (int n = 2; n <= Ring.Count; n++)
            {
                bool carried = bus == n && !InSet(bought, n);
                Assert.Equal(carried, f.Shown(Ring.BuyButton(n)) && f.Shown(Ring.Lock(n)));
                Assert.Equal(carried, Ring.PairShown(f, n));
            }
        }
    }

    [Fact]
    public void Coming_from_bus_1_to_a_bought_bus_leaves_the_other_pairs_as_they_were()
    {
        using var f = new MenuFixture(s => s.SetInt(Ring.Key(2), 1));
        f.Open(SceneNames.CarSelection);
        for (int n = 3; n <= Ring.Count; n++) f.Host.Get(Ring.BuyButton(n)).SetActive(true);
        f.Host.FindComponent<carselectionn>()!.rightbtnclick();
        for (int n = 3; n <= Ring.Count; n++) Assert.True(f.Shown(Ring.BuyButton(n)));
        Assert.False(f.Shown(Ring.BuyButton(2)));
    }

    [Fact]
    public void Browsing_with_no_bus_on_show_only_clicks()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        f.Host.Get("bus1").SetActive(false);
        var s = f.Host.FindComponent<carselectionn>()!;
        s.rightbtnclick();
        s.leftbtnclick();
        Assert.Equal(0, Ring.OnShow(f));
        Assert.True(SoundManager.instance!.clickSound!.IsPlaying);
    }
}

[Collection("ClassWide")]
public class TakeBusTests
{
    [Theory]
    [MemberData(nameof(ContentCases.Buses), MemberType = typeof(ContentCases))]
    public void Next_stores_the_bus_on_show_once_it_is_free_or_bought(int bus)
    {
        using var f = new MenuFixture(s => Ring.SetBought(s, _ => true));
        f.Open(SceneNames.CarSelection);
        for (int i = 1; i < bus; i++) f.Click("RightButton");
        f.Click("NextButton");
        Assert.Equal(bus, f.Store.GetInt(PrefKeys.Bus));
        Assert.Equal(LoadingScr.LevelSelection, LoadingScr.loadinteger);
        Assert.Equal(1, f.Ads.Count(AdKind.Interstitial));
        Assert.True(f.WentToLoading);
    }

    [Fact]
    public void An_unbought_bus_cannot_be_taken_from_the_screen_though_the_operation_does_not_check()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        f.Click("LeftButton");
        int last = Ring.Count;
        Assert.True(f.Shown(Ring.Lock(last)));
        f.Click("NextButton");
        f.MoveFocusTo("NextButton", () => f.Key(Key.Tab));
        f.Key(Key.Enter);
        Assert.Equal(SceneNames.CarSelection, f.Host.SceneName);
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Bus));

        f.Host.FindComponent<carselectionn>()!.nextbtnclick();
        f.Host.RunFrame();
        Assert.Equal(last, f.Store.GetInt(PrefKeys.Bus));
        Assert.True(f.WentToLoading);
    }

    [Fact]
    public void Back_goes_to_the_main_menu_without_an_advertisement()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        f.Key(Key.Escape);
        Assert.Equal(LoadingScr.MainMenu, LoadingScr.loadinteger);
        Assert.True(f.WentToLoading);
        Assert.Equal(0, f.Ads.Count(AdKind.Interstitial));
    }
}

/// <summary>
/// The showroom with a bus more in the roster than the game ships: the new bus is sold through its own button and
/// store key, and a saved game's purchases under "Buy1" and "Buy2" still own buses 2 and 3.
/// </summary>
[Collection("ClassWide")]
public class LongerRosterTests
{
    [Fact]
    public void A_bus_added_to_the_roster_is_sold_on_its_own_and_saved_purchases_keep_their_buses()
    {
        using var copy = new ContentCopy();
        int added = copy.Roster().Count + 1;
        string key = copy.AddBus("Tourer", 4000);
        var shipped = ContentCatalog.Current;
        var longer = ContentLoader.Load(copy.Folder);
        try
        {
            using var f = new MenuFixture(s =>
            {
                // After the host's program-start reset, as the game puts its content in force at start.
                ContentCatalog.Use(longer);
                s.SetInt(PrefKeys.Buy1, 1);
                s.SetInt(PrefKeys.Buy2, 1);
                s.SetInt(PrefKeys.Cash, 4500);
            });
            Assert.Equal(added, Ring.Count);
            f.Open(SceneNames.CarSelection);
            // Buses 2 and 3 come up bought, as the saved game left them.
            for (int n = 2; n <= 3; n++)
            {
                f.Click("RightButton");
                Assert.Equal(n, Ring.OnShow(f));
                Assert.False(Ring.PairShown(f, n));
            }
            for (int i = 0; i < added && Ring.OnShow(f) != added; i++) f.Click("RightButton");
            Assert.Equal(added, Ring.OnShow(f));

            // The new bus is locked until bought, and bought under its own key.
            Assert.True(f.Shown(Ring.BuyButton(added)) && f.Shown(Ring.Lock(added)));
            f.Click("NextButton");
            Assert.Equal(SceneNames.CarSelection, f.Host.SceneName);
            f.Click(Ring.BuyButton(added));
            Assert.Equal(1, f.Store.GetInt(key));
            Assert.Equal(500, f.Store.GetInt(PrefKeys.Cash));
            Assert.False(Ring.PairShown(f, added));
            f.Click("NextButton");
            Assert.Equal(added, f.Store.GetInt(PrefKeys.Bus));
        }
        finally
        {
            // The tests after this one read the shipped content again.
            ContentCatalog.Use(shipped);
        }
    }
}

[Collection("ClassWide")]
public class ShowroomCameraTests
{
    [Fact]
    public void The_camera_turns_slowly_alone_faster_with_a_drag_and_zooms_in_while_dragging()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        var rotation = f.Host.FindComponent<CameraRotation>()!;
        var camera = f.Host.Get("ShowroomCamera").GetComponent<Camera>()!;
        var centre = rotation.vehicleRoot!.Transform.Position;
        // Measured in the horizontal plane before any turning, to compare with the distance at the
        // end.
        float radius = Vector3.Distance(Flat(camera.Transform.Position), Flat(centre));

        f.Host.StepSeconds(5);
        // The rate x is in degrees per frame at 60 Hz. The integer 3 here means decimal places,
        // not a tolerance.
        Assert.Equal(0.1f, rotation.x, 3);
        Assert.Equal(60f, camera.FieldOfView, 3);

        // Drag to the right with the mouse held: faster turning towards 10 degrees a frame, the view narrowing.
        var input = f.Context.Input;
        var p = new Vector2(300, 400);
        // The pointer is placed before the button goes down, so the drag starts from a known
        // point.
        input.WarpMouse(p);
        input.SetMouseButton(MouseButton.Left, true);
        f.Host.RunFrame();
        // 120 frames of 6 pixels take about two seconds at 60 Hz, long enough for the rate to come
        // close to its limit of 10 without passing it.
        for (int i = 0; i < 120; i++)
        {
            p.X += 6;
            input.SetMousePosition(p);
            f.Host.RunFrame();
        }
        Assert.InRange(rotation.x, 9f, 10f);
        Assert.InRange(camera.FieldOfView, 50f, 55f);

        // Holding still keeps both where they were.
        float held = rotation.x, fov = camera.FieldOfView;
        // Exact equality is meant: while the button is held without movement, neither value may
        // ease back at all.
        f.Host.Step(10);
        Assert.Equal(held, rotation.x);
        Assert.Equal(fov, camera.FieldOfView);

        // Let go: back to the idle turn, the view widening again.
        input.SetMouseButton(MouseButton.Left, false);
        f.Host.StepSeconds(4);
        // The return is gradual, so after four seconds the values need only be near their idle 0.1
        // and 60.
        Assert.InRange(rotation.x, 0.1f, 0.2f);
        Assert.InRange(camera.FieldOfView, 58f, 60f);
        // Turning must not pull the camera nearer to the bus or push it away.
        Assert.Equal(radius, Vector3.Distance(Flat(camera.Transform.Position), Flat(centre)), 2);
    }

    [Fact]
    public void A_drag_to_the_left_turns_the_other_way()
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        var rotation = f.Host.FindComponent<CameraRotation>()!;
        var input = f.Context.Input;
        var p = new Vector2(900, 400);
        input.WarpMouse(p);
        input.SetMouseButton(MouseButton.Left, true);
        // This drag lasts half as many frames as the one to the right, hence the wider accepted
        // range.
        for (int i = 0; i < 60; i++)
        {
            p.X -= 5;
            input.SetMousePosition(p);
            f.Host.RunFrame();
        }
        Assert.InRange(rotation.x, -10f, -5f);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 144)]
    public void The_idle_turn_per_second_is_the_same_at_any_frame_rate_as_at_60_Hz(double frameTime)
    {
        // Builds a fresh showroom for each rate and sets the frame time before opening it, so both
        // measurements start alike.
        double TurnInFourSeconds(double ft)
        {
            using var f = new MenuFixture();
            f.Host.FrameTime = ft;
            f.Open(SceneNames.CarSelection);
            f.Host.StepSeconds(3);   // the idle rate settles
            var camera = f.Host.Get("ShowroomCamera").Transform;
            var centre = f.Host.FindComponent<CameraRotation>()!.vehicleRoot!.Transform.Position;
            // The camera's bearing around the bus in degrees, which jumps between 180 and -180 as
            // it passes that side.
            double Angle() => Math.Atan2(camera.Position.X - centre.X, camera.Position.Z - centre.Z) * 180 / Math.PI;
            double a0 = Angle();
            f.Host.StepSeconds(4);
            double turn = Angle() - a0;
            // Undoes that jump. From 170 to -166 the raw difference is -336; adding 540 gives 204,
            // and taking 180 off leaves the true 24. The sign is dropped because only the speed
            // matters.
            return Math.Abs(((turn % 360) + 540) % 360 - 180);
        }
        double at60 = TurnInFourSeconds(1.0 / 60);
        Assert.Equal(24, at60, 1.0);     // 0.1 degree a frame at 60 Hz: 6 degrees a second
        // A third argument of type double is a tolerance of one degree; an integer 1 would mean
        // one decimal place.
        Assert.Equal(at60, TurnInFourSeconds(frameTime), 1.0);
    }

    /// <summary>
    /// Drops the height so that distances compare the orbit alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
