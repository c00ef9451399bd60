/*
 * Checks each level that is not a challenge in two stages: first its stored files are read and
 * parsed, then its script is replayed on a fresh CaseRig. Problems go to a callback instead of
 * stopping the run, so one pass can list faults from many levels. A level whose files or script
 * cannot be used is skipped, while one that reaches the end of its replay gets a report even if
 * faults were found on the way.
 */
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tutorial;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>One tutorial's check, for the report.</summary>
sealed record TutorialReport(int Number, string Name, int World, int Cases, int Turns, int Orbits);

/// <summary>
/// Proves every tutorial through the game's own code: the script parses; every language has one
/// non-empty help text per entry; replayed through the real case player from the level's start
/// placement, entry by entry at 1/60 s, every drag entry makes exactly one turn (the turn choice
/// accepts its piece and normal) and the last entry leaves the cube on an accepted placement.
/// </summary>
static class TutorialChecker
{
    /// <summary>
    /// The read callback returns null for a missing file. A replay whose turn or orbit does not end
    /// makes the rig throw, which leaves this method rather than reaching fail.
    /// </summary>
    public static List<TutorialReport> Check(IReadOnlyList<LevelSpec> specs, Func<string, string?> read, Action<string> fail)
    {
        var reports = new List<TutorialReport>();
        foreach (var s in specs.Where(s => !s.IsChallenge))
        {
            string name = GameData.GetLevelName(s.Number);
            var scriptText = read(TutorialContent.ScriptFile(name));
            var textsText = read(TutorialContent.TextsFile(name));
            if (scriptText == null || textsText == null)
            {
                fail($"{name}: the tutorial's script or texts are missing");
                continue;
            }
            if (XMLOADER.DeserializeObject(scriptText, typeof(SolutionMoves)) is not SolutionMoves { cubeMove: { Count: > 0 } entries })
            {
                fail($"{name}: the script is no move script with entries");
                continue;
            }
            var texts = TutorialContent.ParseTexts(textsText);
            foreach (var (code, byCase) in texts)
            {
                // Equal counts plus a highest key of Count - 1 show that no entry lacks a text,
                // given non-negative keys: for 3 entries, keys 0, 1, 3 pass the count but fail on
                // 3 against 2. The count is tested first, so Max never runs on an empty set.
                if (byCase.Count != entries.Count || byCase.Keys.Max() != entries.Count - 1)
                    fail($"{name}: {code} has {byCase.Count} help texts for {entries.Count} entries");
                foreach (var (k, text) in byCase)
                    if (string.IsNullOrWhiteSpace(text)) fail($"{name}: {code} {k} is empty");
            }

            var start = read(Builder.StartFile(name));
            var accepted = read(Builder.SolutionsFile(name)) is { } a ? XMLOADER.DeserializeObject(a, typeof(LevelSol)) as LevelSol : null;
            if (start == null || accepted == null)
            {
                fail($"{name}: the level's files are missing");
                continue;
            }
            var rig = new CaseRig(start, scriptText, accepted);
            rig.Start(entries.Count);
            int turns = 0, orbits = 0;
            for (int k = 0; k < entries.Count; k++)
            {
                // Start has already played entry 0, so for k = 0 nothing changes after this
                // reading, and a drag there is reported as not making its turn.
                int before = rig.Player.TurnHistory.Count;
                if (k > 0)
                {
                    // Asked before Play, since the answer depends on the view and placement the
                    // entry starts from.
                    if (entries[k] is CubeMove { pressCubeId: >= 0 } m && rig.Player.TurnOf(m) == null)
                        fail($"{name}: entry {k} presses a side the turn choice does not take from this view");
                    rig.Play(k);
                }
                switch (entries[k])
                {
                    case CubeMove { pressCubeId: >= 0 }:
                        turns++;
                        if (rig.Player.TurnHistory.Count != before + 1) fail($"{name}: entry {k} did not make exactly one turn");
                        break;
                    // Reached only by a negative pressCubeId, a pause that must leave the turn
                    // history unchanged.
                    case CubeMove:
                        if (rig.Player.TurnHistory.Count != before) fail($"{name}: pause entry {k} moved the cube");
                        break;
                    case CamMove:
                        orbits++;
                        break;
                    default:
                        fail($"{name}: entry {k} is neither a drag nor an orbit");
                        break;
                }
            }
            foreach (var e in rig.Host.Log.Errors) fail($"{name}: the replay logged \"{e}\"");
            if (!rig.Player.TestWin()) fail($"{name}: the replayed tutorial does not end on an accepted placement");
            reports.Add(new TutorialReport(s.Number, name, GameData.GetWorldNum(s.Number), entries.Count, turns, orbits));
        }
        return reports;
    }
}
