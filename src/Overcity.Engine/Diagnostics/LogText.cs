namespace Overcity.Engine.Diagnostics;

/// <summary>Helpers that put outside text (exception messages, file contents, keys) into a log line.</summary>
public static class LogText
{
    /// <summary>
    /// An exception's message as a clause in the middle of a sentence: without its closing full stop,
    /// so "…: {reason}. Carrying on." reads with one stop.
    /// </summary>
    public static string Reason(Exception e) => Reason(e.Message);

    public static string Reason(string message)
    {
        var text = message.TrimEnd();
        while (text.EndsWith('.') && !text.EndsWith("...", StringComparison.Ordinal)) text = text[..^1];
        return text;
    }

    /// <summary>
    /// Outside text (a key, a line of a file) made safe for one log line: control characters are
    /// written as escapes, so a value holding a line break cannot forge a line of its own.
    /// </summary>
    public static string Value(string? text)
    {
        if (text is null) return "";
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var escaped = new System.Text.StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { escaped.Append(c); continue; }
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return escaped.ToString();
    }
}
