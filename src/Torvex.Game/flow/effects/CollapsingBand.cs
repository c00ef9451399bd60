using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// A band of a card that folds away while it is faded out: the card loses the band's height and
/// what lies below the band moves up, in step with the band's alpha, so a hidden block leaves no
/// empty stripe and a block fading in opens its room as it appears.
/// </summary>
public sealed class CollapsingBand : Behaviour
{
    /// <summary>The widget whose alpha says how far the band is open (1 open, 0 folded).</summary>
    public Widget? band;
    public float height;
    public Widget? card;
    public Widget[] below = Array.Empty<Widget>();

    Rect _card;
    Rect[] _below = Array.Empty<Rect>();
    bool _measured;

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    public void Apply()
    {
        if (band == null) return;
        if (!_measured)
        {
            _card = card?.Rect ?? default;
            _below = below.Select(w => w.Rect).ToArray();
            _measured = true;
        }
        float shift = height * (1 - band.Alpha);
        // Only a change is written: an unchanged layout must not cost a redraw.
        if (card != null) Set(card, _card with { Height = _card.Height - shift });
        for (int i = 0; i < below.Length; i++) Set(below[i], _below[i] with { Y = _below[i].Y - shift });
    }

    static void Set(Widget w, Rect r) { if (w.Rect != r) w.Rect = r; }
}
