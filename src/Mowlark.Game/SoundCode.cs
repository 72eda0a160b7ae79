using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Music and sound effects. Owner: sound.</summary>
public class SoundCode : Component
{
    public int bgm_index = -1;

    public void SetBGMVolume(float volume) { }
    public void SetSEVolume(float volume) { }
    public void PlayBGM(int index, bool loop) { }
    public void StopBGM() { }
    public void PlaySE(int index, bool rotate) { }
}
