namespace Torvex.Engine;

/// <summary>Plays a clip. Whether it is still playing follows engine time and the clip's length,
/// the same headless and on the desktop; the audio output only makes it heard.</summary>
public sealed class AudioSource : Behaviour
{
    float _volume = 1f;
    internal int Handle;
    internal float StartedAt;
    internal bool Playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (Playing) Runtime.Services.Audio.SetVolume(Handle, _volume); }
    }

    public bool IsPlaying => Playing;
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => Playing && Clip != null ? (Runtime.Time.Time - StartedAt) % Math.Max(Clip.Length, 1e-6f) : 0f;

    protected override void Awake() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip == null) return;
        if (Playing) Runtime.Services.Audio.Stop(Handle);
        StartedAt = Runtime.Time.Time;
        Playing = true;
        Handle = Runtime.Services.Audio.Play(Clip, _volume, Loop);
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        Runtime.Services.Audio.Stop(Handle);
    }

    /// <summary>Plays a clip once over whatever this source plays, at a volume scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Runtime.Services.Audio.Play(clip, _volume * volumeScale, false);

    internal void Tick()
    {
        if (!Playing || Clip == null || Loop) return;
        if (Runtime.Time.Time - StartedAt >= Clip.Length) { Playing = false; Runtime.Services.Audio.Stop(Handle); }
    }

    protected override void OnDisable() => Stop();

    internal override Component CloneForInstantiate()
    {
        var c = (AudioSource)base.CloneForInstantiate();
        c.Playing = false; c.Handle = 0;
        return c;
    }
}

public sealed class AudioSystem
{
    readonly Runtime _rt;
    internal AudioSystem(Runtime rt) { _rt = rt; }

    internal void Tick()
    {
        foreach (var c in _rt.AllComponents) if (c is AudioSource s && c.IsAlive) s.Tick();
    }
}
