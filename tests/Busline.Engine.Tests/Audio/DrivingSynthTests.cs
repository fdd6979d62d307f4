/*
 * Runs one set of checks over each clip that DrivingSynth and AmbienceSynth are listed with here.
 * The Clips table pairs a name with the method that makes the clip and a flag for looping; Names
 * feeds the keys to the theory, which looks the entry up again. The flag picks the last check: a
 * loop must join end to start, a one-shot must begin and end near zero.
 */
using Busline.Engine.Audio;

namespace Busline.Engine.Tests.Audio;

/// <summary>The driving sounds and the worlds' ambience: audible, in range, made the same each time, loops seamless.</summary>
public class DrivingSynthTests
{
    private static readonly Dictionary<string, (Func<AudioClip> Make, bool Loop)> Clips = new()
    {
        ["EngineLoad"] = (DrivingSynth.EngineLoad, true),
        ["HornLoop"] = (DrivingSynth.HornLoop, true),
        ["IndicatorTick"] = (DrivingSynth.IndicatorTick, false),
        ["IndicatorTock"] = (DrivingSynth.IndicatorTock, false),
        ["DoorHiss"] = (DrivingSynth.DoorHiss, false),
        ["AirBrake"] = (DrivingSynth.AirBrake, false),
        ["BrakeSqueal"] = (DrivingSynth.BrakeSqueal, true),
        ["TyreSkid"] = (DrivingSynth.TyreSkid, true),
        ["Bump"] = (DrivingSynth.Bump, false),
        ["Crash"] = (DrivingSynth.Crash, false),
        ["City"] = (AmbienceSynth.City, true),
        ["Mountains"] = (AmbienceSynth.Mountains, true),
        ["Park"] = (AmbienceSynth.Park, true),
    };

    /// <summary>
    /// Taken from the table's keys, so a new entry in Clips is tested without further changes.
    /// </summary>
    public static TheoryData<string> Names => new(Clips.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_within_range_repeatable_and_a_loop_joins_without_a_click(string name)
    {
        var (make, loop) = Clips[name];
        var s = make().Samples;
        float peak = 0;
        double sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.False(float.IsNaN(s[i]) || float.IsInfinity(s[i]));
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            sum += s[i] * s[i];
        }
        Assert.InRange(peak, 0.3f, 1f);
        // The root mean square catches a clip that is silent but for a spike: one sample of 0.3
        // among 10,000 zeros passes the peak check but gives only 0.003.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.01, $"{name} is nearly silent");
        // The clip is made a second time and compared sample by sample, so any noise in it has to
        // come out the same on each call.
        Assert.Equal(s, make().Samples);
        if (loop)
        {
            // The jump from the last sample to the first is no bigger than a step inside the sound.
            float seam = MathF.Abs(s[0] - s[^1]), biggest = 0;
            // The sound's own largest step is the yardstick, as a noisy clip hides a bigger seam
            // than a smooth one. With a largest step of 0.04, a seam of 0.05 fails.
            for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= biggest + 1e-4f, $"{name}: seam {seam:0.0000}, largest step {biggest:0.0000}");
        }
        else Assert.True(MathF.Abs(s[^1]) < 0.01f && MathF.Abs(s[0]) < 0.01f, $"{name} does not start and end at silence");
    }
}
