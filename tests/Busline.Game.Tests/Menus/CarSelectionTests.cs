using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.menus;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Menus;

[Collection("ClassWide")]
public class PurchaseTests
{
    private static MenuFixture Showroom(int cash, int buy1 = 0, int buy2 = 0)
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Cash, cash);
            s.SetInt(PrefKeys.Buy1, buy1);
            s.SetInt(PrefKeys.Buy2, buy2);
        });
        f.Open(SceneNames.CarSelection);
        return f;
    }

    [Theory]
    [InlineData(2000, "RightButton", "Buy1Button", PrefKeys.Buy1, 0)]
    [InlineData(3000, "LeftButton", "Buy2Button", PrefKeys.Buy2, 0)]
    [InlineData(5150, "LeftButton", "Buy2Button", PrefKeys.Buy2, 2150)]
    public void Cash_of_at_least_the_price_buys_the_bus_on_show(int cash, string browse, string buy, string key, int left)
    {
        using var f = Showroom(cash);
        f.Click(browse);
        Assert.True(f.Shown(buy));
        f.Click(buy);
        Assert.Equal(1, f.Store.GetInt(key));
        Assert.Equal(left, f.Store.GetInt(PrefKeys.Cash));
        Assert.False(f.Shown(buy));
        Assert.False(f.Shown(buy == "Buy1Button" ? "Lock1" : "Lock2"));
        Assert.False(f.Shown("NotEnoughCash"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.LabelText("CashShow"));
    }

    [Theory]
    [InlineData(500, "RightButton", "Buy1Button")]
    [InlineData(1999, "RightButton", "Buy1Button")]
    [InlineData(2999, "LeftButton", "Buy2Button")]
    [InlineData(-150, "LeftButton", "Buy2Button")]
    public void Short_cash_buys_nothing_and_shows_the_notice(int cash, string browse, string buy)
    {
        using var f = Showroom(cash);
        f.Click(browse);
        f.Click(buy);
        Assert.True(f.Shown("NotEnoughCash"));
        Assert.Equal(cash, f.Store.GetInt(PrefKeys.Cash));
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Buy1) + f.Store.GetInt(PrefKeys.Buy2));
        Assert.True(f.Shown(buy));
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.LabelText("CashShow"));
    }

    [Fact]
    public void The_notice_hides_two_seconds_after_the_first_tap_and_stays_hidden()
    {
        using var f = Showroom(500);
        var s = f.Host.FindComponent<carselectionn>()!;
        s.rightbtnclick();
        s.Buy1();
        f.Host.StepSeconds(1.0);
        s.Buy1();
        Assert.True(f.Shown("NotEnoughCash"));
        f.Host.StepSeconds(0.95);
        Assert.True(f.Shown("NotEnoughCash"));
        f.Host.StepSeconds(0.1);
        Assert.False(f.Shown("NotEnoughCash"));
        f.Host.StepSeconds(1.5);
        Assert.False(f.Shown("NotEnoughCash"));
    }
}

[Collection("ClassWide")]
public class BrowsingTests
{
    private static string OnShow(MenuFixture f) =>
        f.Shown("bus1") ? "bus1" : f.Shown("bus2") ? "bus2" : f.Shown("bus3") ? "bus3" : "none";

    [Theory]
    [InlineData("RightButton", "bus2", "bus3")]
    [InlineData("LeftButton", "bus3", "bus2")]
    public void Browsing_goes_round_the_ring_and_the_card_follows(string button, string second, string third)
    {
        using var f = new MenuFixture();
        f.Open(SceneNames.CarSelection);
        Assert.Equal("bus1", OnShow(f));
        foreach (var expected in new[] { second, third, "bus1" })
        {
            f.Click(button);
            Assert.Equal(expected, OnShow(f));
            for (int n = 1; n <= 3; n++) Assert.Equal("bus" + n == expected, f.Shown("Bus" + n + "Card"));
        }
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Bus)); // browsing stores nothing
    }

    [Theory]
    [InlineData(2, 1, "bus2")]
    [InlineData(3, 1, "bus3")]
    [InlineData(0, 0, "bus1")]   // never chosen
    [InlineData(9, 0, "bus1")]   // no such bus
    public void The_bus_chosen_last_is_on_show_again_with_its_card(int stored, int bought, string expected)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Bus, stored);
            s.SetInt(PrefKeys.Buy1, bought);
            s.SetInt(PrefKeys.Buy2, bought);
        });
        f.Open(SceneNames.CarSelection);
        Assert.Equal(expected, OnShow(f));
        for (int n = 1; n <= 3; n++) Assert.Equal("bus" + n == expected, f.Shown("Bus" + n + "Card"));
        Assert.False(f.Shown("Buy1Button") || f.Shown("Lock1") || f.Shown("Buy2Button") || f.Shown("Lock2"));

        // Next takes it straight away; browsing goes on round the ring from it.
        f.Click("RightButton");
        f.Click("LeftButton");
        Assert.Equal(expected, OnShow(f));
        f.Click("NextButton");
        Assert.Equal(int.Parse(expected[3..], System.Globalization.CultureInfo.InvariantCulture), f.Store.GetInt(PrefKeys.Bus));
    }

    [Fact]
    public void A_last_bus_no_longer_bought_comes_back_with_its_buy_button_and_lock()
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Bus, 3));
        f.Open(SceneNames.CarSelection);
        Assert.Equal("bus3", OnShow(f));
        Assert.True(f.Shown("Buy2Button") && f.Shown("Lock2"));
        Assert.False(f.Shown("Buy1Button") || f.Shown("Lock1"));
    }

    /// <summary>The bus on show carries its own buy button and lock exactly while unbought; the other pair is hidden.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void Each_bus_on_show_carries_its_own_buy_button_and_lock_while_unbought(int bought1, int bought2)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Buy1, bought1);
            s.SetInt(PrefKeys.Buy2, bought2);
        });
        f.Open(SceneNames.CarSelection);
        foreach (var button in new[] { "RightButton", "RightButton", "RightButton", "LeftButton", "LeftButton", "LeftButton" })
        {
            f.Click(button);
            string bus = OnShow(f);
            Assert.Equal(bus == "bus2" && bought1 == 0, f.Shown("Buy1Button") && f.Shown("Lock1"));
            Assert.Equal(bus == "bus2" && bought1 == 0, f.Shown("Buy1Button") || f.Shown("Lock1"));
            Assert.Equal(bus == "bus3" && bought2 == 0, f.Shown("Buy2Button") || f.Shown("Lock2"));
        }
    }

    [Fact]
    public void Coming_from_bus_1_to_a_bought_bus_leaves_the_other_pair_as_it_was()
    {
        using var f = new MenuFixture(s => s.SetInt(PrefKeys.Buy1, 1));
        f.Open(SceneNames.CarSelection);
        f.Host.Get("Buy2Button").SetActive(true);
        f.Host.FindComponent<carselectionn>()!.rightbtnclick();
        Assert.True(f.Shown("Buy2Button"));
        Assert.False(f.Shown("Buy1Button"));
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
        Assert.Equal("none", OnShow(f));
        Assert.True(SoundManager.instance!.clickSound!.IsPlaying);
    }
}

[Collection("ClassWide")]
public class TakeBusTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Next_stores_the_bus_on_show_once_it_is_free_or_bought(int rightTaps, int bus)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt(PrefKeys.Buy1, 1);
            s.SetInt(PrefKeys.Buy2, 1);
        });
        f.Open(SceneNames.CarSelection);
        for (int i = 0; i < rightTaps; i++) f.Click("RightButton");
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
        Assert.True(f.Shown("Lock2"));
        f.Click("NextButton");
        f.MoveFocusTo("NextButton", () => f.Key(Key.Tab));
        f.Key(Key.Enter);
        Assert.Equal(SceneNames.CarSelection, f.Host.SceneName);
        Assert.Equal(0, f.Store.GetInt(PrefKeys.Bus));

        f.Host.FindComponent<carselectionn>()!.nextbtnclick();
        f.Host.RunFrame();
        Assert.Equal(3, f.Store.GetInt(PrefKeys.Bus));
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
        float radius = Vector3.Distance(Flat(camera.Transform.Position), Flat(centre));

        f.Host.StepSeconds(5);
        Assert.Equal(0.1f, rotation.x, 3);
        Assert.Equal(60f, camera.FieldOfView, 3);

        // Drag to the right with the mouse held: faster turning towards 10 degrees a frame, the view narrowing.
        var input = f.Context.Input;
        var p = new Vector2(300, 400);
        input.WarpMouse(p);
        input.SetMouseButton(MouseButton.Left, true);
        f.Host.RunFrame();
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
        f.Host.Step(10);
        Assert.Equal(held, rotation.x);
        Assert.Equal(fov, camera.FieldOfView);

        // Let go: back to the idle turn, the view widening again.
        input.SetMouseButton(MouseButton.Left, false);
        f.Host.StepSeconds(4);
        Assert.InRange(rotation.x, 0.1f, 0.2f);
        Assert.InRange(camera.FieldOfView, 58f, 60f);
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
        double TurnInFourSeconds(double ft)
        {
            using var f = new MenuFixture();
            f.Host.FrameTime = ft;
            f.Open(SceneNames.CarSelection);
            f.Host.StepSeconds(3);   // the idle rate settles
            var camera = f.Host.Get("ShowroomCamera").Transform;
            var centre = f.Host.FindComponent<CameraRotation>()!.vehicleRoot!.Transform.Position;
            double Angle() => Math.Atan2(camera.Position.X - centre.X, camera.Position.Z - centre.Z) * 180 / Math.PI;
            double a0 = Angle();
            f.Host.StepSeconds(4);
            double turn = Angle() - a0;
            return Math.Abs(((turn % 360) + 540) % 360 - 180);
        }
        double at60 = TurnInFourSeconds(1.0 / 60);
        Assert.Equal(24, at60, 1.0);     // 0.1 degree a frame at 60 Hz: 6 degrees a second
        Assert.Equal(at60, TurnInFourSeconds(frameTime), 1.0);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
