/*
 * Checks the screen effects by number: the alpha and draw commands of CameraFade, the sheet
 * animation of BillBoard and the scaling rules of GUIManager. The fade tests share the Fade
 * helper, which returns a host that has already run one frame; the others build their own host.
 * Time passes only when a test asks for it, at 60 frames to the second, so 30 frames stand for
 * half a second of fading.
 */
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Flow;

namespace Torvex.Game.Tests.Flow;

public class EffectsTests
{
    static (HeadlessHost host, CameraFade fade) Fade(bool intro = false)
    {
        var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("fade");
        var fade = go.AddComponent<CameraFade>();
        // The flag and both textures are set before the first frame runs, so that the fade's first
        // pass already sees them.
        fade.fadeIntoScene = intro;
        fade.fadeTexture = Texture.Solid("fade", Color.Black);
        fade.loadTexture = new Texture("loading", 800, 240, new byte[800 * 240 * 4]);
        host.Frames(1);
        return (host, fade);
    }

    [Fact]
    public void Darkening_over_one_second_reaches_opaque_with_the_loading_picture_at_the_same_alpha_and_centred()
    {
        var (host, fade) = Fade();
        fade.FadeOut(1);
        host.Frames(30);
        Assert.InRange(fade.currentAlpha, 0.45f, 0.55f);
        var cmds = host.Runtime.Overlay.Commands;
        // The black cover is drawn first and the loading picture over it; in the other order the
        // cover would hide the picture.
        Assert.Equal(2, cmds.Count);
        Assert.All(cmds, c => Assert.Equal(fade.currentAlpha, c.Color.A, 5));
        Assert.Equal(new Rect(0, 0, 1280, 768), cmds[0].Rect);
        // The 800 × 240 picture is scaled by 1280 / 800 = 1.6 to 1280 × 384, which leaves 192
        // above and below it.
        Assert.Equal(new Rect(0, (768 - 384) / 2f, 1280, 384), cmds[1].Rect); // full width, proportions kept
        host.Frames(30);
        Assert.Equal(1f, fade.currentAlpha, 3);
    }

    [Fact]
    public void Reveal_when_already_transparent_changes_nothing_and_draws_nothing()
    {
        var (host, fade) = Fade();
        fade.FadeIn(2);
        host.Frames(10);
        Assert.Equal(0f, fade.currentAlpha);
        Assert.Empty(host.Runtime.Overlay.Commands);
    }

    [Fact]
    public void Instant_forms_make_the_overlay_opaque_at_once_or_on_the_next_pass()
    {
        var (host, fade) = Fade();
        fade.FadeOut();
        Assert.Equal(1f, fade.currentAlpha);
        // Cleared again so that the zero-length form has something to do; unlike the form without
        // arguments it takes effect only when a frame runs.
        fade.currentAlpha = 0;
        fade.FadeOut(0);
        host.Frames(1);
        Assert.Equal(1f, fade.currentAlpha);
        fade.FadeIn(2); // a new fade starts from where the overlay is
        // Sixty frames are one of the two seconds, so a fade from 1 is about half way down.
        host.Frames(60);
        Assert.InRange(fade.currentAlpha, 0.45f, 0.55f);
    }

    [Fact]
    public void The_first_scene_is_revealed_from_opaque_over_the_intro_duration()
    {
        var (host, fade) = Fade(intro: true);
        Assert.True(fade.currentAlpha > 0.99f);
        host.Seconds(5.05f);
        Assert.Equal(0f, fade.currentAlpha);
    }

    [Fact]
    public void A_24_frame_sheet_at_10_fps_plays_once_for_about_2_3_seconds_and_hides_itself()
    {
        var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("go");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad();
        r.Material = new Material("sheet", Color.White, ShaderKind.Unlit);
        var bb = go.AddComponent<BillBoard>();
        bb.loop = false;
        host.Frames(1);
        Assert.True(bb.isPlaying);
        // The 24 pictures lie side by side, so one picture covers 1/24 of the sheet's width and
        // all of its height.
        Assert.Equal(new System.Numerics.Vector2(1 / 24f, 1), r.Material.MainTextureScale);
        int frames = 1;
        float lastX = 0;
        // The limit of 600 frames, ten seconds, ends the loop if the animation never stops, and
        // the range check below then fails.
        while (bb.isPlaying && frames < 600)
        {
            host.Frames(1);
            frames++;
            if (bb.isPlaying) { Assert.True(r.Material.MainTextureOffset.X >= lastX); lastX = r.Material.MainTextureOffset.X; }
        }
        // Pictures 0 to 22 are shown for a tenth of a second each, which makes 23 × 0.1 = 2.3 s.
        Assert.InRange(frames / 60f, 2.2f, 2.35f);
        Assert.False(r.Enabled);
        Assert.Equal(22 / 24f, lastX, 4); // frame 23 is never shown
    }

    [Fact]
    public void Scale_factors_follow_the_screen_against_800_by_480_and_place_textures()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        Platform.Runtime = host.Runtime;
        host.Runtime.CreateObject("gui").AddComponent<GUIManager>();
        // The factors are 1280 / 800 = 1.6 and 720 / 480 = 1.5, and the general factor equals the
        // width's here. They are ready without a frame having run.
        Assert.Equal(1.6f, GUIManager.scaleFactor_Width, 5);
        Assert.Equal(1.5f, GUIManager.scaleFactor_Height, 5);
        Assert.Equal(1.6f, GUIManager.scaleFactor, 5);
        var tex = new Texture("t", 100, 50, new byte[100 * 50 * 4]);
        Assert.Equal(new Rect(1280 - 160, (720 - 80) / 2f, 160, 80), GUIManager.GetRectForTexture(tex, GUI_Width.RIGHT, GUI_Height.CENTER));
        // Fitting by height uses 1.5, so 100 × 50 becomes 150 × 75 and its top lies at 720 - 75 =
        // 645. The default fit above uses 1.6 and gives 160 × 80.
        Assert.Equal(new Rect(0, 720 - 75, 150, 75), GUIManager.GetRectForTexture(tex, GUI_Width.LEFT, GUI_Height.DOWN, FitResolution.HEIGHT));
    }
}
