using Mowlark.Engine;
using Raylib_cs;

namespace Mowlark.Desktop.Audio;

/// <summary>
/// Streams the runtime's audio mix (<see cref="AudioSystem.Mix"/>) to the sound device through one mono
/// 32-bit float stream. Call <see cref="Pump"/> once per frame on the main thread, after the frame's step.
/// Without a device the game plays on in silence; playback is still tracked by time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    const int SampleRate = 44100;
    // Two buffers of this many frames are in flight (about 93 ms), which rides out a slow frame or two
    // at 60 fps without gaps, at a latency nobody notices on sound effects.
    const int FramesPerBuffer = 2048;
    // Refills per pump; both buffers may be free after a long stall.
    const int MaxRefillsPerPump = 4;

    readonly GameRuntime runtime;
    readonly float[] buffer = new float[FramesPerBuffer];
    AudioStream stream;
    bool deviceOpen;
    bool streaming;
    bool disposed;

    public AudioOutput(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        runtime = rt;
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                Silent("no audio output device could be opened");
                return;
            }
            // Must be set before the stream is made: it sizes the stream's buffers.
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            bool valid = Raylib.IsAudioStreamValid(stream);
            if (!valid)
            {
                Raylib.CloseAudioDevice();
                deviceOpen = false;
                Silent("the audio stream could not be created");
                return;
            }
            Raylib.PlayAudioStream(stream);
            streaming = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            deviceOpen = false;
            streaming = false;
            Silent("the audio library could not be loaded (" + e.GetType().Name + ")");
        }
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsActive => streaming && !disposed;

    /// <summary>Fills every buffer the device has finished playing with the next part of the mix.</summary>
    public void Pump()
    {
        if (!streaming || disposed) return;
        var system = AudioSystem.Of(runtime);
        for (int i = 0; i < MaxRefillsPerPump; i++)
        {
            bool processed = Raylib.IsAudioStreamProcessed(stream);
            if (!processed) break;
            system.Mix(buffer, SampleRate);
            unsafe
            {
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
            }
        }
    }

    void Silent(string why) => runtime.Log.Warning("audio: " + why + "; sound is off");

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
