/*
 * Splits text at line feeds and, when wrapping, packs words greedily into lines up to the maximum
 * width. Lines calls FittingPrefix to cut a word too wide for a line of its own, and Widest then
 * measures the finished lines. Widths come from the caller's measure function, so both calls need
 * the same one and font size to agree.
 */
namespace Marksman.Engine;

/// <summary>Breaks text into lines with a width measure; line feeds always break.</summary>
internal static class TextLayout
{
    public static List<string> Lines(string text, float fontSize, float maxWidth, bool wrap, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (!wrap || measure(paragraph, fontSize) <= maxWidth) { lines.Add(paragraph); continue; }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate, fontSize) <= maxWidth) { line = candidate; continue; }
                // The space at a break is dropped: with room for five equally wide characters, "ab
                // cd ef" gives "ab cd" and "ef".
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word wider than the whole line is cut where it stops fitting.
                while (line.Length > 1 && measure(line, fontSize) > maxWidth)
                {
                    int n = FittingPrefix(line, fontSize, maxWidth, measure);
                    lines.Add(line[..n]);
                    line = line[n..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    static int FittingPrefix(string s, float fontSize, float maxWidth, Func<string, float, float> measure)
    {
        // Starts at one character even if that is too wide, so each cut shortens the caller's line
        // and its loop ends.
        int n = 1;
        while (n < s.Length && measure(s[..(n + 1)], fontSize) <= maxWidth) n++;
        // Keeps a surrogate pair whole: the cut moves back before it, or past it when the pair
        // comes first.
        if (n < s.Length && char.IsHighSurrogate(s[n - 1])) n = n > 1 ? n - 1 : n + 1;
        return n;
    }

    public static float Widest(List<string> lines, float fontSize, Func<string, float, float> measure)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, measure(l, fontSize));
        return w;
    }
}
