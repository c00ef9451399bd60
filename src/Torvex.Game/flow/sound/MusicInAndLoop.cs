/*
 * Plays soundIn once, then starts soundLoop each time the source falls silent. DoInAndLoop sets
 * _init, which lets Update watch for the end of a clip, and Stop clears it.
 */
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>Level music: an intro clip once, then a loop clip again and again until stopped.</summary>
public sealed class MusicInAndLoop : Behaviour
{
    public AudioClip? soundIn;
    public AudioClip? soundLoop;
    public AudioSource? audioSource;
    public bool _playingIn;
    public bool _init;
    public bool _fadeOut;

    AudioSource Source => audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void DoInAndLoop()
    {
        Source.Clip = soundIn;
        // A looping source would stay in IsPlaying, and Update changes clips only when that turns
        // false.
        Source.Loop = false;
        Source.Play();
        _playingIn = true;
        _init = true;
    }

    public void Stop()
    {
        // Left set, this would make the next Update take the silence for a finished clip and start
        // the loop.
        _init = false;
        Source.Stop();
    }

    public void FadeOut() => _fadeOut = true;

    protected override void Update()
    {
        var s = Source;
        if (_fadeOut && s.Volume > 0) s.Volume -= Time.DeltaTime;
        if (_init && !s.IsPlaying)
        {
            if (_playingIn)
            {
                _playingIn = false;
                if (GameManager.DEBUG) Runtime.Log.Error("soundIN change to loop");
            }
            else if (GameManager.DEBUG) Runtime.Log.Error("soundIN do loop");
            s.Clip = soundLoop;
            s.Play();
        }
    }
}
