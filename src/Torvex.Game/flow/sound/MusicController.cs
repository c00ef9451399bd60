/*
 * Ramps one audio source's volume up or down, frame by frame. Play restarts the source from
 * silence and sets _play, Stop sets _stop, and Update moves _volumen until the ramp ends and its
 * flag is cleared.
 */
using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>Music that fades in when its scene starts and fades out when asked.</summary>
public sealed class MusicController : Behaviour
{
    public float SpeedIn = 2;
    public float SpeedOut = 2;
    public AudioSource? audioSource;
    public float _volumen;
    public bool _play;
    public bool _stop;

    AudioSource Source => audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void Start()
    {
        _play = _stop = false;
        Play();
    }

    public void Play()
    {
        _play = true;
        _volumen = 0;
        Source.Volume = 0;
        Source.Play();
    }

    public void Stop()
    {
        _play = false;
        _stop = true;
    }

    protected override void Update()
    {
        // Tested before _play, so a fade-out takes precedence when both flags are set.
        if (_stop)
        {
            _volumen -= Time.DeltaTime * SpeedOut;
            if (_volumen < 0) { _volumen = 0; Source.Stop(); }
            Source.Volume = _volumen;
            if (_volumen == 0) _stop = false;
        }
        else if (_play)
        {
            // The cap makes the value land on exactly 1, which the equality test needs. At SpeedIn
            // 2 the rise takes about half a second.
            _volumen = MathF.Min(1, _volumen + Time.DeltaTime * SpeedIn);
            Source.Volume = _volumen;
            if (_volumen == 1) _play = false;
        }
    }
}
