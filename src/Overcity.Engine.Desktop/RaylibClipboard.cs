using Overcity.Engine.Platform;
using Raylib_cs;

namespace Overcity.Engine.Desktop;

/// <summary>The operating system's clipboard through the window layer; usable only while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        if (!Raylib.IsWindowReady()) return null;
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return;
        // The native side takes a C string: a NUL would cut the copy short.
        Raylib.SetClipboardText(text.Replace('\0', ' '));
    }
}
