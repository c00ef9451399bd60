/*
 * Checks how SoundController picks, delays and refuses clips, and how MusicInAndLoop joins an
 * intro to its loop. The World helper replaces the controller's clip table with the test's own,
 * and SilentAudio records what was started and stopped instead of making sound. Delays and clip
 * lengths pass only as the host is advanced, so each wait is chosen to fall just before or after
 * an expected start or end.
 */
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Flow;

namespace Torvex.Game.Tests.Flow;

public class SoundTests
{
    static AudioClip Clip(string name, float seconds) => new(name, $"audio/{name}.wav", seconds);

    static (FlowWorld w, SoundController sc, SilentAudio audio) World(params AudioFile[] table)
    {
        var w = new FlowWorld();
        var sc = w.Gm.soundControlelr!;
        sc.audios = table;
        return (w, sc, (SilentAudio)w.Host.Services.Audio);
    }

    [Fact]
    public void Several_clips_of_one_name_are_picked_with_the_ends_half_as_often_as_the_middle()
    {
        var (w, sc, _) = World(new AudioFile("cubo", Clip("c1", 0.1f)), new AudioFile("cubo", Clip("c2", 0.1f)), new AudioFile("cubo", Clip("c3", 0.1f)));
        var counts = new int[3];
        // The expected shares are a quarter, a half and a quarter. Over 4000 picks a margin of
        // 0.04 is far wider than chance would normally use up.
        for (int i = 0; i < 4000; i++)
        {
            Assert.True(sc.Play("cubo"));
            counts[sc.indexPlaying]++;
        }
        // No frame ran during the loop, so the pending calls are dropped here.
        sc.CancelInvoke();
        Assert.InRange(counts[1] / 4000.0, 0.46, 0.54);
        Assert.InRange(counts[0] / 4000.0, 0.21, 0.29);
        Assert.InRange(counts[2] / 4000.0, 0.21, 0.29);
    }

    [Fact]
    public void A_delayed_clip_starts_after_its_delay_unless_sound_is_switched_off_meanwhile()
    {
        var (w, sc, audio) = World(new AudioFile("gamewin", Clip("win", 1f), 0.3f));
        sc.Play("gamewin");
        // The delay is 0.3 s: at 0.25 s nothing may have started, and at 0.35 s the clip must
        // have.
        w.Host.Seconds(0.25f);
        Assert.Empty(audio.Played);
        w.Host.Seconds(0.1f);
        Assert.Single(audio.Played);

        sc.Play("gamewin");
        // Switched off after the play was accepted but before its delay is over, so the setting
        // has to be looked at again when the clip is due.
        w.Data.sound = false;
        w.Host.Seconds(0.4f);
        Assert.Single(audio.Played);
        Assert.False(sc.Play("gamewin"));
        Assert.False(sc.Play(0));
    }

    [Fact]
    public void An_effect_started_as_the_scene_changes_plays_to_its_end_then_its_emitter_goes()
    {
        var (w, sc, audio) = World(new AudioFile("timeout", Clip("timeout", 0.5f)));
        Assert.False(sc.Play(1)); // one past the end
        sc.Play("timeout");
        // The load is requested before any frame has run since Play, so the sound must survive the
        // change of scene.
        w.Rt.Scenes.LoadScene("level_3");
        w.Host.Frames(1);
        Assert.Equal("level_3", w.Scene);
        var emitter = w.Rt.FindObjectOfType<SoundEmitter>();
        Assert.NotNull(emitter);
        Assert.DoesNotContain(audio.Played[0].Handle, audio.Stopped);
        // Longer than the 0.5 s clip, so the emitter has had time to remove itself.
        w.Host.Seconds(0.6f);
        Assert.False(emitter!.IsAlive);
        Assert.Contains("((.))GameManagerSoundController:No audio %nothing%", Try(() => sc.Play("nothing"), w));
    }

    /// <summary>
    /// Runs the action before reading the log, so that errors it causes are included.
    /// </summary>
    static IEnumerable<string> Try(Action a, FlowWorld w) { a(); return w.Host.Log.Errors; }

    [Fact]
    public void Level_music_plays_its_intro_once_then_loops_until_stopped()
    {
        var w = new FlowWorld();
        var audio = (SilentAudio)w.Host.Services.Audio;
        var music = w.Rt.CreateObject("music").AddComponent<MusicInAndLoop>();
        music.soundIn = Clip("intro", 0.5f);
        music.soundLoop = Clip("loop", 1f);
        music.DoInAndLoop();
        // The intro fills the first 0.5 s and the loop starts at 0.5, 1.5 and 2.5 s, which makes
        // four starts; the next would come at 3.5 s, within the wait after Stop.
        w.Host.Seconds(2.8f);
        Assert.Equal(new[] { "intro", "loop", "loop", "loop" }, audio.Played.Select(p => p.Clip));
        music.Stop();
        w.Host.Seconds(2f);
        Assert.Equal(4, audio.Played.Count);
    }
}
