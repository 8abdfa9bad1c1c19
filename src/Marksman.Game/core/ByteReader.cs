using System.Text;

namespace Marksman.Game;

/// <summary>
/// Reads the text tables the game ships: comma-separated rows (a cell in double quotes may hold
/// commas and line breaks, two double quotes stand for one, the two characters \n stand for a
/// line break) and key = value lines.
/// </summary>
public sealed class ByteReader
{
    readonly string text;
    int pos;

    public ByteReader(byte[] bytes) : this(Encoding.UTF8.GetString(bytes)) { }

    public ByteReader(string text)
    {
        // Rows end at a line feed; a carriage return before it is dropped.
        text = text.Replace("\r\n", "\n");
        this.text = text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public bool canRead => pos < text.Length;

    /// <summary>
    /// The cells of the next row, skipping empty lines; null at the end of the text. A quoted cell
    /// left open at the end of the text throws <see cref="FormatException"/>: the table is damaged.
    /// </summary>
    public List<string>? ReadCSV()
    {
        while (pos < text.Length && text[pos] == '\n') pos++;
        if (pos >= text.Length) return null;

        var cells = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false;
        bool atCellStart = true;
        int rowStart = pos;
        while (true)
        {
            if (pos >= text.Length)
            {
                if (quoted) throw new FormatException($"A quoted cell that starts on the row at character {rowStart} is never closed.");
                break;
            }
            char c = text[pos++];
            if (quoted)
            {
                if (c != '"') { cell.Append(c); continue; }
                if (pos < text.Length && text[pos] == '"') { cell.Append('"'); pos++; continue; }
                quoted = false;
                continue;
            }
            if (c == '\n') break;
            if (c == ',')
            {
                cells.Add(Unescape(cell));
                cell.Clear();
                atCellStart = true;
                continue;
            }
            if (c == '"' && atCellStart) { quoted = true; atCellStart = false; continue; }
            atCellStart = false;
            cell.Append(c);
        }
        cells.Add(Unescape(cell));
        return cells;
    }

    /// <summary>
    /// key = value lines: "//" lines are comments, each line splits at its first "=", both parts
    /// trimmed; lines without both parts are left out.
    /// </summary>
    public Dictionary<string, string> ReadDictionary()
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        while (pos < text.Length)
        {
            int end = text.IndexOf('\n', pos);
            if (end < 0) end = text.Length;
            var line = text[pos..end];
            pos = end + 1;
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (key.Length == 0 || value.Length == 0) continue;
            dict[key] = value.Replace("\\n", "\n");
        }
        return dict;
    }

    static string Unescape(StringBuilder cell) => cell.ToString().Replace("\\n", "\n");
}
