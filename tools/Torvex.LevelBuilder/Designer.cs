/*
 * Find draws random turn sequences from a seeded generator until Proof.Shortest accepts one, and
 * Notation writes the sequence as text. That text is both what gets searched and what is returned.
 */
using Torvex.Game.Cubes;
using System.Text;
using Torvex.Engine.Services;

namespace Torvex.LevelBuilder;

/// <summary>
/// Finds scrambles for the table's "?" entries: random quarter turns, kept only when the search
/// proves that nothing shorter solves them. Seeded by the level number, so a run is repeatable.
/// </summary>
static class Designer
{
    public static string Letter(QuarterTurn m) => CubeNotation.Of(m).ToString();

    /// <summary>Quarter turns written as notation, doubling repeated turns into "2".</summary>
    public static string Notation(IReadOnlyList<QuarterTurn> moves)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < moves.Count; i++)
        {
            if (sb.Length > 0) sb.Append(' ');
            // Equal neighbours merge in pairs. A half turn is the same either way, so the prime is
            // dropped before the "2".
            if (i + 1 < moves.Count && moves[i + 1] == moves[i]) { sb.Append(Letter(moves[i]).TrimEnd('\'')).Append('2'); i++; }
            else sb.Append(Letter(moves[i]));
        }
        return sb.ToString();
    }

    public static string Find(LevelSpec s, string hint, int k, int proofLimit)
    {
        // Level 12, scramble 1 seeds with 12008. Changing this formula, or the number of draws
        // below, changes every scramble found.
        var rnd = new SeededRandom((ulong)(s.Number * 1000 + k * 7 + 1));
        var pool = hint switch
        {
            "?s" => QuarterTurn.All.Where(m => m.Layer == 0).ToArray(),
            "?f" => QuarterTurn.All.Where(m => m.Layer != 0).ToArray(),
            _ => QuarterTurn.All,
        };
        for (int attempt = 0; attempt < 20000; attempt++)
        {
            var seq = new List<QuarterTurn>();
            int length = s.Depth - (s.Goal == "plus" ? Proof.Quarter(Builder.PlusPattern).Length : 0);
            while (seq.Count < length)
            {
                var m = pool[rnd.Range(0, pool.Length)];
                if (seq.Count > 0)
                {
                    var last = seq[^1];
                    if (m == last.Inverse) continue;
                    // Turns of parallel layers commute, so only ascending order is kept: layer −1
                    // then 1 passes, 1 then −1 is redrawn.
                    if (m.Axis == last.Axis && m.Layer < last.Layer) continue;
                    // Three equal quarter turns equal one the other way, so a third is redrawn.
                    if (seq.Count > 1 && m == last && seq[^2] == m) continue;
                }
                seq.Add(m);
            }
            var text = Notation(seq);
            int limit = Math.Min(proofLimit, s.Depth);
            int shortest = Proof.Shortest(s, text, limit, out _);
            // With a proof limit of 6, depth 5 needs a shortest solution of exactly 5, while depth
            // 9 only needs none found within 6.
            if (s.Depth <= proofLimit ? shortest == s.Depth : shortest < 0) return text;
        }
        throw new InvalidOperationException($"level {s.Number}: no scramble of {s.Depth} found");
    }
}
