using Raylib_cs;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Audio;

/// <summary>
/// Sounds through Raylib's mixer. Each clip is decoded once; every voice is an alias of it, so
/// one clip can play over itself. Without an audio device the game runs silently after one warning.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    IContent? _content;
    ILog? _log;
    bool _ready;
    int _next;

    sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    public bool IsReady => _ready;

    /// <summary>Opens the device; call once the log and content are known (after the window is up).</summary>
    public void Open(IContent content, ILog log)
    {
        _content = content;
        _log = log;
        if (!MayHaveDevice())
        {
            log.Warn("No audio device found; the game runs without sound");
            return;
        }
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Warn("The audio device could not be opened; the game runs without sound");
    }

    // Opening a device on a machine that has none makes the sound libraries print pages of
    // errors; look for a sound server or a sound card first.
    static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any(); }
        catch (UnauthorizedAccessException) { return true; }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int handle = ++_next;
        if (!_ready || Source(clip) is not { } sound) return handle;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        _voices[handle] = new Voice { Alias = alias, Loop = loop };
        return handle;
    }

    public void Stop(int handle)
    {
        if (!_voices.Remove(handle, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_voices.TryGetValue(handle, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once per frame: looping voices start again, finished ones are let go.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        _finished.Clear();
        foreach (var (h, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(h);
        }
        foreach (var h in _finished) Stop(h);
    }

    Sound? Source(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.ContentPath, out var cached)) return cached;
        Sound? sound = null;
        try
        {
            var bytes = _content!.ReadBytes(clip.ContentPath);
            var ext = Path.GetExtension(clip.ContentPath).ToLowerInvariant();
            // The decoder trusts the header's lengths; a damaged one must never reach it.
            if (ext == ".ogg") MediaHeaders.CheckOggSeconds(bytes);
            else MediaHeaders.CheckWav(bytes);
            var wave = Raylib.LoadWaveFromMemory(ext, bytes);
            if (Raylib.IsWaveValid(wave))
            {
                var s = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(s)) sound = s;
            }
            Raylib.UnloadWave(wave);
            if (sound == null) _log!.Warn($"Sound '{clip.ContentPath}' is not a WAV or OGG file Raylib can play");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log!.Warn($"Sound '{clip.ContentPath}' is skipped: {e.Message}");
        }
        _clips[clip.ContentPath] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var h in _voices.Keys.ToArray()) Stop(h);
        foreach (var s in _clips.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
