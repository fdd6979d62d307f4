using Busline.Desktop;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Bench;

/// <summary>
/// The bus's switches, lamps, doors, sounds, the HUD's lamp strip and the minimap in play: managed bytes allocated per
/// frame headless while driving a hill-drive level with the hazards blinking and the horn held; and, with a display,
/// what a frame of the night drive costs in a real window with the minimap on and off.
/// </summary>
public static class BusPlayBench
{
    public static void RunHeadless()
    {
        using var host = new HeadlessHost(new MemoryPreferenceStore(), registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, PrefKeys.ModeHillDrive);
        store.SetInt(PrefKeys.HillDriving, 1);
        store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons");
        host.StepSeconds(11); // past the opening shot
        var switches = host.FindWithTag("Player")!.GetComponent<BusSwitches>()!;
        switches.ToggleHazards();
        var input = host.Context.Input;
        input.SetKey(Key.W, true);
        input.SetKey(InputBindings.DefaultKey(InputAction.Horn), true);
        ControlsBench.Report("headless, hill drive 1: driving with the hazards blinking and the horn held, minimap on", _ => host.RunFrame(), 300, 1200);

        // Standing with the parking brake on, the doors working and the hazards blinking: nothing on the HUD changes
        // but the lamps, so a steady frame should allocate nothing.
        input.SetKey(Key.W, false);
        input.SetKey(InputBindings.DefaultKey(InputAction.Horn), false);
        switches.ToggleParkingBrake();
        host.StepSeconds(6);
        int frames = 0;
        ControlsBench.Report("headless, hill drive 1: standing, doors opening and closing, hazards blinking", _ =>
        {
            if (++frames % 120 == 0) switches.ToggleDoors();
            host.RunFrame();
        }, 0, 1200);
    }

    public static void RunWindow()
    {
        if (DesktopHost.WhyNoWindow() is string problem)
        {
            Console.WriteLine($"bus window bench skipped: {problem}");
            return;
        }
        var context = new GameContext(new MemoryPreferenceStore());
        BusShowcase.Register(context.Director);
        var host = new DesktopHost(context, new DesktopOptions { VSync = false });
        host.Open();
        host.WorldRenderer = new WorldRenderer();
        Raylib_cs.Raylib.SetTargetFPS(0);
        context.Director.LoadSceneNow(BusShowcase.NightDriveSceneName);
        var map = context.ActiveScene.FindComponent<Minimap>()!;
        ControlsBench.Report("window, night drive: city, bus with its lights, lamp strip and minimap", _ => host.RunOneFrame(), 300, 900);
        map.Toggle();
        ControlsBench.Report("window, night drive: the same with the minimap hidden", _ => host.RunOneFrame(), 120, 900);
        context.Director.LoadSceneNow(BusShowcase.SceneName);
        ControlsBench.Report("window, the three buses side by side", _ => host.RunOneFrame(), 300, 900);
        host.Dispose();
    }
}
