/*
 * Builds the online menu in code and returns its Menu_Multiplayer component, whose fields point at
 * the labels, rows and buttons made here. Build lays out the header, calls List once for the
 * ranking and once for the challenge, then adds the buttons at the foot. Back and play call the
 * MenuManager, name and page call the component, and watch starts TopSolveReplay.Fetch as a
 * coroutine on the MenuManager. Labels are created empty and the screen starts at alpha 0.
 */
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Online;

namespace Torvex.Game.Scenes;

/// <summary>
/// The menu's online screen: the challenge's level and minutes left over two cards, the overall
/// ranking on the left and this period's challenge on the right, and the play button below.
/// </summary>
public static class MultiplayerMenuScreen
{
    /// <summary>Rows of each list; the server sends at most this many entries.</summary>
    public const int ROWS = 10;

    static readonly Color RowEven = new(1, 1, 1, 0.05f);
    static readonly Color RowOdd = new(1, 1, 1, 0.02f);

    /// <summary>
    /// Order matters: the component is added before the name and page buttons because their
    /// handlers are its methods, and StackUpright runs last because it needs both lists. The name
    /// dialog may be null and is passed on as it is.
    /// </summary>
    public static Menu_Multiplayer Build(Runtime rt, MenuManager menu, NameDialog? names = null)
    {
        var screen = Ui.Screen(rt, "Multiplayer", null, new Color(0.05f, 0.06f, 0.09f, 0.93f));
        screen.Alpha = 0;
        var go = screen.GameObject;

        var back = Ui.Button(rt, "btnBack", go, new Rect(20, 18, 120, 44), "", menu.OnBtnBackStart, quiet: true, size: 20);
        back.IsBack = true;
        var backLabel = Ui.LabelOf(back);
        // Ui.Button made this label, so its object is renamed by hand, as are the page and watch
        // labels further down, which join it in c.label.
        backLabel.GameObject.Name = "back";

        var c = go.AddComponent<Menu_Multiplayer>();
        c.initiallyVisible = false;
        c.nameDialog = names;
        c.label_title = Ui.Label(rt, "label_title", go, new Rect(160, 10, 480, 48), "", 34);
        c.label_title.Shadow = true;
        c.label_challenge_time = Ui.Label(rt, "label_challenge_time", go, new Rect(160, 58, 480, 28), "", 18, color: Theme.InkDim);
        var badge = Ui.Panel(rt, "levelBadge", go, new Rect(664, 18, 116, 44), Theme.Card, Theme.Corner);
        badge.BorderColor = Theme.Accent;
        badge.BorderWidth = 2;
        // The number alone says nothing; the caption says it is the level everyone plays.
        var levelCaption = Ui.Label(rt, "onlineLevel", badge.GameObject, new Rect(0, 1, 116, 16), "", 15, color: Theme.InkDim);
        c.label_level = Ui.Label(rt, "label_level", badge.GameObject, new Rect(0, 15, 116, 28), "", 24, color: Theme.Accent);

        (c.label_rankingTitle, c.label_noRanking, c.rankingTop) = List(rt, go, "ranking", new Rect(24, 96, 366, 310));
        (c.label_challenge_title, c.label_noChallengue, c.challengueTop) = List(rt, go, "challengue", new Rect(410, 96, 366, 310));
        c.label_top1_name = Ui.Label(rt, "label_top1_name", go, new Rect(24, 410, 220, 0), "", 16);
        c.label_top1_time = Ui.Label(rt, "label_top1_time", go, new Rect(556, 410, 220, 0), "", 16);

        // The foot is one row: name at x 24 to 254, play at 270 to 530, page at 546 to 776, with
        // gaps of 16. Widening one means moving its neighbours.
        var play = Ui.Button(rt, "btnPlay", go, new Rect(270, 416, 260, 54), "", menu.OnBtnPlayMultiplayer, size: 26);
        c.sprite_btnPlay = play;
        c.label_btnPlay = Ui.LabelOf(play);

        // Left of play: the name the lists show, which a press changes.
        var nameCaption = Ui.Label(rt, "yourName", go, new Rect(24, 408, 230, 19), "", 15, color: Theme.InkDim);
        var name = Ui.Button(rt, "btnName", go, new Rect(24, 428, 230, 42), "", c.OnBtnName, quiet: true, size: 18);
        c.label_playerName = Ui.LabelOf(name);
        // Right of play: where the lists are on the web, and a press that opens them there.
        c.label_pageAddress = Ui.Label(rt, "label_pageAddress", go, new Rect(546, 408, 230, 19), "", 15, color: Theme.InkDim);
        c.widget_page = Ui.Button(rt, "btnPage", go, new Rect(546, 428, 230, 42), "", c.OnBtnLeaderboardPage, quiet: true, size: 18);
        var pageLabel = Ui.LabelOf(c.widget_page);
        pageLabel.GameObject.Name = "leaderboardPage";
        c.label = new Label?[] { backLabel, levelCaption, nameCaption, pageLabel };
        // Left of the level, in the header: the fastest verified solve of this challenge, in the game's own replay viewer.
        var watch = Ui.Button(rt, "btnWatchTop", go, new Rect(526, 18, 128, 44), "", () => menu.StartCoroutine(TopSolveReplay.Fetch(ReplayScene.Watch,
            _ => GameManager.GetInstance()?.cWindowInfo?.show(Progress.LanguageData.Get("btMultiLabel"), Progress.LanguageData.Get("noChallengue"), Progress.LanguageData.Get("ok"), null))), size: 18);
        var watchLabel = Ui.LabelOf(watch);
        watchLabel.GameObject.Name = "watch";
        c.label = [.. c.label, watchLabel];
        c.btnWatchTop = watch;
        // List returns the title and not its card, so each card is reached as the title's parent.
        // Before the two List calls these labels would be null.
        ShapeLayout.StackUpright(screen, c.label_rankingTitle!.ParentWidget!, c.label_challenge_title!.ParentWidget!);
        return c;
    }

    static (Label title, Label none, TopView?[] rows) List(Runtime rt, GameObject parent, string name, Rect area)
    {
        var card = Ui.Panel(rt, name + "Card", parent, area, Theme.Card, 16);
        card.BorderColor = new Color(1, 1, 1, 0.07f);
        card.BorderWidth = 1;
        var cg = card.GameObject;
        var title = Ui.Label(rt, name + "Title", cg, new Rect(12, 4, area.Width - 24, 34), "", 22, color: Theme.Accent);
        // Spans y 120 to 160, the space of rows 3 and 4, so showing it over filled rows would
        // print one text on the other.
        var none = Ui.Label(rt, name + "None", cg, new Rect(12, 120, area.Width - 24, 40), "", 18, color: Theme.InkDim);
        none.Wrap = true;
        // Row i starts at 40 + i * 26.5 and is 2 shorter than the pitch, which leaves a gap. Row 9
        // runs from 278.5 to 303 inside the 310 high card; an eleventh row would end at 329.5,
        // past its edge.
        const float rowHeight = 26.5f;
        var rows = new TopView?[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            var row = Ui.Panel(rt, name + "Top" + i, cg, new Rect(8, 40 + i * rowHeight, area.Width - 16, rowHeight - 2), i % 2 == 0 ? RowEven : RowOdd, 6);
            row.Alpha = 0;
            var rg = row.GameObject;
            var me = Ui.Panel(rt, "sprite_me", rg, new Rect(0, 0, area.Width - 16, rowHeight - 2), new Color(1f, 0.7f, 0f, 0.22f), 6);
            me.Alpha = 0;
            var top = rg.AddComponent<TopView>();
            top.sprite_me = me;
            top.lavel_top = Ui.Label(rt, "lavel_top", rg, new Rect(4, 0, 34, rowHeight - 2), "", 16, TextAlign.Right, Theme.InkDim);
            top.lavel_name = Ui.Label(rt, "lavel_name", rg, new Rect(48, 0, 190, rowHeight - 2), "", 17, TextAlign.Left);
            top.lavel_name.ShrinkToFit = true;
            // With an area 366 wide the row is 350 and this label 102, from 240 to 342, which
            // leaves 8 free at the right edge.
            top.lavel_time = Ui.Label(rt, "lavel_time", rg, new Rect(240, 0, area.Width - 16 - 248, rowHeight - 2), "", 17, TextAlign.Right);
            rows[i] = top;
        }
        return (title, none, rows);
    }
}
