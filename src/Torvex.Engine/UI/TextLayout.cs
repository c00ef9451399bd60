namespace Torvex.Engine.UI;

/// <summary>The lines and size a block of text is drawn at inside a box.</summary>
public readonly record struct TextBlock(float Size, IReadOnlyList<string> Lines, float LineHeight)
{
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineHeight + Size;
}

/// <summary>
/// Line breaking and shrink-to-fit, independent of any font: the caller measures a line's width
/// at a size. Kept apart from drawing so it can be checked on its own.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.18f;
    const float MinSize = 6f;

    /// <summary>Breaks at spaces to stay within <paramref name="maxWidth"/>; a word wider than the
    /// line is cut between letters. Explicit line breaks are kept. A paragraph does not end on a
    /// word alone when the line before can spare one ("… solve" / "it." reads as a stray word).</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            int first = lines.Count;
            bool cut = false;
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (width(candidate) <= maxWidth || candidate.Length == 0) { line = candidate; continue; }
                if (line.Length > 0) { lines.Add(line); line = ""; }
                int before = lines.Count;
                line = CutToFit(word, maxWidth, width, lines);
                cut |= lines.Count > before;
            }
            if (!cut && lines.Count > first && !line.Contains(' ') && line.Length > 0 && TakeWordDown(lines[^1], line, maxWidth, width) is var (kept, last))
            {
                lines[^1] = kept;
                line = last;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The line before a lone last word with its own last word moved down beside it, when that
    /// fits and leaves the line before at least two words; none otherwise.
    /// </summary>
    static (string kept, string last)? TakeWordDown(string previous, string lone, float maxWidth, Func<string, float> width)
    {
        int space = previous.LastIndexOf(' ');
        if (space <= 0 || previous.LastIndexOf(' ', space - 1) < 0) return null;
        var last = previous[(space + 1)..] + " " + lone;
        return width(last) <= maxWidth ? (previous[..space], last) : null;
    }

    /// <summary>
    /// Cuts a word wider than the line between letters, adding each full piece to
    /// <paramref name="lines"/>, and returns what is left for the line that goes on. The letters are
    /// found once and every piece is measured only up to the width it overflows at, so a word of a
    /// million letters costs its length, not its length squared.
    /// </summary>
    static string CutToFit(string word, float maxWidth, Func<string, float> width, List<string> lines)
    {
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(word);
        int Pos(int letter) => letter < starts.Length ? starts[letter] : word.Length;
        int from = 0; // the piece's first letter
        while (true)
        {
            // At least one letter per piece, then as many more as fit.
            int end = from + 1;
            while (end < starts.Length && width(word[Pos(from)..Pos(end + 1)]) <= maxWidth) end++;
            if (end >= starts.Length) return word[Pos(from)..];
            lines.Add(word[Pos(from)..Pos(end)]);
            from = end;
        }
    }

    /// <summary>Lays text out in a box: wrapped or as written, and, when asked, shrunk until it fits.</summary>
    public static TextBlock Fit(string text, float boxWidth, float boxHeight, float size, bool wrap, bool shrinkToFit,
        Func<string, float, float> measure)
    {
        size = MathF.Max(size, 1f);
        while (true)
        {
            float s = size;
            var lines = wrap ? Wrap(text, boxWidth, line => measure(line, s)) : text.Replace("\r\n", "\n").Split('\n').ToList();
            var block = new TextBlock(size, lines, size * LineSpacing);
            if (!shrinkToFit || size <= MinSize || Fits(block, boxWidth, boxHeight, measure)) return block;
            size = MathF.Max(MinSize, size * 0.92f);
        }
    }

    static bool Fits(TextBlock block, float w, float h, Func<string, float, float> measure)
    {
        if (block.Height > h + 0.5f) return false;
        foreach (var line in block.Lines) if (measure(line, block.Size) > w + 0.5f) return false;
        return true;
    }
}
