/*
 * Runs the local ads over time and builds their widgets. On each Update it answers loads that have
 * come due, then refreshes the countdown, bar or close button of full-screen ads on show. Present
 * builds an ad's view and Dismiss destroys it; the view map they share tells Update which widgets
 * belong to which ad. Network must be assigned before the first Update or Present, which
 * LocalAdNetwork.Attach does right after adding the component.
 */
using Torvex.Engine.UI;

namespace Torvex.Engine.Services.LocalAds;

/// <summary>Keeps the local network's time and draws its ads with the widget toolkit, above the game.</summary>
internal sealed class LocalAdPresenter : Behaviour
{
    const int AdDepth = 100000;
    readonly Dictionary<LocalAd, AdView> _views = new();

    public LocalAdNetwork Network = null!;
    /// <summary>
    /// Game time rather than calendar time. LoadDueAt and ShownAt are compared with it, so they
    /// must be taken from this same clock.
    /// </summary>
    public float Now => Runtime.Time.Time;

    /// <summary>
    /// Which fields are filled depends on the kind: a banner has only Root, an interstitial adds
    /// Countdown and CloseButton, and a video adds Countdown and Progress. Update relies on this
    /// when it reads them without a null check.
    /// </summary>
    sealed class AdView
    {
        public GameObject Root = null!;
        public Label? Countdown;
        public Button? CloseButton;
        public ProgressBar? Progress;
    }

    protected override void Update()
    {
        // Walks a copy, because creating or forgetting an ad during the pass changes the network's
        // list, and a list changed while it is being enumerated throws.
        foreach (var ad in Network.Ads.ToArray())
        {
            // The chance of failure is drawn only when the answer is due, so waiting frames use up
            // no random numbers.
            if (ad.LoadDueAt is { } due && Now >= due) ad.FinishLoad(Network.NextLoadFails());
            if (!ad.Showing || !_views.TryGetValue(ad, out var view)) continue;
            float elapsed = Now - ad.ShownAt;
            if (ad.Kind == AdKind.RewardedVideo)
            {
                // With the default 6 seconds, 4.5 seconds elapsed leaves 1.5 on the countdown and
                // puts the bar at 0.75.
                float left = Network.Options.VideoSeconds - elapsed;
                // The ad is finished, so its widgets are left alone for the rest of the pass.
                // Leaving here also keeps a video length of zero from reaching the division below.
                if (left <= 0) { ad.Complete(); continue; }
                view.Countdown!.Text = LocalAdTexts.Count(Network.Texts.RewardIn, left);
                view.Progress!.Value = elapsed / Network.Options.VideoSeconds;
            }
            else if (ad.Kind == AdKind.Interstitial)
            {
                // With the default 3 seconds, the button is dimmed and locked at 2 seconds; from 3
                // on the text is empty and the button works. Time alone does not close an
                // interstitial.
                float left = Network.Options.InterstitialSeconds - elapsed;
                view.Countdown!.Text = left > 0 ? LocalAdTexts.Count(Network.Texts.CloseIn, left) : "";
                view.CloseButton!.Interactable = left <= 0;
                view.CloseButton.Alpha = left <= 0 ? 1 : 0.35f;
            }
        }
    }

    internal void Present(LocalAd ad)
    {
        // Drops any earlier view of the same ad first; otherwise its root would stay on screen
        // with no entry left to destroy it by.
        Dismiss(ad);
        var view = ad.Kind == AdKind.Banner ? BuildBanner(ad) : BuildFullScreen(ad);
        _views[ad] = view;
    }

    internal void Dismiss(LocalAd ad)
    {
        // Looks up and removes in one step, so dismissing an ad that has no view, or dismissing it
        // twice, does nothing.
        if (!_views.Remove(ad, out var view)) return;
        Runtime.Destroy(view.Root);
    }

    AdView BuildBanner(LocalAd ad)
    {
        var texts = Network.Texts;
        var root = Runtime.CreateObject("LocalAd.Banner", Transform);
        var panel = root.AddComponent<Button>();
        panel.Rect = LocalAdNetwork.BannerPlace;
        panel.Pin = Pin.Bottom | Pin.Left;
        panel.Depth = AdDepth;
        panel.CornerRadius = 10;
        panel.NormalColor = new Color(0.09f, 0.36f, 0.62f, 0.97f);
        panel.HoverColor = new Color(0.12f, 0.44f, 0.72f, 1f);
        panel.PressedColor = new Color(0.07f, 0.28f, 0.5f, 1f);
        // The whole banner is one button, so a click anywhere on it counts as a click on the ad.
        panel.OnClick += ad.Clicked;
        var line = AddLabel(root, texts.BannerLine, new Rect(8, 3, LocalAdNetwork.BannerPlace.Width - 16, 28), 14, Color.White);
        line.Wrap = true;
        AddLabel(root, texts.Badge, new Rect(8, 30, LocalAdNetwork.BannerPlace.Width - 16, 14), 11, new Color(1, 1, 1, 0.7f));
        return new AdView { Root = root };
    }

    // The network's colours: a night-blue field, the game's amber, a cool ink.
    static readonly Color Field = new(0.05f, 0.07f, 0.12f, 0.98f), CardFace = new(0.11f, 0.13f, 0.19f, 1f),
        Amber = new(1f, 0.7f, 0.0f), Ink = new(0.78f, 0.84f, 0.95f), Track = new(1, 1, 1, 0.1f);

    /// <summary>
    /// An interstitial, or the rewarded video: a card over a dark field that covers the window. The
    /// video's card shows how far it has run on a bar, with the seconds left to the reward under it;
    /// skipping stays offered beside it.
    /// </summary>
    AdView BuildFullScreen(LocalAd ad)
    {
        var texts = Network.Texts;
        bool video = ad.Kind == AdKind.RewardedVideo;
        var root = Runtime.CreateObject(video ? "LocalAd.Video" : "LocalAd.Interstitial", Transform);
        var back = root.AddComponent<Panel>();
        back.FillParent = true;
        back.Depth = AdDepth;
        back.Background = video ? Field : new Color(0.08f, 0.05f, 0.12f, 0.98f);
        back.BlocksPointer = true;
        var card = Runtime.CreateObject("card", root);
        var cardPanel = card.AddComponent<Panel>();
        float height = video ? 280 : 250;
        // Centres the card in the 800 × 480 layout: 150 is left on either side of its 500 width,
        // and the top is at 100 for the 280-high video or 115 for the 250-high interstitial.
        cardPanel.Rect = new Rect(150, (480 - height) / 2, 500, height);
        cardPanel.Background = CardFace;
        cardPanel.CornerRadius = 18;
        cardPanel.BorderColor = Amber with { A = 0.45f };
        cardPanel.BorderWidth = 2;
        AddLabel(card, texts.Badge, new Rect(20, 16, 60, 22), 14, Ink with { A = 0.7f });
        AddLabel(card, "TORVEX", new Rect(0, 44, 500, 70), 56, Amber);
        var line = AddLabel(card, video ? texts.VideoLine : texts.InterstitialLine, new Rect(30, 126, 440, 56), 20, Color.White);
        line.Wrap = true;
        ProgressBar? progress = null;
        if (video)
        {
            var barGo = Runtime.CreateObject("progress", card);
            progress = barGo.AddComponent<ProgressBar>();
            progress.Rect = new Rect(50, 206, 400, 14);
            progress.CornerRadius = 7;
            progress.Background = Track;
            progress.FillColor = Amber;
        }
        // Starts empty because Update writes the seconds. In a video it sits at 230, clear of the
        // bar, which ends at 220.
        var countdown = AddLabel(card, "", new Rect(20, video ? 230 : 200, 460, 30), 20, Ink);
        // Stays null for a video, whose skip button works from the start and needs no changes from
        // Update.
        Button? close = null;
        if (video)
        {
            // Skipping is allowed; it forfeits the reward.
            var skipGo = Runtime.CreateObject("skip", root);
            var skip = skipGo.AddComponent<Button>();
            skip.Rect = new Rect(650, 20, 130, 40);
            skip.Pin = Pin.Right | Pin.Top;
            skip.CornerRadius = 8;
            skip.OnClick += ad.Close;
            AddLabel(skipGo, texts.Skip, new Rect(6, 0, 118, 40), 18, Color.White);
        }
        else
        {
            var closeGo = Runtime.CreateObject("close", root);
            // Kept in the view, unlike the skip button, because Update locks it until the
            // countdown has run out.
            close = closeGo.AddComponent<Button>();
            close.Rect = new Rect(650, 20, 130, 40);
            close.Pin = Pin.Right | Pin.Top;
            close.CornerRadius = 8;
            close.OnClick += ad.Close;
            AddLabel(closeGo, texts.Close, new Rect(6, 0, 118, 40), 18, Color.White);
        }
        return new AdView { Root = root, Countdown = countdown, CloseButton = close, Progress = progress };
    }

    /// <summary>
    /// Gives each label an object of its own under the parent, so one parent can carry several.
    /// </summary>
    Label AddLabel(GameObject parent, string text, Rect rect, float size, Color color)
    {
        var go = Runtime.CreateObject("label", parent);
        var l = go.AddComponent<Label>();
        l.Rect = rect; l.Text = text; l.FontSize = size; l.Color = color;
        return l;
    }
}
