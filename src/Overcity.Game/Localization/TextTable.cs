namespace Overcity.Game.Localization;

/// <summary>
/// Reads the text table: one entry a line, cells split by '|', the key first and one cell per language.
/// The first line is a header. Only line feeds end a line, so a carriage return stays in the last cell.
/// </summary>
public static class TextTable
{
    public const char LineSeparator = '\n';
    public const char CellSeparator = '|';

    /// <summary>Fills <paramref name="into"/> with key to text for one column; the first of duplicate keys wins.</summary>
    public static void Read(string text, int column, OrderedDictionary<string, string> into)
    {
        int lineStart = 0;
        bool header = true;
        while (lineStart <= text.Length)
        {
            int lineEnd = text.IndexOf(LineSeparator, lineStart);
            if (lineEnd < 0) lineEnd = text.Length;
            if (!header) ReadLine(text.AsSpan(lineStart, lineEnd - lineStart), column, into);
            header = false;
            lineStart = lineEnd + 1;
        }
    }

    private static void ReadLine(ReadOnlySpan<char> line, int column, OrderedDictionary<string, string> into)
    {
        int keyEnd = line.IndexOf(CellSeparator);
        if (keyEnd < 0) return; // fewer than two cells
        var key = line[..keyEnd];
        // Walk to the wanted cell; a line without that cell is skipped.
        var rest = line[(keyEnd + 1)..];
        for (int cell = 1; cell < column; cell++)
        {
            int next = rest.IndexOf(CellSeparator);
            if (next < 0) return;
            rest = rest[(next + 1)..];
        }
        int end = rest.IndexOf(CellSeparator);
        var value = end < 0 ? rest : rest[..end];
        var keyText = key.ToString();
        if (!into.ContainsKey(keyText)) into.Add(keyText, value.ToString());
    }
}
