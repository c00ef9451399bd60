using Torvex.Game.Flow;

namespace Torvex.Game.Progress;

/// <summary>The tutorial's case counter: which of its cases is shown.</summary>
public sealed class Solution_Data : Model
{
    int _currentCase;
    readonly int _totCases;

    public Solution_Data(int totCases)
    {
        _totCases = totCases;
        _currentCase = 0;
    }

    public int currentCase
    {
        get => _currentCase;
        set
        {
            _currentCase = value;
            Changed();
        }
    }

    public int totCases => _totCases;
}
