/*
 * Builds one card per world inside the scroll content and binds it to the save game, while the
 * screen itself is bound to the settings model. StartControllerView makes the cards once per
 * binding and keeps them in _cWowldItems. OnShow and OnHide then walk that list, so the cards
 * appear and vanish together with the screen.
 */
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The world list: one card per world, each showing how much of it is done.</summary>
public sealed class MenuWorlds_Controller : WidgetControllerView
{
    public ScrollBar? uiScrollBar;
    public Label?[] label = Array.Empty<Label?>();
    /// <summary>Pictures by world number; entry 0 is never shown.</summary>
    public Texture?[] worldCaseSprite = Array.Empty<Texture?>();
    public Widget? gridWorldTransform;
    public ScrollView? uiWorldScrollView;
    public ItemTemplate<WorldItem_Controller>? worldTemplate;
    public ListGrid grid = new() { columns = 1, cellHeight = 140 };

    MenuManager? _menuManager;
    GameData? _gameData;
    readonly List<WorldItem_Controller> _cWowldItems = new();

    public IReadOnlyList<WorldItem_Controller> Items => _cWowldItems;

    public override void StartControllerView()
    {
        _menuManager = _manager?.GetComponent<MenuManager>();
        _gameData = _model as GameData;
        _cWowldItems.Clear();
        // Without a template, a container or a model the list stays empty, and the loops in OnShow
        // and OnHide have nothing to do.
        if (worldTemplate == null || gridWorldTransform == null || _gameData == null) return;
        for (int worldNum = 1; worldNum <= GameData.TOT_WORLDS; worldNum++)
        {
            var item = worldTemplate(gridWorldTransform.GameObject, "Wolrd_" + worldNum);
            // Worlds count from 1 and cells from 0: world 3 takes index 2, which is top + 280 at a
            // cell height of 140.
            if (item.GetComponent<Widget>() is { } w) w.Rect = grid.Cell(worldNum - 1, w.Rect);
            item.uiDragScrolView = uiWorldScrollView;
            item.worldNum = worldNum;
            // Only the upper bound needs a check, as worldNum starts at 1; a world beyond the
            // array keeps the template's picture.
            if (item.spriteWorld != null && worldNum < worldCaseSprite.Length) item.spriteWorld.Texture = worldCaseSprite[worldNum];
            MVC.Init(item, _gameData.saveGame, GameObject, 0.5f);
            _cWowldItems.Add(item);
        }
        grid.Fit(gridWorldTransform, _cWowldItems.Count, uiWorldScrollView, uiScrollBar);
        if (uiScrollBar != null) uiScrollBar.Value = 0;
    }

    public override void OnShow()
    {
        // Labels are rewritten before the screen shows, so a language changed on another screen is
        // already in place.
        UpdateView();
        base.OnShow();
        foreach (var item in _cWowldItems) item.isVisible = true;
    }

    public override void OnHide()
    {
        // The reverse of OnShow: the cards are told to hide before the screen's own hide step
        // runs.
        foreach (var item in _cWowldItems) item.isVisible = false;
        base.OnHide();
    }

    public override void UpdateView()
    {
        foreach (var l in label) if (l != null) l.Text = LanguageData.Get(l.Name);
    }
}
