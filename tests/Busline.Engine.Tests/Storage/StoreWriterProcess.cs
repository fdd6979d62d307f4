using System.Diagnostics;

namespace Busline.Engine.Tests.Storage;

/// <summary>Runs the store writer program (copied beside the tests at build) as a second process.</summary>
internal static class StoreWriterProcess
{
    public static string WriterDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "Busline.StoreWriter.dll");
            Assert.True(File.Exists(path), "The store writer was not copied beside the tests: " + path);
            return path;
        }
    }

    public static Process Start(string command, string dataDir, bool redirectInput = false)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterDll);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(dataDir);
        return Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start.");
    }

    // The dotnet command that runs these tests also runs the writer.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }
}
