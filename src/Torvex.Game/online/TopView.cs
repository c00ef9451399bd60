using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Online;

/// <summary>One row of an online top list: place, name and time, with a mark on the player's own row.</summary>
public sealed class TopView : Behaviour
{
    Widget? _topSrite;
    public Label? lavel_top, lavel_name, lavel_time;
    public Widget? sprite_me;

    protected override void Awake() => _topSrite = GetComponent<Widget>();

    /// <param name="gdTop">The entry, or none for an empty row (which hides the row and keeps its old texts).</param>
    /// <param name="topNum">The row's 0-based index; the row shows the place, one more.</param>
    public void UpdateView(GameDataTop? gdTop, int topNum)
    {
        _topSrite ??= GetComponent<Widget>();
        if (gdTop == null)
        {
            if (_topSrite != null) _topSrite.Alpha = 0;
            return;
        }
        if (lavel_top != null) lavel_top.Text = (topNum + 1).ToString(CultureInfo.InvariantCulture);
        if (lavel_name != null) lavel_name.Text = DisplayName(gdTop);
        if (lavel_time != null) lavel_time.Text = TimeText(gdTop.time);
        var me = GameManager.GetInstance()?.gameServer?.player;
        if (sprite_me != null) sprite_me.Alpha = me != null && me.id == gdTop.playerId ? 1 : 0;
        if (_topSrite != null) _topSrite.Alpha = 1;
    }

    /// <summary>Guests share one name; their id tells them apart.</summary>
    public static string DisplayName(GameDataTop top) =>
        top.name == "Guest" ? top.name + "(" + top.playerId.ToString(CultureInfo.InvariantCulture) + ")" : top.name;

    /// <summary>A top-list time, as every screen writes a time (<see cref="Torvex.Protocol.PlayTime"/>).</summary>
    public static string TimeText(int milliseconds) => Torvex.Protocol.PlayTime.Text(milliseconds);
}
