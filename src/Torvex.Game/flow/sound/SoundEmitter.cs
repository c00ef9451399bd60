using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>Plays one clip and removes its object when the clip has ended; survives scene loads.</summary>
public sealed class SoundEmitter : Behaviour
{
    public float volumen = 1;
    public bool started;

    protected override void Awake() => Runtime.DontDestroyOnLoad(GameObject);

    public void Play(AudioClip clip) => Play(clip, 1);

    public void Play(AudioClip clip, float volumen)
    {
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volumen;
        source.Play();
        started = true;
    }

    protected override void Update()
    {
        if (started && GetComponent<AudioSource>() is { IsPlaying: false }) Runtime.Destroy(GameObject);
    }
}
