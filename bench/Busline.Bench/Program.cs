/*
 * Maps the first command-line word to one benchmark and hands it the remaining arguments. The
 * result becomes the process exit code: benchmarks that return nothing give 0, the others pass
 * their own code through, and an unknown name gives 2. The class-wide reset is set up before the
 * switch, so it is in place whichever benchmark starts.
 */
namespace Busline.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Busline.Bench -- NAME [options]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The benchmarks host the game: the headless hosts' program-start reset covers its class-wide fields.
        Engine.Core.ClassWideState.Include(Game.AssemblyMarker.ClassWide());
        // No arguments at all means "all"; Skip(1) then yields an empty array, so the benchmarks
        // get empty options rather than null.
        string which = args.Length > 0 ? args[0] : "all";
        var rest = args.Skip(1).ToArray();
        switch (which)
        {
            // Run returns nothing here, so only an exception can make this case end with anything
            // but 0.
            case "frame": FrameLoopBench.Run(rest); return 0;
            case "physics": return PhysicsBench.Run(rest);
            case "traffic": return TrafficBench.Run(rest);
            case "traffic-soak": return SoakBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "drive": return DriveBench.Run(rest);
            case "sim": return SimBench.Run(rest);
            case "startup": return StartupBench.Run(rest);
            case "ui-audio": UiAudioBench.RunHeadless(); return 0;
            case "ui-window": UiAudioBench.RunWindow(); return 0;
            case "synthesis": UiAudioBench.RunSynthesis(); return 0;
            case "controls": ControlsBench.RunHeadless(); return 0;
            case "controls-window": ControlsBench.RunWindow(); return 0;
            case "content-fuzz": return ContentFuzz.Run(rest);
            case "fuzz": return ReaderFuzz.Run(rest);
            case "bus": BusPlayBench.RunHeadless(); return 0;
            case "bus-window": BusPlayBench.RunWindow(); return 0;
            case "career-shots": return CareerShots.Run(rest);
            case "hill-shots": return HillShots.Run(rest);
            case "chase-shots": return ChaseShots.Run(rest);
            case "camera-shots": return CameraShots.Run(rest);
            case "person": return PersonBench.Run(rest);
            case "restart-soak": return RestartSoakBench.Run(rest);
            case "all":
            {
                // The headless ones; the window benchmarks need a display.
                FrameLoopBench.Run(rest);
                UiAudioBench.RunHeadless();
                ControlsBench.RunHeadless();
                BusPlayBench.RunHeadless();
                // Both run before either code is looked at, so a failing physics run does not hide
                // the traffic figures. The physics code wins: 1 and 2 give 1, 0 and 2 give 2.
                int physics = PhysicsBench.Run(rest);
                int traffic = TrafficBench.Run(rest);
                return physics != 0 ? physics : traffic;
            }
            default:
                Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: frame, physics, traffic, traffic-soak, career-shots, hill-shots, person, restart-soak, render, drive, sim, startup, ui-audio, ui-window, synthesis, controls, controls-window, fuzz, content-fuzz, bus, bus-window, all (the headless ones)");
                return 2;
        }
    }
}
