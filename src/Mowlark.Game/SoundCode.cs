using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Music and sound effects of the whole run: one music source and four effect sources. Effects played
/// with the counter take SE0, SE1, SE2 in turn so three can overlap; the others take SE3.
/// </summary>
public class SoundCode : Component
{
    public const int BGM_MAX = 8;
    public const int SE_MAX = 8;
    public const int SE_SOURCE_MAX = 4;
    /// <summary>Sources the counter turns through (SE0..SE2); SE3 is for effects played without it.</summary>
    public const int SE_COUNT_MAX = 3;
    public const float BGM_VOLUME_RATE = 0.5f;

    public const int BGM_FIELD = 0;
    public const int BGM_CLEAR = 1;
    public const int BGM_MOVE = 2;
    public const int SE_BUTTON = 0;
    public const int SE_CANCEL = 1;
    public const int SE_DROP = 2;
    public const int SE_COIN = 3;
    public const int SE_UPGRADE = 4;
    public const int SE_COMPLETE = 5;
    public const int SE_ENERGY = 6;

    public AudioSource? audioSourceBgm;
    public AudioSource?[] audioSourceSe = new AudioSource?[SE_SOURCE_MAX];
    public AudioClip?[] audioClipBgm = new AudioClip?[BGM_MAX];
    public AudioClip?[] audioClipSe = new AudioClip?[SE_MAX];
    public int bgm_index = -1;
    public int se_count;
    public MainCode? mainCode;

    protected override void Awake()
    {
        audioSourceBgm ??= Source("BGM");
        for (int i = 0; i < SE_SOURCE_MAX; i++) audioSourceSe[i] ??= Source("SE" + i);
        bankSource = SoundBankSource.Of(Runtime);
        // A window must not wait for the sounds; runs without one take them at once, so every frame is alike.
        if (Runtime.Services.TryGet<GameAppOptions>() is not { Headless: false }) bankSource.Bank.Wait();
        AttachBankIfReady();
        bgm_index = -1;
        se_count = 0;
    }

    SoundBankSource? bankSource;
    bool bankAttached;
    // Music asked for before the bank was ready; it starts as soon as the clips are in.
    (int Index, bool Loop)? pendingBgm;

    protected override void Update() => AttachBankIfReady();

    void AttachBankIfReady()
    {
        if (bankAttached || bankSource is not { Bank.IsCompleted: true } source) return;
        bankAttached = true;
        var bank = source.Bank.GetAwaiter().GetResult();
        Log.Debug($"sound: {BGM_MAX} music and {SE_MAX} effect clips, {(source.FromCache ? "read from the cache" : "made")} in {bank.BuildTime.TotalMilliseconds:0} ms");
        for (int i = 0; i < BGM_MAX; i++) audioClipBgm[i] ??= bank.Music[i];
        for (int i = 0; i < SE_MAX; i++) audioClipSe[i] ??= bank.Effects[i];
        if (pendingBgm is { } p)
        {
            pendingBgm = null;
            PlayBGM(p.Index, p.Loop);
        }
    }

    /// <summary>False until the clips are in (a window does not wait for them).</summary>
    public bool ClipsReady => bankAttached || bankSource == null;

    protected override void Start()
    {
        mainCode ??= Runtime.Scenes.FindObject("MainCode")?.GetComponent<MainCode>();
        if (mainCode == null) return;
        mainCode.VolumeApplied += ApplyVolume;
        settings = DesktopSettings.Of(Runtime);
        settings.Changed += OnSettingsChanged;
        // MainCode may have started first and already announced its volume.
        ApplyVolume(mainCode.data_volume);
    }

    protected override void OnDestroy()
    {
        if (mainCode != null) mainCode.VolumeApplied -= ApplyVolume;
        if (settings != null) settings.Changed -= OnSettingsChanged;
    }

    DesktopSettings? settings;

    void OnSettingsChanged()
    {
        if (mainCode != null) ApplyVolume(mainCode.data_volume);
    }

    // The desktop's music and effects sliders scale what the sound switch lets through.
    float MusicLevel => settings?.MusicVolume ?? 1f;
    float EffectsLevel => settings?.EffectsVolume ?? 1f;

    AudioSource Source(string name) => new SceneObject(name, SceneObject).AddComponent<AudioSource>();

    void ApplyVolume(float volume)
    {
        SetBGMVolume(volume);
        SetSEVolume(volume);
    }

    public void SetBGMVolume(float volume)
    {
        if (audioSourceBgm != null) audioSourceBgm.Volume = volume * BGM_VOLUME_RATE * MusicLevel;
        if (audioSourceAmbience != null) audioSourceAmbience.Volume = volume * AMBIENCE_VOLUME_RATE * MusicLevel;
    }

    public void SetSEVolume(float volume)
    {
        foreach (var s in audioSourceSe)
            if (s != null) s.Volume = volume * EffectsLevel;
    }

    /// <summary>
    /// Plays music track <paramref name="index"/> from the start. The track already playing goes on
    /// undisturbed, so a scene that asks for the music it already hears does not restart it.
    /// </summary>
    public void PlayBGM(int index, bool loop)
    {
        var source = audioSourceBgm;
        if (source == null) return;
        if (!ClipsReady)
        {
            pendingBgm = (index, loop);
            return;
        }
        if (Clip(audioClipBgm, index, "music") is not { } clip) return;
        source.Loop = loop;
        if (bgm_index == index && source.IsPlaying && source.Clip == clip) return;
        source.Clip = clip;
        source.Play();
        bgm_index = index;
    }

    public void StopBGM()
    {
        pendingBgm = null;
        audioSourceBgm?.Stop();
        bgm_index = -1;
    }

    public int CheckBGM() => bgm_index;

    /// <summary>Plays effect <paramref name="index"/> from the start on the next rotating source, or on SE3.</summary>
    public void PlaySE(int index, bool rotate)
    {
        // An effect that comes late is worse than none.
        if (!ClipsReady) return;
        if (Clip(audioClipSe, index, "effect") is not { } clip) return;
        AudioSource? source;
        if (rotate)
        {
            source = audioSourceSe[se_count];
            se_count = (se_count + 1) % SE_COUNT_MAX;
        }
        else
        {
            source = audioSourceSe[SE_COUNT_MAX];
        }
        if (source == null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }

    public void StopSE()
    {
        foreach (var s in audioSourceSe) s?.Stop();
    }

    AudioClip? Clip(AudioClip?[] clips, int index, string kind)
    {
        if (index >= 0 && index < clips.Length && clips[index] is { } clip) return clip;
        Log.Error($"no {kind} clip {index}");
        return null;
    }

    // ---- the place's own sounds ----------------------------------------------------------------

    /// <summary>The place's background sound, under the field music.</summary>
    public const float AMBIENCE_VOLUME_RATE = 0.35f;

    public AudioSource? audioSourceAmbience;
    /// <summary>The ambience of the field being played; null before a field or where it has none.</summary>
    public AudioClip? audioClipAmbience;
    AudioClip? bankFieldMusic;
    PlaceSounds? places;

    /// <summary>
    /// Makes track 0 the field music of the place <paramref name="theme"/> (a layout's theme key) and picks its
    /// ambience. Called before the field music starts; track 0 already playing switches over to the new clip.
    /// </summary>
    public void UseTheme(string? theme)
    {
        places ??= PlaceSounds.Of(Runtime);
        var (music, ambience) = SoundBank.ForTheme(theme);
        if (audioClipBgm[BGM_FIELD] is { Name: SoundBank.DEFAULT_FIELD_MUSIC } own) bankFieldMusic = own;
        // Where the bank's clips are not in yet, the slot stays empty for them to fill.
        audioClipBgm[BGM_FIELD] = places.Clip(music) ?? bankFieldMusic;
        audioClipAmbience = places.Clip(ambience);
        if (bgm_index == BGM_FIELD && audioSourceBgm is { IsPlaying: true } source && audioClipBgm[BGM_FIELD] is { } clip && source.Clip != clip)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    // With a window the place clips start being made at the first frame, long before a field asks for them.
    protected override void LateUpdate()
    {
        places ??= PlaceSounds.Of(Runtime);
        FollowMusic();
    }

    /// <summary>The ambience plays while the field's own music does (mowing or cleared) and stops with anything else.</summary>
    void FollowMusic()
    {
        bool field = bgm_index is BGM_FIELD or BGM_CLEAR && audioSourceBgm is { IsPlaying: true } && audioClipAmbience != null;
        if (!field)
        {
            if (audioSourceAmbience is { IsPlaying: true } playing) playing.Stop();
            return;
        }
        if (audioSourceAmbience == null)
        {
            audioSourceAmbience = Source("Ambience");
            if (mainCode != null) SetBGMVolume(mainCode.data_volume);
        }
        if (audioSourceAmbience.IsPlaying && audioSourceAmbience.Clip == audioClipAmbience) return;
        audioSourceAmbience.Clip = audioClipAmbience;
        audioSourceAmbience.Loop = true;
        audioSourceAmbience.Play();
    }
}
