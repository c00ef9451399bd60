using System.Numerics;

namespace Torvex.Desktop.Input;

/// <summary>
/// A click made while the start-up cover is up, kept for the menu. The player who clicks Play the
/// moment the window shows means Play: the press is held back from the game while the cover is up
/// (it would land on nothing) and given again, press then release at the same spot, once the menu
/// is in plain view. Only the last click is kept: three impatient clicks on the cover are one
/// intent, and replaying them all would click on through the screens that the first one opens.
/// </summary>
public sealed class StartClicks
{
    Vector2? _kept;
    bool _wasDown, _uncovered;
    int _replayFrame;

    /// <summary>True once the cover is gone and any kept click has been given.</summary>
    public bool Done => _uncovered && _kept == null;

    /// <summary>A look at the button while the window shows the cover and the game takes no input at all.</summary>
    public void Seen(Vector2 pointer, bool down)
    {
        if (_uncovered) return;
        if (down && !_wasDown) _kept = pointer;
        _wasDown = down;
    }

    /// <summary>
    /// The left button the game is to see this frame, and where the pointer is to be. While
    /// <paramref name="covered"/>, a press is kept and the button shown up; after, the kept click is
    /// played over two frames, then the mouse is the player's own again.
    /// </summary>
    public (Vector2 Pointer, bool Down) Filter(Vector2 pointer, bool down, bool covered)
    {
        if (!_uncovered)
        {
            if (covered)
            {
                Seen(pointer, down);
                return (pointer, false);
            }
            _uncovered = true;
            // Still held from the cover: the game sees that press begin now, where the pointer is.
            if (down) _kept = null;
        }
        if (_kept is not { } at) return (pointer, down);
        if (_replayFrame++ == 0) return (at, true);
        _kept = null;
        return (at, false);
    }
}
