namespace Busline.Bench;

/// <summary>Runs one benchmark, named by the first argument; the rest of the arguments go to it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "physics":
                return PhysicsBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Busline.Bench <benchmark> [options]");
                Console.Error.WriteLine("benchmarks:");
                Console.Error.WriteLine("  physics   one physics step: the bus and 40 traffic cars on a city road grid");
                return 2;
        }
    }
}
