/*
 * Checks the clips made by AudioSynth and the EngineHum component that bends one of them to the
 * speed. Make turns a test's name into a fresh clip, and Level measures its peak and root mean
 * square, failing on any sample that is not a finite number. The hum test needs a running scene
 * instead, since pitch and volume change over frames.
 */
using Busline.Engine.Audio;

namespace Busline.Engine.Tests.Audio;

[Collection("ClassWide")]
public class SynthesisTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Sounds => new() { "Click", "MenuTune", "Scream", "Water", "EngineHum", "Horn" };

    private static AudioClip Make(string name) => name switch
    {
        "Click" => AudioSynth.Click(),
        "MenuTune" => AudioSynth.MenuTune(),
        "Scream" => AudioSynth.Scream(),
        "Water" => AudioSynth.Water(),
        "EngineHum" => AudioSynth.EngineHum(),
        "Horn" => AudioSynth.Horn(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Peak guards against clipping and silence at a single point, while the root mean square shows
    /// how loud the clip is as a whole. An empty array would give NaN for the latter, which fails
    /// the callers' greater-than checks.
    /// </summary>
    private static (float Peak, double Rms) Level(float[] s)
    {
        float peak = 0;
        double sum = 0;
        foreach (var v in s)
        {
            Assert.False(float.IsNaN(v) || float.IsInfinity(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v * v;
        }
        return (peak, Math.Sqrt(sum / s.Length));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_audible_within_range_and_made_the_same_each_time(string name)
    {
        var clip = Make(name);
        var (peak, rms) = Level(clip.Samples);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
        // Make builds the clip anew, so this compares two separate runs of the synthesis.
        Assert.Equal(clip.Samples, Make(name).Samples);
    }

    [Fact]
    public void The_radio_has_at_least_five_named_songs_of_their_own()
    {
        var names = AudioSynth.RadioSongNames;
        Assert.True(names.Count >= 5);
        Assert.Equal(names.Count, names.Distinct().Count());
        var first = AudioSynth.RadioSong(0);
        var second = AudioSynth.RadioSong(1);
        Assert.Equal(names[0], first.Name);
        // Length is in seconds, unlike SampleCount. Different sample counts below are a cheap sign
        // that the two songs are not the same clip under two names.
        Assert.InRange(first.Length, 15, 60);
        Assert.NotEqual(first.SampleCount, second.SampleCount);
        var (peak, rms) = Level(second.Samples);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.05);
    }

    [Theory]
    [InlineData("MenuTune")]
    [InlineData("Water")]
    [InlineData("EngineHum")]
    public void Looping_sounds_join_without_a_click(string name)
    {
        var s = Make(name).Samples;
        // The jump from the last sample to the first is no bigger than the biggest jump inside the sound.
        float seam = MathF.Abs(s[0] - s[^1]);
        float biggest = 0;
        for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
        // Stricter than a plain comparison: the seam may be at most 60 percent of the largest
        // step, plus a small allowance. With a largest step of 0.1 the limit is 0.0601.
        Assert.True(seam <= biggest * 0.6f + 1e-4f, $"seam {seam:0.0000}, largest step {biggest:0.0000}");
    }

    [Fact]
    public void The_engine_hum_follows_the_speed()
    {
        using var host = new Hosting.HeadlessHost();
        host.Register("S", scene =>
        {
            var bus = scene.CreateObject("Bus");
            var source = bus.AddComponent<AudioSource>();
            bus.AddComponent<EngineHum>().Source = source;
        });
        host.LoadScene("S");
        // One frame lets the component set its source going; nothing in the test assigns a clip or
        // calls Play.
        host.RunFrame();
        var hum = host.FindComponent<EngineHum>()!;
        var src = host.FindComponent<AudioSource>()!;
        Assert.True(src.IsPlaying && src.Loop);
        Assert.Equal("Engine hum", src.Clip!.Name);
        // The pitch at the starting speed is kept as the base for the reversing check further
        // down.
        float idle = src.Pitch;
        hum.Speed = 30;
        // The two seconds leave time for the pitch to settle, as it is compared with TopPitch to
        // two decimals.
        host.StepSeconds(2);
        Assert.Equal(hum.TopPitch, src.Pitch, 2);
        Assert.True(src.Volume > 0.7f);
        hum.Speed = -5; // reversing counts by its size
        host.StepSeconds(2);
        // Speed -5 must land between idle and top. If the sign were used as it is, the pitch would
        // not rise above idle by the required 0.1.
        Assert.InRange(src.Pitch, idle + 0.1f, hum.TopPitch - 0.5f);
    }
}
