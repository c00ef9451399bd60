using Torvex.Engine;
using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;
using Torvex.Game.Ads;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "Start": the director's own scene, shown once per run. It builds the persistent director object
/// with everything every later scene shares: the fade overlay, the information and yes/no dialogs,
/// the get-more-time panel, the ad manager with its house ad, and the sound-effect player.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    /// <summary>How long the start-up cover takes to lift off the menu.</summary>
    public const float SplashSeconds = 0.25f;
    /// <summary>The start-up cover: the fade picture over the whole window, the loading picture across its width.</summary>
    public const string CoverPicture = "fade", LoadingPicture = "loading";

    public static void Build(Runtime rt)
    {
        var camGo = rt.CreateObject("Main Camera");
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Theme.Backdrop;

        // The GameManager has to exist before the helpers run, because BuildVideoPanel wires its
        // button straight to a method on it.
        var director = rt.CreateObject("GameManager");
        var gm = director.AddComponent<GameManager>();
        gm.languageEN = GameAssets.Text(LanguageData.Folder + "languageEN.txt");
        gm.languageSP = GameAssets.Text(LanguageData.Folder + "languageSP.txt");
        gm.languageGR = GameAssets.Text(LanguageData.Folder + "languageGR.txt");
        gm.languageFR = GameAssets.Text(LanguageData.Folder + "languageFR.txt");
        gm.languageIT = GameAssets.Text(LanguageData.Folder + "languageIT.txt");

        var fade = director.AddComponent<CameraFade>();
        fade.fadeTexture = GameAssets.Picture(CoverPicture);
        fade.loadTexture = GameAssets.Picture(LoadingPicture);
        fade.alphaColor = Color.White;
        // The splash covers only the start itself: the director has the menu in place by the end of
        // its first frame, so the cover lifts at once, before the player can reach for a button
        // they cannot see yet.
        fade.fadeIntoDuration = SplashSeconds;
        gm.cameraFade = fade;

        gm.soundControlelr = BuildSounds(rt, director);
        gm.adBanner = BuildAds(rt, director);
        gm.cWindowInfo = BuildInfo(rt, director);
        gm.cWindowAlert = BuildAlert(rt, director);
        (gm.panelVideo, gm.videoAdPanel) = BuildVideoPanel(rt, director, gm);

        rt.CreateObject("GUIManager").AddComponent<GUIManager>();
    }

    /// <summary>
    /// Adds the sound controller to whichever object is passed in and needs no GameManager, which
    /// lets the sound check scene play the same table from its own object.
    /// </summary>
    internal static SoundController BuildSounds(Runtime rt, GameObject director)
    {
        var sounds = director.AddComponent<SoundController>();
        var template = rt.CreateObject("SoundEmitter", director);
        template.AddComponent<AudioSource>();
        template.AddComponent<SoundEmitter>();
        // Switched off once its components are on, so the controller receives an inactive pattern
        // object rather than a live emitter.
        template.SetActive(false);
        sounds.soundEmitterTemplate = template;
        var table = new List<AudioFile>();
        // Each pair is the name used to play a sound, then the asset to load. Names may repeat:
        // "cubo" covers three clips, so a full table has seven rows under five names.
        foreach (var (name, file) in new[]
        {
            ("cubo", "cubo1"), ("cubo", "cubo2"), ("cubo", "cubo3"),
            ("gamewin", "gamewin"), ("timeout", "timeout"), ("next", "next"), ("play", "play"),
        })
        {
            var clip = GameAssets.Sound(file);
            // A sound that fails to load is left out instead of being stored as null. If only
            // "cubo2" were missing, the table would hold six rows, two of them "cubo".
            if (clip != null) table.Add(new AudioFile(name, clip));
        }
        sounds.audios = table.ToArray();
        return sounds;
    }

    static AdBanner BuildAds(Runtime rt, GameObject director)
    {
        var ads = director.AddComponent<AdBanner>();
        // The house ad stands where the network's banner does, off the cube.
        var place = LocalAdNetwork.BannerPlace;
        var panel = Ui.Panel(rt, "AddPanel", director, place, Theme.Card, 10);
        panel.Pin = Pin.Bottom | Pin.Left;
        panel.Depth = 900;
        var picture = Ui.Picture(rt, "AddSprite", panel.GameObject, new Rect(0, 0, place.Width, place.Height), null, keepAspect: false);
        var press = Ui.Node(rt, "AddButton", panel.GameObject).AddComponent<Button>();
        press.Rect = new Rect(0, 0, place.Width, place.Height);
        press.NormalColor = press.HoverColor = press.PressedColor = Color.Clear;
        press.OnClick += ads.OnMyAddPress;
        ads.addPanel = panel;
        ads.addSprite = picture;
        ads.links.Add(HouseAd.Entry(rt.Services.Settings));
        return ads;
    }

    static (Panel root, Panel card) Dialog(Runtime rt, GameObject director, string name, Rect card)
    {
        var root = Ui.Screen(rt, name, director, Theme.Scrim);
        root.FillParent = true;
        root.Depth = 1000;
        root.Alpha = 0;
        var c = Ui.Panel(rt, "card", root.GameObject, card, Theme.Card, 18);
        c.BorderColor = new Color(1, 1, 1, 0.08f);
        c.BorderWidth = 1;
        ShapeLayout.GrowUpright(c);
        return (root, c);
    }

    /// <summary>A dialog's title and its wrapped message, in the card's shared layout.</summary>
    static (Label title, Label text) DialogTexts(Runtime rt, Panel card)
    {
        // These positions assume the 420 by 260 card both dialogs pass in: the title leaves 20 at
        // each side, and the text ends at 66 + 110 = 176, just above the buttons at 192. Change
        // the card size and these together.
        var title = Ui.Label(rt, "title", card.GameObject, new Rect(20, 16, 380, 44), "", 30, color: Theme.Accent);
        var text = Ui.Label(rt, "text", card.GameObject, new Rect(24, 66, 372, 110), "", 20, color: Theme.InkDim);
        text.Wrap = true;
        return (title, text);
    }

    static Window_Info BuildInfo(Runtime rt, GameObject director)
    {
        // The card is centred on the 800 by 480 layout: (800 - 420) / 2 = 190 and (480 - 260) / 2
        // = 110.
        var (root, card) = Dialog(rt, director, "WindowInfo", new Rect(190, 110, 420, 260));
        var w = root.GameObject.AddComponent<Window_Info>();
        w.initiallyVisible = false;
        (w.title, w.text) = DialogTexts(rt, card);
        var ok = Ui.Button(rt, "ok", card.GameObject, new Rect(135, 192, 150, 48), "", w.onOk_btn);
        // Ui.Button creates the label as a child and returns only the button, so the label is
        // looked up to let the window set its text later.
        w.okLabel = Ui.LabelOf(ok);
        return w;
    }

    static Window_Alert BuildAlert(Runtime rt, GameObject director)
    {
        var (root, card) = Dialog(rt, director, "WindowAlert", new Rect(190, 110, 420, 260));
        var w = root.GameObject.AddComponent<Window_Alert>();
        w.initiallyVisible = false;
        (w.title, w.text) = DialogTexts(rt, card);
        var yes = Ui.Button(rt, "yes", card.GameObject, new Rect(40, 192, 150, 48), "", w.onYes_btn);
        // Enter answers yes, as the questions say.
        yes.FocusFirst = true;
        var no = Ui.Button(rt, "no", card.GameObject, new Rect(230, 192, 150, 48), "", w.onNot_btn, quiet: true);
        w.yesLabel = Ui.LabelOf(yes);
        w.notLabel = Ui.LabelOf(no);
        return w;
    }

    /// <summary>The size of the offer of more time, the room the time-up card keeps for it.</summary>
    public const float OfferWidth = 360, OfferHeight = 144;

    /// <summary>
    /// The offer of more time. It has no card of its own: it only ever shows inside the time-up
    /// card, which keeps it over the room it leaves for it.
    /// </summary>
    static (Panel_AdVideo, Panel) BuildVideoPanel(Runtime rt, GameObject director, GameManager gm)
    {
        var panel = Ui.Panel(rt, "PanelAdVideo", director, new Rect(400 - OfferWidth / 2, 190, OfferWidth, OfferHeight), Color.Clear);
        panel.Depth = 800;
        panel.Alpha = 0;
        panel.BlocksPointer = true;
        var view = panel.GameObject.AddComponent<Panel_AdVideo>();
        var face = Ui.Panel(rt, "face", panel.GameObject, new Rect(0, 0, OfferWidth, OfferHeight), Color.Clear);
        face.FillParent = true;
        view.face = face;
        var f = face.GameObject;
        view.title = Ui.Label(rt, "title", f, new Rect(10, 8, OfferWidth - 20, 32), "", 24, color: Theme.Accent);
        // Narrower than the card, so a two-line offer breaks near its middle rather than leave a word alone.
        view.text = Ui.Label(rt, "text", f, new Rect((OfferWidth - 260) / 2, 40, 260, 48), "", 17, color: Theme.InkDim);
        view.text.Wrap = true;
        var btn = Ui.Button(rt, "btn", f, new Rect((OfferWidth - 220) / 2, 92, 220, 44), "", gm.OnGetMoreTime);
        view.btnLabel = Ui.LabelOf(btn);
        return (view, panel);
    }
}
