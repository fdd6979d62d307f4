namespace Busline.Engine.Audio;

/// <summary>
/// A sound device the audio system feeds. Once a frame, on the main thread, the device asks the system to mix as
/// many samples as it needs (<see cref="AudioSystem.Mix"/>). Without a device the game runs silent with the same
/// source state.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Samples per second of the mixed output.</summary>
    int SampleRate { get; }

    /// <summary>Called once a frame after the late steps.</summary>
    void Update(AudioSystem audio);
}
