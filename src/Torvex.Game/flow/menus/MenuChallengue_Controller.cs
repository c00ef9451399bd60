using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The challenge list: every challenge up to and including the second of the first two in a row
/// without stars, so a fresh player sees two and each star opens one more.
/// </summary>
public sealed class MenuChallengue_Controller : MenuLevels_Controller
{
    const int FirstChallenge = GameManager.NUM_LEVELS + 1;

    protected override void BuildItems(GameData gameData)
    {
        int unstarred = 0;
        for (int level = FirstChallenge; level <= GameData.TOT_LEVELS; level++)
        {
            var item = MakeItem(gameData, level, level - FirstChallenge);
            item.challengue = true;
            Bind(gameData, item, level);
            if (gameData.GetLevelData(level).bestStars > 0) unstarred = 0;
            else if (++unstarred >= 2) break;
        }
    }
}
