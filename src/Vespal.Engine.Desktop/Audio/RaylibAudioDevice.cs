using Raylib_cs;

namespace Vespal.Engine.Desktop.Audio;

/// <summary>The Raylib audio device with one 32-bit float stereo stream.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    AudioStream stream;
    bool deviceOpen;
    bool streamOpen;

    public bool Open(int sampleRate, int bufferFrames)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        deviceOpen = true;

        // Raylib sizes each half of a new stream from this default (raised to the device period if that is larger).
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Dispose();
            return false;
        }
        streamOpen = true;
        // Raylib mixes a stereo stream at its centre pan with a gain of 0.6875 per channel
        // (its pan law); undo it so our mix reaches the device at the level it was made.
        Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    public bool NeedsData => streamOpen && Raylib.IsAudioStreamProcessed(stream);

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (!streamOpen) return;
        fixed (float* p = stereo) Raylib.UpdateAudioStream(stream, p, stereo.Length / 2);
    }

    public void Dispose()
    {
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
