using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// The room on the time-up card where the director's offer of more time stands. The offer belongs
/// to the director and outlives the level, so the card cannot hold it; instead the offer is kept
/// exactly over this room, wherever the card is laid out or folded, and fades with the card, so
/// the two read as one card with nothing of the level showing between them.
/// </summary>
public sealed class OfferSlot : Behaviour
{
    public Widget? slot;
    /// <summary>The card whose fade the offer's face follows.</summary>
    public Widget? card;

    protected override void Update() => Dock();

    public void Dock()
    {
        if (slot == null || GameManager.GetInstance() is not { videoAdPanel: { } panel } gm) return;
        var frame = Runtime.Ui.Frame;
        var r = slot.CanvasRect(frame);
        var c = frame.Canvas;
        // A card grown for a tall window is magnified, not laid out again: the offer is magnified
        // as much about the room's centre, so its lines keep their places and sizes in the room.
        float scale = slot.WorldScale, w = r.Width / scale, h = r.Height / scale;
        // The offer stands on its own in the window, laid out against the reference size from its centre.
        var at = new Rect(r.X + (r.Width - w) / 2 - c.X - (c.Width - UiFrame.ReferenceWidth) / 2,
            r.Y + (r.Height - h) / 2 - c.Y - (c.Height - UiFrame.ReferenceHeight) / 2, w, h);
        if (panel.Rect != at) panel.Rect = at;
        panel.Scale = scale;
        if (gm.panelVideo?.face is { } face && card != null && face.Alpha != card.WorldAlpha) face.Alpha = card.WorldAlpha;
    }

    // The offer is the director's: it leaves with its own face whole.
    protected override void OnDestroy()
    {
        if (GameManager.GetInstance() is not { } gm) return;
        if (gm.panelVideo?.face is { IsAlive: true } face) face.Alpha = 1;
        if (gm.videoAdPanel is { IsAlive: true } panel) panel.Scale = 1;
    }
}
