/*
 * Fills the scroll content with one card per level of the current world, and is the base for a
 * list that picks other levels by overriding BuildItems. StartControllerView takes the model, lets
 * BuildItems add the cards, then sizes the content from how many were made. For each card MakeItem
 * must run before Bind, because MakeItem places the card by the count of _items and Bind is what
 * raises that count.
 */
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The level list of the world current when the menu scene was loaded. Choosing another world
/// reloads the scene, so the list is built once per load.
/// </summary>
public class MenuLevels_Controller : WidgetControllerView
{
    public ScrollBar? uiScrollBar;
    public Label?[] label = Array.Empty<Label?>();
    /// <summary>Pictures by level number (the challenge list: by level − 51).</summary>
    public Texture?[] levelCaseSprite = Array.Empty<Texture?>();
    public Widget? gridLevelTransform;
    public ScrollView? uiLevelScrollView;
    public ItemTemplate<LevelItem_Controller>? levelTemplate;
    public ListGrid grid = new() { columns = 1, cellHeight = 200 };

    protected MenuManager? _menuManager;
    protected GameData? _gameData;
    protected readonly List<LevelItem_Controller> _items = new();

    public IReadOnlyList<LevelItem_Controller> Items => _items;

    public override void StartControllerView()
    {
        _menuManager = _manager?.GetComponent<MenuManager>();
        _gameData = _model as GameData;
        _items.Clear();
        // BuildItems runs only with all three present; MakeItem relies on this check when it uses
        // the template and the grid without testing them.
        if (levelTemplate != null && gridLevelTransform != null && _gameData != null) BuildItems(_gameData);
        if (gridLevelTransform != null) grid.Fit(gridLevelTransform, _items.Count, uiLevelScrollView, uiScrollBar);
        UpdateView();
        if (uiScrollBar != null) uiScrollBar.Value = 0;
    }

    protected virtual void BuildItems(GameData gameData)
    {
        for (int levelNum = 1; levelNum <= GameData.TOT_LEVELS; levelNum++)
        {
            // TOT_LEVELS also counts the challenges, which are numbered above NUM_LEVELS and
            // belong to the challenge list.
            if (levelNum > GameManager.NUM_LEVELS || GameData.GetWorldNum(levelNum) != gameData.worldNum) continue;
            var item = MakeItem(gameData, levelNum, levelNum);
            item.challengue = false;
            Bind(gameData, item, levelNum);
        }
    }

    protected LevelItem_Controller MakeItem(GameData gameData, int levelNum, int pictureIndex)
    {
        var item = levelTemplate!(gridLevelTransform!.GameObject, "Level_" + GameData.GetLevelName(levelNum));
        // The cell follows the cards already bound, not the level number, so every world fills
        // from the top: with one column and a cell height of 200, the third card gets index 2 and
        // sits at top + 400.
        if (item.GetComponent<Widget>() is { } w) w.Rect = grid.Cell(_items.Count, w.Rect);
        item.uiDragScrolView = uiLevelScrollView;
        // A level without an entry in the array keeps the picture its template gave it.
        if (item.spriteCase != null && pictureIndex >= 0 && pictureIndex < levelCaseSprite.Length)
            item.spriteCase.Texture = levelCaseSprite[pictureIndex];
        return item;
    }

    /// <summary>
    /// Set challengue on the card before this call, since the card reads it when it writes its name
    /// and works out its lock.
    /// </summary>
    protected void Bind(GameData gameData, LevelItem_Controller item, int levelNum)
    {
        MVC.Init(item, gameData.GetLevelData(levelNum), GameObject, 0.5f);
        _items.Add(item);
    }

    public override void UpdateView()
    {
        // The object name of each label is also its language key, so renaming the object changes
        // which text it gets.
        foreach (var l in label) if (l != null) l.Text = LanguageData.Get(l.Name);
    }

    public void onBtnPlay() { }
}
