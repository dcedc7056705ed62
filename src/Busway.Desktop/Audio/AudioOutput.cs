using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// One stereo float stream on raylib's audio device (left and right interleaved), refilled from a software mixer
/// whenever the device has played a buffer. Without a device it stays silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    // Two buffers of this many frames are queued: about 46 ms in flight, enough
    // to ride out a frame at 30 fps without running dry.
    private const int BufferFrames = 1024;
    public const int Channels = 2;

    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>False when no sound device could be opened; <see cref="Pump"/> then does nothing.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Opens the device; returns why it is silent, or null when sound works.</summary>
    public string? Open()
    {
        SoundLibraryChatter.Hush(Raylib.InitAudioDevice);
        // raylib only warns when the device fails, so ask it.
        if (!Raylib.IsAudioDeviceReady())
            return "Audio: no sound device could be opened, running without sound";
        _deviceOpen = true;

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
            return "Audio: the sound device refused a float stream, running without sound";

        Raylib.PlayAudioStream(_stream);
        IsAvailable = true;
        return null;
    }

    /// <summary>Refills every buffer the device has finished with; call once per frame.</summary>
    public void Pump(Action<Span<float>> render)
    {
        if (!IsAvailable) return;
        // Guard against a device that reports processed forever.
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            Array.Clear(_buffer);
            render(_buffer);
            fixed (float* samples = _buffer)
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (IsAvailable) Raylib.UnloadAudioStream(_stream);
        if (_deviceOpen) Raylib.CloseAudioDevice();
        IsAvailable = false;
        _deviceOpen = false;
    }
}
