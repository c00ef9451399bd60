/*
 * Plays named clips over a fixed ring of audio sources. Play by name picks among the entries
 * sharing that name, waits out the chosen entry's delay in a coroutine, and ends in Play by index,
 * which takes the next source. Start names unnamed entries after their clips, so those can be
 * found only once it has run.
 */
using System.Collections;
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>An effect player over a fixed set of audio sources, used in turn.</summary>
public sealed class Sound2DController : Behaviour
{
    public AudioSource[] chanels = Array.Empty<AudioSource>();
    public float soundVolumen = 1;
    public AudioFile[] audios = Array.Empty<AudioFile>();
    public int _indexPlaying = -1;
    public int _indexChanel = -1;
    public int _audiosLength;

    protected override void Start()
    {
        _indexChanel = -1;
        _audiosLength = audios.Length;
        _indexPlaying = -1;
        foreach (var a in audios)
            if (string.IsNullOrEmpty(a.name) && a.file != null) a.name = a.file.Name;
    }

    public int audiosLength => _audiosLength;

    public bool Play(string audio_name)
    {
        var found = new List<int>();
        for (int i = 0; i < audios.Length; i++) if (audios[i].name == audio_name) found.Add(i);
        if (found.Count == 0)
        {
            Runtime.Log.Error("((.))" + Name + "->SoundController:No audio %" + audio_name + "%");
            return false;
        }
        // With three matches the draw is doubled and rounded: 0.2 gives 0, 0.6 gives 1 and 0.9
        // gives 2. The middle entry covers twice the range of either end.
        int k = (int)MathF.Round(Runtime.Services.Random.Value() * (found.Count - 1), MidpointRounding.ToEven);
        int i2 = found[k];
        if (audios[i2].delay > 0) StartCoroutine(PlayLater(i2, audios[i2].delay));
        else
        {
            Runtime.Log.Info("Play " + audio_name + " i:" + k);
            Play(i2);
        }
        return true;
    }

    /// <summary>
    /// The index travels as an argument, so overlapping delayed requests each keep their own entry.
    /// </summary>
    IEnumerator PlayLater(int index, float delay)
    {
        yield return new WaitForSeconds(delay);
        Play(index);
    }

    public void Play(int indexAudio)
    {
        if (chanels.Length == 0) return;
        // Starting at -1 makes the first source 0; with three sources, 2 wraps back to 0, even if
        // that source is still playing.
        _indexChanel = (_indexChanel + 1) % chanels.Length;
        var source = chanels[_indexChanel];
        source.Clip = audios[indexAudio].file;
        source.Play();
    }

    /// <summary>
    /// Takes the first entry of that name and starts it without its delay.
    /// </summary>
    public bool PlayAt(string audio_name, Vector3 position, Quaternion rotation)
    {
        int i = Array.FindIndex(audios, a => a.name == audio_name);
        if (i < 0) return false;
        Play(i);
        return true;
    }

    public void SetVol(int vol) => soundVolumen = vol;
}
