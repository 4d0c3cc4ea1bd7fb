namespace Overcity.Engine.Platform;

/// <summary>
/// Checks a screenshot's path before a run starts, so a picture that cannot be written is reported at
/// once instead of after the frames have been played.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/>; otherwise one sentence saying why not.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The screenshot path \"{Diagnostics.LogText.Value(path)}\" is not a usable path.";
        }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"The screenshot \"{Diagnostics.LogText.Value(path)}\" must be a .png file.";
        if (Directory.Exists(full))
            return $"The screenshot \"{Diagnostics.LogText.Value(path)}\" cannot be written: that path is a folder.";

        var folder = Path.GetDirectoryName(full);
        for (var up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"The screenshot \"{Diagnostics.LogText.Value(path)}\" cannot be written: a file is in the way of its folder \"{Diagnostics.LogText.Value(up)}\".";
        }

        // Try the file itself without leaving anything behind: an existing file is opened, not truncated.
        var existed = File.Exists(full);
        string? createdFolder = null;
        try
        {
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                createdFolder = TopMissing(folder);
                Directory.CreateDirectory(folder);
            }
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot \"{Diagnostics.LogText.Value(path)}\" cannot be written: {Diagnostics.LogText.Reason(e)}.";
        }
        finally
        {
            if (createdFolder is not null)
                try { Directory.Delete(createdFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string TopMissing(string folder)
    {
        var top = folder;
        for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up) && !Directory.Exists(up); up = Path.GetDirectoryName(up))
            top = up;
        return top;
    }
}
