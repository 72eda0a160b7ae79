namespace Mowlark.Engine;

/// <summary>
/// Plays one clip at a time. Playback time runs on unscaled time (sound ignores the time scale); a clip
/// that reaches its end stops unless looping. The audio output, when there is one, mixes what plays.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    double time;
    float volume = 1f;
    float pitch = 1f;

    /// <summary>Changing the clip stops playback.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    public bool Loop { get; set; }
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f; }
    /// <summary>Playback rate (1 is normal); 0 holds; negative values count as 0.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    /// <summary>Muted sources go on playing silently.</summary>
    public bool Mute { get; set; }
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Bumped on every play, stop, pause and seek, so the mixer drops voices that no longer apply.</summary>
    internal int Generation { get; private set; }
    internal int VoicedGeneration { get; set; } = -1;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            float len = clip?.Length ?? 0f;
            time = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0;
            Generation++;
        }
    }

    internal double TimeExact => time;

    /// <summary>Plays the clip from the start (cutting off what was playing).</summary>
    public void Play()
    {
        Generation++;
        time = 0;
        IsPaused = false;
        IsPlaying = clip != null;
    }

    public void Stop()
    {
        Generation++;
        time = 0;
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Generation++;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        Generation++;
        IsPaused = false;
        IsPlaying = clip != null;
    }

    protected internal override void OnEnable() => AudioSystem.Of(Runtime).Register(this);

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    // A disabled source falls silent, as it would on a device.
    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(Runtime).Unregister(this);
    }

    internal void Advance(double seconds)
    {
        if (!IsPlaying || clip == null) return;
        double len = clip.Length;
        time += seconds * pitch;
        if (time < len) return;
        if (Loop && len > 0)
        {
            time %= len;
            return;
        }
        // Natural end: the generation stays, so a mixer voice may finish the last few samples.
        time = 0;
        IsPlaying = false;
    }
}
