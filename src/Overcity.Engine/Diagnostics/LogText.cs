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
}
