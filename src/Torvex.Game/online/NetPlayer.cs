/*
 * Holds one player's identity, rank and game counts in memory; the id is set only at construction,
 * while the Update overloads overwrite the other fields in place without checking them.
 */
namespace Torvex.Game.Online;

/// <summary>A player's online profile; the win and loss counts belong to a two-player mode the game does not have yet.</summary>
public sealed class NetPlayer
{
    int _id;
    string _name;
    string _faceboock;
    int _totWins;
    int _totLoses;
    int _totGames;
    /// <summary>
    /// Stays -1 until the four-argument constructor or an Update supplies a rank.
    /// </summary>
    int _rank = -1;

    public NetPlayer(int id, string name, string faceboock)
    {
        _id = id;
        _name = name;
        _faceboock = faceboock;
    }

    public NetPlayer(int id, string name, string faceboock, int rank) : this(id, name, faceboock) { _rank = rank; }

    public void Update(string name, string faceboock, int rank)
    {
        _name = name;
        _faceboock = faceboock;
        _rank = rank;
    }

    /// <summary>
    /// Leaves totGames as it was, so it need not equal wins plus losses. Rank comes first here but
    /// last in the six-argument overload, and swapped ints still compile.
    /// </summary>
    public void Update(int rank, int totWins, int totLoses)
    {
        _rank = rank;
        _totWins = totWins;
        _totLoses = totLoses;
    }

    public void Update(string name, string faceboock, int totWins, int totLoses, int totGames, int rank)
    {
        _name = name;
        _faceboock = faceboock;
        _totWins = totWins;
        _totLoses = totLoses;
        _totGames = totGames;
        _rank = rank;
    }

    public int id => _id;
    public string name => _name;
    public string faceboock => _faceboock;
    public int totWins => _totWins;
    public int totLoses => _totLoses;
    public int totGames => _totGames;
    public int rank => _rank;
}
