/*
 * Turns a name or index into a clip played by a fresh emitter cloned from soundEmitterTemplate.
 * Both Play overloads set indexPlaying, whose setter schedules PlayAudio after the entry's delay;
 * PlayAudio then finds the clip through _indexPlaying. PlayAt skips that route and makes its
 * emitter at once. Play and PlayAt return false while sound is off.
 */
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// Named sound effects. Each request makes its own emitter object, which outlives scene changes
/// and removes itself when its clip ends. Several clips may share a name; one is picked at random.
/// </summary>
public sealed class SoundController : Behaviour
{
    public GameObject? soundEmitterTemplate;
    public float soundVolumen = 1;
    public AudioFile[] audios = Array.Empty<AudioFile>();
    public int _indexPlaying = -1;

    protected override void Start()
    {
        _indexPlaying = -1;
        foreach (var a in audios)
            if (string.IsNullOrEmpty(a.name) && a.file != null) a.name = a.file.Name;
    }

    public int Length => audios.Length;

    public int indexPlaying
    {
        get => _indexPlaying;
        set
        {
            // Stored first because PlayAudio is scheduled by name without arguments and reads the
            // entry from this field. A value outside audios throws on the next line.
            _indexPlaying = value;
            Invoke(nameof(PlayAudio), audios[value].delay);
        }
    }

    public bool Play(string audio_name)
    {
        if (!SoundSetting.On) return false;
        var found = new List<int>();
        for (int i = 0; i < audios.Length; i++) if (audios[i].name == audio_name) found.Add(i);
        if (found.Count == 0)
        {
            Runtime.Log.Error("((.))" + Name + "SoundController:No audio %" + audio_name + "%");
            return false;
        }
        // r × (count − 1) rounded: the end entries come up half as often as the inner ones.
        float r = Runtime.Services.Random.Value();
        // With four matches, r = 0.1 gives 0.3 and so 0, while r = 0.5 gives 1.5, which rounds to
        // the even 2.
        int k = (int)MathF.Round(r * (found.Count - 1), MidpointRounding.ToEven);
        indexPlaying = found[k];
        if (GameManager.DEBUG) Runtime.Log.Info("SoundController.Play " + audio_name + " count:" + found.Count);
        return true;
    }

    public bool Play(int index)
    {
        // The range is checked here because the setter indexes audios directly.
        if (!SoundSetting.On || index < 0 || index > audios.Length - 1) return false;
        indexPlaying = index;
        return true;
    }

    public void PlayAudio()
    {
        // Asked again because the player may have switched sound off during the delay.
        if (!SoundSetting.On) return;
        var entry = audios[_indexPlaying];
        var emitter = MakeEmitter(Transform.Position, Quaternion.Identity);
        emitter?.Play(entry.file!, soundVolumen);
    }

    public bool PlayAt(string audio_name, Vector3 position, Quaternion rotation)
    {
        if (!SoundSetting.On) return false;
        var entry = audios.FirstOrDefault(a => a.name == audio_name);
        if (entry == null) return false;
        // Played at volume 1 and without the entry's delay; soundVolumen applies only to
        // PlayAudio.
        MakeEmitter(position, rotation)?.Play(entry.file!, 1);
        return true;
    }

    public void SetVol(int vol) => soundVolumen = vol;

    SoundEmitter? MakeEmitter(Vector3 position, Quaternion rotation)
    {
        // Without a template there is no emitter, and callers skip playing through their null
        // checks.
        if (soundEmitterTemplate == null) return null;
        var go = Runtime.Instantiate(soundEmitterTemplate);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.SetActive(true);
        return go.GetComponent<SoundEmitter>();
    }
}
