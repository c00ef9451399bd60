using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The menu's music: it fades in when the menu opens with sound on, and follows the sound switch
/// of the options screen, so turning sound off there silences the music the player is hearing.
/// </summary>
public sealed class MenuMusic : Behaviour
{
    public AudioClip? clip;
    MusicController? _music;
    GameData? _gameData;
    bool _playing;

    protected override void Start()
    {
        _gameData = GameData._instance;
        if (_gameData != null) _gameData.Event_Changed += Follow;
        Follow();
    }

    protected override void OnDestroy()
    {
        if (_gameData != null) _gameData.Event_Changed -= Follow;
    }

    void Follow()
    {
        if (!IsAlive || clip == null) return;
        bool on = SoundSetting.On;
        if (on == _playing) return;
        _playing = on;
        if (!on) { _music?.Stop(); return; }
        if (_music != null) { _music.Play(); return; }
        // Made only once sound is on: the music player starts itself as soon as it exists.
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        _music = GameObject.AddComponent<MusicController>();
        _music.audioSource = source;
    }
}
