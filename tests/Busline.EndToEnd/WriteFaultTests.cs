using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Busline.Engine.Storage;

namespace Busline.EndToEnd;

/// <summary>
/// The real program where its writes outside the saved game fail: a screenshot folder that cannot be made or written,
/// a full disk (a small memory disk of its own, mounted in a namespace of the run's own), an oversized window, a
/// killed run's scratch folder, a content fault and a saved game on a full disk. Each is said plainly and the game
/// goes on.
/// </summary>
[Collection("Window")]
[SupportedOSPlatform("linux")]
public sealed partial class WriteFaultTests : GameRun
{
    private const int Nobody = 65534;

    private readonly VirtualScreen _screen;

    public WriteFaultTests(VirtualScreen screen) : base("writes") => _screen = screen;

    public enum Fault { FileInTheWay, NoWriteAccess, FullDisk }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();

    /// <summary>
    /// Starts the game through a wrapper command (none, a switch to an unprivileged user, a namespace with a small
    /// full disk mounted over a folder).
    /// </summary>
    private Process Start(IEnumerable<string> wrapper, IEnumerable<string> args, StringBuilder output, StringBuilder errors, string? program = null)
    {
        var command = wrapper.Concat(new[] { "dotnet", program ?? Tools.GameDll }).Concat(args).ToList();
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Dir };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        foreach (var (k, v) in Env(_screen.Display))
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Runs the game in a namespace of its own with a memory disk of the given size mounted over the folder; the shell
    /// commands <paramref name="before"/> run first (in them $d is the folder). The folder's listing is written to a
    /// file when the run ends, as the disk goes with the namespace.
    /// </summary>
    private static string[] FullDisk(string folder, string listing, string size, string before) => new[]
    {
        "unshare", "-rm", "sh", "-c",
        """
        d="$1"; l="$2"; s="$3"; before="$4"; shift 4
        mount -t tmpfs -o size="$s" tmpfs "$d" || { echo "no memory disk could be mounted here (unshare -rm and tmpfs are needed)" >&2; exit 97; }
        eval "$before"
        "$@"; code=$?
        ls -A "$d" > "$l" 2>&1
        exit $code
        """,
        "sh", folder, listing, size, before,
    };

    /// <summary>Fills the memory disk up.</summary>
    private const string Fill = "dd if=/dev/zero of=\"$d/filler\" bs=4k 2>/dev/null";

    [Theory]
    [InlineData(Fault.FileInTheWay)]
    [InlineData(Fault.NoWriteAccess)]
    [InlineData(Fault.FullDisk)]
    public void F12_and_the_last_frame_that_cannot_be_saved_are_said_plainly_on_screen_and_in_the_log_and_the_game_goes_on(Fault fault)
    {
        string home = Path.Combine(Dir, "home");
        string pictures = Path.Combine(home, "Pictures");
        string shots = Path.Combine(pictures, "Busline");
        Directory.CreateDirectory(pictures);
        string last = Path.Combine(shots, "last.png");
        string listing = Path.Combine(Dir, "listing.txt");
        string script = Path.Combine(Dir, "f12.script");
        File.WriteAllText(script, "30 key F12\n");

        IEnumerable<string> wrapper = Array.Empty<string>();
        string reason;
        switch (fault)
        {
            case Fault.FileInTheWay:
                File.WriteAllText(shots, "");
                reason = $"{shots} is a file, not a folder";
                break;
            case Fault.NoWriteAccess:
                File.SetUnixFileMode(pictures, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                    | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                if (EffectiveUser() == 0)
                {
                    // The administrator may write anywhere: the game runs as an ordinary user, who may write in its
                    // folders but not in the pictures folder.
                    var open = (UnixFileMode)0x1FF;
                    File.SetUnixFileMode(Dir, open);
                    File.SetUnixFileMode(home, open);
                    wrapper = new[] { "setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups" };
                }
                reason = $"there is no permission to write in {pictures}";
                break;
            default:
                wrapper = FullDisk(pictures, listing, "64k", Fill);
                reason = "the disk is full";
                break;
        }

        var output = new StringBuilder();
        var errors = new StringBuilder();
        var game = Start(wrapper, new[] { "--scene", "EngineView", "--frames", "300", "--script", script, "--screenshot", last }, output, errors);
        // The note shows on screen for a few seconds after F12; the screen is read while it does.
        string Said() { lock (errors) return errors.ToString(); }
        Tools.WaitUntil(() => game.HasExited || Said().Contains("Could not save the screenshot", StringComparison.Ordinal),
            "the game to say that it could not save the screenshot", Said);
        int noted = 0;
        Tools.WaitUntil(() => game.HasExited || (noted = NotePixels()) > 2000, "the note on screen", Said);
        var result = Tools.Finish(game, output, errors);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains($"warning: Could not save the screenshot {Path.Combine(shots, "busline-0001.png")}: {reason}.", result.Errors);
        Assert.Contains($"warning: Could not save the screenshot {last}: {reason}.", result.Errors);
        Assert.Contains($"Could not save the screenshot {last}: {reason}.", File.ReadAllText(Path.Combine(Dir, "state", "busline.log")));
        Assert.DoesNotContain("Screenshot saved", result.All);
        Assert.Empty(Directory.GetFiles(Path.Combine(Dir, "state"), "crash-*"));
        Assert.True(noted > 2000, $"the note on screen: {noted} pixels of its red plate");
        switch (fault)
        {
            case Fault.FileInTheWay:
                Assert.Equal("", File.ReadAllText(shots));
                break;
            case Fault.NoWriteAccess:
                Assert.False(Directory.Exists(shots));
                break;
            default:
                // Nothing but the filler on the full disk: no empty picture, no half-written one.
                Assert.Equal(new[] { "Busline", "filler" }, File.ReadAllLines(listing).Order().ToArray());
                break;
        }
    }

    /// <summary>Pixels of the red plate of a failure note in the bottom band of the game's window, as the screen shows it.</summary>
    private int NotePixels()
    {
        string? window = Tools.TryXDoTool(_screen.Display, "search", "--onlyvisible", "--name", "^Busline$")?.Split('\n')[0];
        var screen = window == null ? null : XDisplay.Grab(_screen.Display, window);
        if (screen == null) return 0;
        int count = 0;
        for (int y = screen.Height - 140; y < screen.Height - 10; y++)
            for (int x = 0; x < screen.Width; x++)
            {
                var (r, g, b) = screen.At(x, y);
                if (r > 130 && g < 90 && b < 90) count++;
            }
        return count;
    }

    [Fact]
    public void A_window_size_larger_than_the_screen_on_the_command_line_is_brought_within_it()
    {
        string last = Path.Combine(Dir, "last.png");
        var run = Tools.RunGame(new[] { "--scene", "EngineView", "--size", "16384x16384", "--frames", "20", "--screenshot", last }, Env(_screen.Display));
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains($"The window size 16384x16384 is larger than the screen; the window is made {VirtualScreen.Width}x{VirtualScreen.Height}.", run.Errors);
        var pic = Picture.Load(last);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (pic.Width, pic.Height));
    }

    [Fact]
    public void The_scratch_folder_of_a_killed_run_is_removed_by_the_next_start()
    {
        using var killed = new LiveGame(new[] { "--scene", "EngineView" }, Env(_screen.Display));
        string scratch = Path.Combine(Path.GetTempPath(), $"busline-{killed.Id}");
        try
        {
            _ = killed.Window;
            Assert.True(Directory.Exists(scratch), killed.Said);
        }
        finally
        {
            killed.Kill();
        }
        Assert.True(Directory.Exists(scratch), "a killed run cannot remove its own scratch folder");

        var next = Tools.RunGame(new[] { "--scene", "EngineView", "--frames", "5" }, Env(_screen.Display));
        Assert.True(next.ExitCode == 0, next.All);
        Assert.False(Directory.Exists(scratch));
    }

    [Fact]
    public void A_content_fault_is_written_into_the_log_as_well_as_on_standard_error()
    {
        // The game's folder again, its files linked, with one level file damaged.
        string app = Path.Combine(Dir, "app");
        string built = AppContext.BaseDirectory;
        Link(built, app);
        string level = Path.Combine(app, "content", "levels", "career-02.json");
        string text = File.ReadAllText(level);
        File.Delete(level);
        File.WriteAllText(level, text.Replace("\"number\": 2,", "\"number\": \"two\",", StringComparison.Ordinal));

        var output = new StringBuilder();
        var errors = new StringBuilder();
        var run = Tools.Finish(Start(Array.Empty<string>(), new[] { "--scene", "EngineView", "--frames", "90" }, output, errors, Path.Combine(app, "Busline.dll")), output, errors);
        Assert.True(run.ExitCode == 0, run.All);

        const string fault = "Busline content: content/levels/career-02.json: number: has the wrong type (line 3)";
        Assert.Contains(fault, run.Errors);
        Assert.Contains(fault, File.ReadAllLines(Path.Combine(Dir, "state", "busline.log")));
    }

    /// <summary>
    /// A copy of a folder whose files are links to the originals, but for the program's own files at the top, which
    /// are copies (the runtime finds the program's folder, and so its content, through them).
    /// </summary>
    private static void Link(string from, string to, bool top = true)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from)) Link(dir, Path.Combine(to, Path.GetFileName(dir)), top: false);
        foreach (var file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file), target = Path.Combine(to, name);
            if (top && name is "Busline.dll" or "Busline.deps.json" or "Busline.runtimeconfig.json") File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
    }

    [Fact]
    public void On_a_full_disk_a_saved_game_that_cannot_be_opened_names_the_full_disk()
    {
        string data = Path.Combine(Dir, "data");
        Directory.CreateDirectory(data);
        string dialog = Path.Combine(Dir, "dialog.png");
        string listing = Path.Combine(Dir, "listing.txt");
        // A first run makes the saved game; then the disk fills up; then the game starts again.
        string firstRun = $"dotnet \"{Tools.GameDll}\" --scene EngineView --frames 5 >/dev/null 2>&1; {Fill}";
        var output = new StringBuilder();
        var errors = new StringBuilder();
        var run = Tools.Finish(Start(FullDisk(data, listing, "1m", firstRun), new[] { "--frames", "10", "--screenshot", dialog }, output, errors), output, errors);

        Assert.True(run.ExitCode == 4, run.All);
        Assert.Contains($"error: Busline cannot open its saved game in {data}: ", run.Errors);
        Assert.Contains("could not be opened: the disk is full (SQLite Error", run.Errors);
        Assert.Contains("Free some space on it and start again", File.ReadAllText(Path.Combine(Dir, "state", "busline.log")));
        // The saved game is still there, not set aside as damaged.
        var left = File.ReadAllLines(listing);
        Assert.Contains(PreferenceStore.FileName, left);
        Assert.DoesNotContain(left, f => f.Contains("damaged", StringComparison.Ordinal));
        var pic = Picture.Load(dialog);
        Assert.Equal((600, 240), (pic.Width, pic.Height));
    }
}
