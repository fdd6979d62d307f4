using Busline.Engine.Audio;
using Busline.Engine.Platform;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// The sound card, through one Raylib audio stream that the engine's mixer fills on the main thread whenever one of
/// its two buffers has been played.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int Rate = 48000;

    /// <summary>Samples per buffer: about 43 ms, two of them queued.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    public int SampleRate => Rate;

    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(DiagnosticLog log)
    {
        QuietAlsa.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device was found: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Info("The sound device could not play a stream: the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(stream);
    }

    public void Update(AudioSystem audio)
    {
        // Both buffers may be free at the start or after a stall.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
