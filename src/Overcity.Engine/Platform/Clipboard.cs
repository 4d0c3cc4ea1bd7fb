namespace Overcity.Engine.Platform;

/// <summary>The system clipboard's text, behind an interface so headless runs and tests keep their own.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in the process: the default without a window, and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string value) => text = value;
}

/// <summary>The clipboard the interface copies to and pastes from; the desktop host installs the system one.</summary>
public static class Clipboard
{
    private static IClipboard current = new MemoryClipboard();

    public static IClipboard Current
    {
        get => current;
        set => current = value ?? new MemoryClipboard();
    }

    /// <summary>The clipboard's text; a failing system clipboard counts as empty, never as a crash.</summary>
    public static string? GetText()
    {
        try { return current.GetText(); }
        catch (Exception e)
        {
            Diagnostics.Log.Warning($"[Clipboard] Reading the clipboard failed ({e.Message}); pasting nothing.");
            return null;
        }
    }

    public static void SetText(string text)
    {
        try { current.SetText(text); }
        catch (Exception e) { Diagnostics.Log.Warning($"[Clipboard] Writing the clipboard failed ({e.Message})."); }
    }
}
