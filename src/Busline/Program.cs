namespace Busline;

/// <summary>The game's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Busline: the desktop window is not built yet.");
        return 0;
    }
}
