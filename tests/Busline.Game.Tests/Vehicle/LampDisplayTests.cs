using Busline.Driving.Vehicle;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The HUD's lamp strip and the driver's-view dashboard follow the switches of the bus being driven.</summary>
[Collection("ClassWide")]
public class LampDisplayTests
{
    [Fact]
    public void Strip_and_dashboard_light_with_the_switches_of_the_bus_in_play()
    {
        using var host = PlayedLevel.Start(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1, bus: 2);
        host.StepSeconds(1);
        var strip = host.FindComponent<BusLampStrip>()!;
        var bus = host.FindWithTag("Player")!;
        Assert.Equal("Bus2", bus.Name);
        Assert.True(host.Get("Lamp row").ActiveSelf);

        var s = bus.GetComponent<BusSwitches>()!;
        s.ToggleHazards();
        s.ToggleParkingBrake();
        host.Step();
        Assert.True(strip.IsLit("Hazards") && strip.IsLit("Left") && strip.IsLit("Right") && strip.IsLit("Parking"));
        Assert.False(strip.IsLit("Lights") || strip.IsLit("Doors") || strip.IsLit("Horn"));
        // The dashboard rides with the driver's view, which is off until chosen: it still keeps up.
        var view = host.Get("HillLevel1").FindChild("Camera views/DriverView")!;
        var dash = view.FindChild("Dashboard lamps")!.GetComponent<DashboardLamps>()!;
        view.SetActive(true);
        host.Step();
        Assert.True(dash.IsLit(1) && dash.IsLit(3));
        host.StepSeconds(BusSwitches.BlinkPeriod / 2 + 0.05);
        Assert.False(strip.IsLit("Left") || strip.IsLit("Right"));
        Assert.True(strip.IsLit("Hazards"));
    }
}
