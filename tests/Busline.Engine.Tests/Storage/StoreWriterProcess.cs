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

    /// <summary>
    /// Runs the writer where no file may grow past a size, as on a full disk: the shell sets the limit (soft, so
    /// the writer may lift it) and ignores the signal so that a write too large fails instead of ending the process.
    /// Returns the exit code and the standard output.
    /// </summary>
    public static (int Code, string Output) RunWithFileLimit(string command, string dataDir, int kilobytes)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"trap '' XFSZ; ulimit -S -f {kilobytes}; exec \"$0\" \"$1\" \"$2\" \"$3\"");
        info.ArgumentList.Add(DotnetHost());
        info.ArgumentList.Add(WriterDll);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(dataDir);
        // The runtime maps its code through a file unless told not to, which the size limit would refuse.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var p = Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start.");
        string output = p.StandardOutput.ReadToEnd().Trim();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the store writer did not end");
        return (p.ExitCode, output + (errors.Length > 0 ? "\n" + errors : ""));
    }

    // The dotnet command that runs these tests also runs the writer.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }
}
