namespace Busline.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Busline.Bench -- NAME [options]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        var rest = args.Skip(1).ToArray();
        switch (which)
        {
            case "frame": FrameLoopBench.Run(rest); return 0;
            case "physics": return PhysicsBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "traffic": return TrafficBench.Run(rest);
            case "all":
            {
                FrameLoopBench.Run(rest);
                int physics = PhysicsBench.Run(rest);
                int traffic = TrafficBench.Run(rest);
                return physics != 0 ? physics : traffic;
            }
            default:
                Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: frame, physics, render, traffic, all (the headless ones)");
                return 2;
        }
    }
}
