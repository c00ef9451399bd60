/*
 * Builds a scene that steps through the game's effects by name and then starts the level music.
 * Build puts the sound controller, the music component and the player on one object, and passes
 * the first two to Player.Init with the label. Player's Start then launches a coroutine that sets
 * the label and paces the sounds.
 */
using System.Collections;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Scenes;

/// <summary>
/// "SoundCheck": plays every named effect once, then the level music's intro into its loop, and
/// shows what is playing. For hearing (or recording) the game's sounds on a machine.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";

    public static void Build(Runtime rt)
    {
        rt.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Theme.Backdrop;
        var go = rt.CreateObject("SoundCheck");
        var sounds = StartScene.BuildSounds(rt, go);
        var music = go.AddComponent<MusicInAndLoop>();
        music.soundIn = GameAssets.Sound("music_level_intro");
        music.soundLoop = GameAssets.Sound("music_level_loop");
        var label = Ui.Label(rt, "now", null, new Rect(0, 200, 800, 80), "", 40);
        go.AddComponent<Player>().Init(sounds, music, label);
    }

    sealed class Player : Behaviour
    {
        SoundController _sounds = null!;
        MusicInAndLoop _music = null!;
        Torvex.Engine.UI.Label _label = null!;

        /// <summary>
        /// The fields start as null, so this must run before Run first reads them, after its
        /// half-second wait.
        /// </summary>
        public void Init(SoundController s, MusicInAndLoop m, Torvex.Engine.UI.Label l) { _sounds = s; _music = m; _label = l; }

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            yield return new WaitForSeconds(0.5f);
            // Each gap is the wait in seconds after its sound starts. They add up to 8.1, so with
            // the opening 0.5 the music begins after about 8.6 seconds.
            foreach (var (name, gap) in new[] { ("cubo", 0.5f), ("cubo", 0.5f), ("cubo", 0.5f), ("next", 0.8f), ("play", 1f), ("gamewin", 2.8f), ("timeout", 2f) })
            {
                _label.Text = name;
                _sounds.Play(name);
                yield return new WaitForSeconds(gap);
            }
            _label.Text = "level music";
            _music.DoInAndLoop();
        }
    }
}
