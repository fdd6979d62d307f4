/*
 * Checks how an AudioSource keeps its play position, and what the AudioSystem mixes, with a host
 * whose frames last exactly 0.1 s. Setup builds a scene with one speaker and may attach a
 * RecordingDevice, which pulls samples from the mixer once per update and stores them. Because
 * frame length, sample rate and clip content are all fixed, each expected time or sample value can
 * be worked out by hand. Tests on sound clear the recording before the part they judge.
 */
using Busline.Engine.Audio;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.Audio;

/// <summary>
/// The ClassWide collection has parallel running switched off, so these tests do not overlap with
/// others that use static state.
/// </summary>
[Collection("ClassWide")]
public class AudioSourceTests
{
    /// <summary>A sound device that asks for one frame's worth of samples each frame and keeps them.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<float> Samples { get; } = new();
        public int SampleRate => 1000;
        /// <summary>
        /// 100 samples at 1000 per second last 0.1 s, the same as one frame of the host made in
        /// Setup, so the device asks for samples at the pace of the frames.
        /// </summary>
        public int PerFrame { get; set; } = 100;

        public void Update(AudioSystem audio)
        {
            var buf = new float[PerFrame];
            audio.Mix(buf, SampleRate);
            Samples.AddRange(buf);
        }

        public void Dispose() { }
    }

    /// <summary>A clip at 1000 samples per second whose samples are all 0.5.</summary>
    private static AudioClip Tone(double seconds) => new("tone", 1000, Enumerable.Repeat(0.5f, (int)(seconds * 1000)).ToArray());

    /// <summary>
    /// The device is attached after the load; null leaves the audio system without one. The source
    /// is set up but not started, so each test chooses when its play time begins.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Setup(double clipSeconds = 1, bool loop = false, IAudioDevice? device = null)
    {
        var host = new HeadlessHost(frameTime: 0.1);
        AudioSource? source = null;
        host.Register("S", scene =>
        {
            source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Tone(clipSeconds);
            source.Loop = loop;
        });
        host.LoadScene("S");
        host.Context.Audio.Device = device;
        return (host, source!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_plays_from_the_start_moves_on_in_real_time_and_ends_alike_with_or_without_a_device(bool withDevice)
    {
        var (host, source) = Setup(device: withDevice ? new RecordingDevice() : null);
        using var _ = host;
        host.Context.Clock.TimeScale = 0.0001f; // paused game time does not hold the sound
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        // Four frames of 0.1 s move the source to 0.4 s, although scaled game time has hardly
        // moved at all.
        host.Step(4);
        Assert.Equal(0.4, source.Time, 6);
        source.Play(); // again: from the start
        Assert.Equal(0, source.Time);
        // Ten frames cover exactly the 1 s clip. Reaching the end without Loop stops the source,
        // puts Time back to 0 and takes it out of the playing count.
        host.Step(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        Assert.Equal(0, host.Context.Audio.PlayingCount);
    }

    [Fact]
    public void A_looping_source_wraps_around_and_stop_goes_back_to_the_start()
    {
        var (host, source) = Setup(clipSeconds: 0.5, loop: true);
        using var _ = host;
        source.Pitch = 2; // twice as fast
        source.Play();
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1, source.Time, 6); // 0.6 s of clip played: wrapped once
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void The_global_pause_holds_every_source_where_it_is_and_silences_the_device()
    {
        var device = new RecordingDevice();
        var (host, source) = Setup(clipSeconds: 5, device: device);
        using var _ = host;
        source.Volume = 0.5f;
        source.Play();
        host.Step(2);
        // Paused is set before the recording is cleared, so the list holds only samples mixed
        // during the pause.
        host.Context.Audio.Paused = true;
        device.Samples.Clear();
        host.Step(5);
        // A paused source still counts as playing but not as audible. Its time stays at the 0.2 s
        // reached before the pause, and goes on from there to 0.5 s in the three frames after it.
        Assert.True(source.IsPlaying);
        Assert.False(source.IsAudible);
        Assert.Equal(0.2, source.Time, 6);
        Assert.All(device.Samples, s => Assert.Equal(0f, s));

        host.Context.Audio.Paused = false;
        host.Step(3);
        Assert.Equal(0.5, source.Time, 6);
        // 0.5 samples at volume 0.5 are heard as 0.25 once the volume ramp from silence is over.
        Assert.Equal(0.25f, device.Samples[^1], 3);
    }

    [Fact]
    public void Switching_the_object_off_or_removing_it_stops_its_sound()
    {
        var (host, source) = Setup(clipSeconds: 5);
        using var _ = host;
        source.Play();
        host.Step(2);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // Switching off has stopped the sound, so Play is called again to have something running
        // when the object is removed.
        source.SceneObject.SetActive(true);
        source.Play();
        source.SceneObject.Remove();
        // Remove only takes effect at the end of a frame, so one frame must run before the sound
        // is checked.
        host.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Context.Audio.PlayingCount);
    }

    [Fact]
    public void The_mixer_follows_volume_pitch_and_the_master_volume()
    {
        var device = new RecordingDevice { PerFrame = 100 };
        var (host, source) = Setup(clipSeconds: 10, loop: true, device: device);
        using var _ = host;
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        // The ramp rises by 0.001 per sample, which turns play speed into something the output
        // shows: the difference between neighbouring samples.
        source.Clip = new AudioClip("ramp", 1000, ramp);
        source.Play();
        host.Step(2);
        device.Samples.Clear();
        host.Context.Audio.MasterVolume = 0.5f;
        source.Pitch = 2;
        // Play reaches 0.2 s at normal speed and about 0.6 s after two frames at double speed.
        // That is clear of the wrap at 1 s, where the ramp drops and the difference would be
        // wrong.
        host.Step(2);
        // After the volume ramp, consecutive samples step by 2/1000 of the ramp at half volume.
        float a = device.Samples[^2], b = device.Samples[^1];
        // Each output sample moves 2 clip samples, 0.002, and the master volume halves that to
        // 0.001.
        Assert.Equal(0.001f, b - a, 4);
    }
}
