namespace Busline.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks named on the command line (all of them when none is named).</summary>
    public static int Main(string[] args)
    {
        bool All(string name) => args.Length == 0 || Array.IndexOf(args, name) >= 0;
        if (All("ui-audio")) UiAudioBench.RunHeadless();
        if (All("ui-window")) UiAudioBench.RunWindow();
        if (All("synthesis")) UiAudioBench.RunSynthesis();
        return 0;
    }
}
