using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

public class BrowserOpenerTests
{
    private sealed class RecordingLauncher : IProgramLauncher
    {
        public List<(string Program, string Argument)> Launches { get; } = new();
        public Exception? Failure { get; set; }

        public void Launch(string program, string argument)
        {
            if (Failure != null) throw Failure;
            Launches.Add((program, argument));
        }
    }

    private static (BrowserOpener Opener, RecordingLauncher Launcher, DiagnosticLog Log) Make()
    {
        var log = new DiagnosticLog(TextWriter.Null);
        var launcher = new RecordingLauncher();
        return (new BrowserOpener(log, launcher, "xdg-open"), launcher, log);
    }

    [Theory]
    [InlineData("https://example.org/busline")]
    [InlineData("http://example.org:8080/games?id=busline#top")]
    [InlineData("HTTPS://Example.org/privacy%20policy")]
    public void An_http_or_https_address_goes_to_the_opener_as_its_one_argument(string address)
    {
        var (opener, launcher, _) = Make();
        Assert.True(opener.Open(address));
        Assert.Equal(new[] { ("xdg-open", address) }, launcher.Launches);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://example.org/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org")]
    [InlineData("-https://example.org")]
    [InlineData("https://")]
    [InlineData("https://user:pass@example.org/")]
    [InlineData("https://example.org/;rm -rf ~")]
    [InlineData("https://example.org/$(reboot)")]
    [InlineData("https://example.org/`id`")]
    [InlineData("https://example.org/?a=1&b=2")]
    [InlineData("https://example.org/a|b")]
    [InlineData("https://example.org/>out")]
    [InlineData("https://example.org/\"quoted\"")]
    [InlineData("https://example.org/it's")]
    [InlineData("https://example.org/ space")]
    [InlineData("https://example.org/\nsecond-line")]
    [InlineData("https://exämple.org/")]
    public void Other_addresses_and_shell_characters_are_never_run_and_are_logged(string address)
    {
        var (opener, launcher, log) = Make();
        Assert.False(opener.Open(address));
        Assert.Empty(launcher.Launches);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: Not opening the address", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_opener_is_logged_and_the_game_goes_on()
    {
        var (opener, launcher, log) = Make();
        launcher.Failure = new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(opener.Open("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Contains("Could not open the address", StringComparison.Ordinal));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void The_real_launcher_passes_the_address_as_a_single_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("busline-opener-").FullName;
        try
        {
            // A stand-in opener that writes the number of its arguments and each argument on its own line.
            string script = Path.Combine(dir, "opener.sh");
            string output = Path.Combine(dir, "args.txt");
            File.WriteAllText(script, $"#!/bin/sh\necho $# > '{output}'\nfor a in \"$@\"; do echo \"$a\" >> '{output}'; done\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new DiagnosticLog(TextWriter.Null);
            var opener = new BrowserOpener(log, new SystemProgramLauncher(), script);

            const string address = "https://example.org/a?x=1#part";
            Assert.True(opener.Open(address));
            for (int i = 0; i < 100 && !(File.Exists(output) && File.ReadAllLines(output).Length >= 2); i++) Thread.Sleep(20);
            Assert.Equal(new[] { "1", address }, File.ReadAllLines(output));

            var missing = new BrowserOpener(log, new SystemProgramLauncher(), Path.Combine(dir, "no-such-opener"));
            Assert.False(missing.Open(address));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
