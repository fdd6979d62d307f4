using System.Diagnostics;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Xunit.Abstractions;

namespace Busline.Engine.Tests.Storage;

/// <summary>
/// Runs the store writer and kills it at random moments, again and again, then opens its store: the store must
/// always be readable, hold every frame whose commit returned, and hold each frame whole.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Kills = 400;
    private readonly TempDataDir _dir = new();
    private readonly ITestOutputHelper _output;

    public StoreKillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    private sealed class Tally
    {
        public int Rounds;
        public int KilledWhileWriting;
        public long Frames;
        public int MostFramesInOneRound;
    }

    [Fact]
    public async Task Killing_the_writer_at_any_moment_loses_no_committed_frame_and_splits_none()
    {
        int seed = Environment.TickCount;
        int workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var tally = new Tally();
        int next = 0;
        var clock = Stopwatch.StartNew();

        var tasks = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            var dataDir = Path.Combine(_dir.Root, "worker" + w);
            var random = new Random(seed + w);
            tasks[w] = Task.Run(() =>
            {
                int stored = 0;
                while (Interlocked.Increment(ref next) <= Kills)
                    stored = KillOnce(dataDir, random, stored, seed, tally);
            });
        }
        await Task.WhenAll(tasks);

        _output.WriteLine($"{tally.Rounds} kills by {workers} workers in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}); " +
                          $"{tally.KilledWhileWriting} while writing frames, {tally.Frames} frames committed, " +
                          $"at most {tally.MostFramesInOneRound} in one run");
        Assert.Equal(Kills, tally.Rounds);
        // Most kills must land while frames are being written, or the test proves little.
        Assert.True(tally.KilledWhileWriting > Kills / 2, $"only {tally.KilledWhileWriting} kills landed while writing");
    }

    /// <summary>One run of the writer, killed; returns the frame number now stored.</summary>
    private static int KillOnce(string dataDir, Random random, int storedBefore, int seed, Tally tally)
    {
        int lastPrinted = -1, readyFrame = -1;
        string? notice = null;
        using var ready = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();

        using var writer = StoreWriterProcess.Start("write", dataDir);
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
            {
                readyFrame = int.Parse(e.Data.AsSpan(6));
                ready.Set();
            }
            else if (e.Data.StartsWith("notice ", StringComparison.Ordinal)) notice = e.Data;
            else Volatile.Write(ref lastPrinted, int.Parse(e.Data));
        };
        writer.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();

        // A quarter of the kills come at any time from the start (start-up, opening and recovering the store,
        // the first frames); the rest while frames are being written.
        if (random.Next(4) == 0) Thread.Sleep(random.Next(5, 200));
        else
        {
            Assert.True(ready.Wait(30_000) || writer.HasExited, "the writer never opened its store");
            Thread.Sleep(random.Next(0, 300));
        }
        Assert.False(writer.HasExited, $"the writer ended by itself (exit {(writer.HasExited ? writer.ExitCode : 0)}): {errors}");
        writer.Kill();
        writer.WaitForExit();

        Assert.Null(notice);
        if (readyFrame >= 0) Assert.Equal(storedBefore, readyFrame);

        // The kill may have come after a commit and before its number was printed: one frame more at most.
        int atLeast = Math.Max(storedBefore, lastPrinted);
        using var store = PreferenceStore.Open(dataDir, new DiagnosticLog(TextWriter.Null));
        var context = $"(seed {seed}, stored before {storedBefore}, last printed {lastPrinted})";
        Assert.True(store.Notice == null, $"{store.Notice} {context}");
        int frame = store.GetInt("frame");
        Assert.True(frame >= atLeast && frame <= atLeast + 1, $"stored frame {frame} {context}");
        if (frame > 0)
        {
            Assert.True(store.GetInt("check") == (frame ^ 0x5A5A5A5A), $"check of frame {frame} is from another frame {context}");
            Assert.True(LabelIsWhole(store.GetString("label"), frame), $"label of frame {frame} is not whole {context}");
        }

        lock (tally)
        {
            tally.Rounds++;
            if (lastPrinted > storedBefore) tally.KilledWhileWriting++;
            tally.Frames += frame - storedBefore;
            tally.MostFramesInOneRound = Math.Max(tally.MostFramesInOneRound, frame - storedBefore);
        }
        return frame;
    }

    // The writer's label: "frame <n> " and then filler in which every seventh item is a bus (two UTF-16 units).
    private static bool LabelIsWhole(string label, int frame)
    {
        var prefix = $"frame {frame} ";
        if (!label.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int at = prefix.Length;
        for (int i = 0; at < label.Length; i++)
        {
            if (i % 7 == 6)
            {
                if (string.CompareOrdinal(label, at, "\U0001F68C", 0, 2) != 0) return false;
                at += 2;
            }
            else if (label[at++] != (char)('a' + (frame + i) % 26)) return false;
        }
        return at == label.Length;
    }
}
