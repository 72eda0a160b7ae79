using Mowlark.Engine;

namespace Mowlark.Desktop.Audio;

// replaced on merge
public sealed class AudioOutput : IDisposable
{
    public AudioOutput(GameRuntime runtime) { }
    public void Pump() { }
    public void Dispose() { }
}
