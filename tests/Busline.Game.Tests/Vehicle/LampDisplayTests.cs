using Busline.Driving.Vehicle;
using Busline.Engine.Input;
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

    [Fact]
    public void The_parking_lamp_lights_only_while_the_parking_brake_is_on_not_with_the_handbrake()
    {
        using var host = PlayedLevel.Start(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1);
        var bus = host.FindWithTag("Player")!;
        var strip = host.FindComponent<BusLampStrip>()!;
        var view = host.Get("HillLevel1").FindChild("Camera views/DriverView")!;
        var dash = view.FindChild("Dashboard lamps")!.GetComponent<DashboardLamps>()!;
        var input = host.Context.Input;
        Assert.True(host.StepUntil(() => bus.GetComponent<BusVehicle>()!.DrivingControlsOn, 30), "the bus never came to the driver");
        // The dashboard keeps up while the driver's view is on (the camera views switch it off again, so on it goes).
        bool DashLit()
        {
            view.SetActive(true);
            host.Step();
            return dash.IsLit(3);
        }
        bool Lit() => strip.IsLit("Parking") || DashLit();

        // Driving off and holding the handbrake leave it dark.
        input.SetKey(Key.W, true);
        host.StepSeconds(2);
        input.SetKey(Key.W, false);
        input.SetKey(Key.Space, true);
        host.StepSeconds(1);
        Assert.True(bus.GetComponent<BusVehicle>()!.Input.Handbrake);
        Assert.False(Lit(), "the handbrake lit the parking lamp");
        input.SetKey(Key.Space, false);
        host.Step();

        var parkingKey = InputBindings.DefaultKey(InputAction.ParkingBrake);
        for (int i = 0; i < 2; i++)
        {
            host.PressKey(parkingKey);
            Assert.True(strip.IsLit("Parking") && DashLit(), "pulled on");
            host.PressKey(parkingKey);
            host.Step();
            Assert.False(Lit(), "let off, still lit");
        }
    }
}
