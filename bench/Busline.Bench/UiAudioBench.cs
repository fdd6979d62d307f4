/*
 * Measures the UI and audio systems by building one synthetic menu scene and driving it frame by
 * frame, either through a headless host or in a real window. Both paths register the same scene
 * builder and hand a per-frame callback to a shared reporter, which warms up, times each frame and
 * prints frame times, allocated bytes and collections. A static flag on the scene's ticker
 * component switches between steady and changing labels, so it must be set before each measured
 * run. Sound synthesis is timed separately, with one call per sound and no scene.
 */
using System.Diagnostics;
using System.Numerics;
using Busline.Desktop;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Engine.Storage;
using Busline.Engine.UI;

namespace Busline.Bench;

/// <summary>
/// Frame cost and managed allocation of the UI and audio systems: headless (layout, hit testing, navigation,
/// audio positions and mixing) and, when a display exists, in a real window with the UI drawn.
/// </summary>
public static class UiAudioBench
{
    /// <summary>A counter label that changes every frame, the way a HUD's cash or timer does.</summary>
    public sealed class Ticker : Component
    {
        /// <summary>
        /// Filled by Build after the component is added. Only the first ten entries are ever
        /// rewritten, which is the upper of the two label rows.
        /// </summary>
        public readonly List<Label> Labels = new();
        private int _n;

        /// <summary>Whether ten labels change a few times a second (else nothing changes: a steady frame).</summary>
        public static bool Changing;

        /// <summary>
        /// Acts on every 15th update, about four times a second at 60 frames a second. At the 30th
        /// update labels 0 to 9 receive the numbers 2 to 11.
        /// </summary>
        protected internal override void Update()
        {
            // Counts even while nothing changes, so the numbers carry on from the steady run when
            // the flag is turned on.
            _n++;
            if (!Changing) return;
            // Ten labels change a few times a second; the rest stay as they are.
            if (_n % 15 == 0)
                for (int i = 0; i < Labels.Count && i < 10; i++) Labels[i].SetNumber(_n / 15 + i, "%");
        }

        public void Noop() { }
    }

    /// <summary>
    /// Mixes into one reused buffer and discards the result, so the mixing cost is measured without
    /// sound hardware and without a new buffer per update.
    /// </summary>
    private sealed class NullMixDevice : IAudioDevice
    {
        private readonly float[] _buffer = new float[800];
        public int SampleRate => 48000;
        public void Update(AudioSystem audio) => audio.Mix(_buffer, SampleRate);
        public void Dispose() { }
    }

    /// <summary>A menu-like screen: 40 buttons with captions and icons, 20 labels, a text field, 8 playing sources.</summary>
    public static void Build(Scene scene)
    {
        var canvas = UIBuilder.Canvas(scene);
        var ticker = canvas.AddComponent<Ticker>();
        UIBuilder.Panel(canvas, "Backdrop", Anchor.Center, Vector2.Zero, new Vector2(1200, 680), new Color(0.1f, 0.12f, 0.2f, 0.8f));
        for (int i = 0; i < 40; i++)
        {
            // Eight columns by five rows: button 9 falls in column 1, row 1, at (205, 220).
            var b = UIBuilder.Button(canvas, "Button " + i, "Level " + (i + 1), Anchor.TopLeft,
                new Vector2(60 + (i % 8) * 145, 120 + (i / 8) * 100), new Vector2(130, 80), ticker, nameof(Ticker.Noop), fontSize: 24);
            // The cast cycles through icon values 1 to 24, so button 24 starts again at 1.
            UIBuilder.Icon(b.SceneObject, "Lock " + i, (UIIcon)(1 + i % 24), Anchor.TopRight, new Vector2(-4, 4), new Vector2(24, 24), Color.White);
        }
        for (int i = 0; i < 20; i++)
            ticker.Labels.Add(UIBuilder.Label(canvas, "Label " + i, "0%", Anchor.BottomLeft, new Vector2(60 + (i % 10) * 115, -60 - (i / 10) * 40), new Vector2(110, 36), 26));
        UIBuilder.TextField(canvas, "Name", Anchor.Top, new Vector2(0, 30), new Vector2(400, 60), "Your name");
        for (int i = 0; i < 8; i++)
        {
            var s = scene.CreateObject("Source " + i).AddComponent<AudioSource>();
            // Alternating clips and pitches from 0.8 to 1.5 keep the eight sources from being
            // identical mixing work.
            s.Clip = i % 2 == 0 ? scene.Context.Sounds.EngineHum : scene.Context.Sounds.Water;
            s.Loop = true;
            s.Pitch = 0.8f + i * 0.1f;
            s.PlayOnEnable = true;
        }
    }

    public static void RunHeadless()
    {
        var host = new HeadlessHost(new MemoryPreferenceStore());
        host.Context.Audio.Device = new NullMixDevice();
        host.Register("Bench", Build);
        host.LoadScene("Bench");
        var input = host.Context.Input;
        // The mouse wanders over the buttons so hover changes and hit tests run every frame.
        void Frame(int i)
        {
            // Steps 7 across and 3 down, wrapping within x 100 to 1199 and y 150 to 599. Frame
            // 1000 gives (500, 450), and the path repeats after 3300 frames.
            input.SetMousePosition(new Vector2(100 + (i * 7) % 1100, 150 + (i * 3) % 450));
            host.RunFrame();
        }
        // The flag is static and outlives a run, so each measurement sets it explicitly.
        Ticker.Changing = false;
        Report("headless UI + audio, steady (layout twice, hit test, hover, 8 sources mixed)", Frame, warmupFrames: 3000, frames: 5000);
        Ticker.Changing = true;
        Report("headless UI + audio, 10 labels changing 4 times a second", Frame, warmupFrames: 300, frames: 5000);
        host.Dispose();
    }

    public static void RunWindow()
    {
        if (DesktopHost.WhyNoWindow() is string problem)
        {
            Console.WriteLine($"window bench skipped: {problem}");
            return;
        }
        var context = new GameContext(new MemoryPreferenceStore());
        context.Director.Register("Bench", Build);
        // The host's constructor copies this into the display settings, so the window is created
        // without the vsync flag.
        var host = new DesktopHost(context, new DesktopOptions { VSync = false });
        // Must precede the first frame, because it creates the UI drawer and adds the hook that
        // draws.
        host.Open();
        Raylib_cs.Raylib.SetTargetFPS(0);
        context.Director.LoadSceneNow("Bench");
        Ticker.Changing = false;
        Report("window: the same screen drawn at 1280x720, steady (no world renderer)", _ => host.RunOneFrame(), warmupFrames: 600, frames: 1500);
        Ticker.Changing = true;
        Report("window: the same, 10 labels changing 4 times a second", _ => host.RunOneFrame(), warmupFrames: 100, frames: 1500);
        host.Dispose();
    }

    public static void RunSynthesis()
    {
        Time("click", () => AudioSynth.Click());
        Time("menu tune", () => AudioSynth.MenuTune());
        Time("scream", () => AudioSynth.Scream());
        Time("running water", () => AudioSynth.Water());
        Time("engine hum", () => AudioSynth.EngineHum());
        Time("horn", () => AudioSynth.Horn());
        Time("one radio song", () => AudioSynth.RadioSong(2));
        Time("all radio songs (side by side)", () => new SoundLibrary().RadioSongs);
        Time("the bus's sounds (engine load, horn, flasher, doors, brakes, tyres, bumps, crash)", () =>
        {
            // A new library inside the timed call keeps sounds held by another instance from
            // shortening the result.
            var s = new SoundLibrary();
            return new object[] { s.EngineLoad, s.HornLoop, s.IndicatorTick, s.IndicatorTock, s.DoorHiss, s.AirBrake, s.BrakeSqueal, s.TyreSkid, s.Bump, s.Crash };
        });
        Time("city ambience", () => AmbienceSynth.City());
        Time("mountain ambience", () => AmbienceSynth.Mountains());
        Time("park ambience", () => AmbienceSynth.Park());
    }

    /// <summary>
    /// Runs once with no warm-up, so the time can include compiling the synthesis code. Only a
    /// result that is itself a clip gets its length printed; arrays and collections do not.
    /// </summary>
    private static void Time(string what, Func<object> make)
    {
        var sw = Stopwatch.StartNew();
        var result = make();
        sw.Stop();
        string length = result is AudioClip c ? $", {c.Length:0.0} s of sound" : "";
        Console.WriteLine($"  synthesis {what}: {sw.Elapsed.TotalMilliseconds:0.0} ms{length}");
    }

    private static void Report(string name, Action<int> frame, int warmupFrames, int frames)
    {
        for (int i = 0; i < warmupFrames; i++) frame(i);
        // Allocated before the baseline is read, so the array does not count towards the frames'
        // bytes.
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        // Counts this thread only, whereas the collection count covers the whole process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The index continues from the warm-up, so the mouse path does not jump back to its
            // start.
            frame(warmupFrames + i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        Console.WriteLine($"{name}:");
        // Indexes into the sorted times: with 5000 frames the median is entry 2500 and p99 is
        // entry 4950. At least one frame is required.
        Console.WriteLine($"  frame time median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"  allocated {allocated} bytes over {frames} frames ({(double)allocated / frames:0.0} per frame), gen-0 collections {collections}");
    }
}
