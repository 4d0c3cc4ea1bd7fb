using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Sharing;

/// <summary>
/// Backslash saves what the screen shows into the data folder's "screenshots" folder as
/// "Screenshot_N.png", N the next free number (nothing is overwritten), at <see cref="supersize"/> times
/// the window's size but never beyond what the graphics card can hold. Scaling, encoding and writing run
/// off the main loop; the file is read back before "Screenshot saved" is said, and a failure says so.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    public const Key ShotKey = Key.Backslash;
    public const string SavedKey = "Screenshot_saved";
    public const string FailedKey = "Screenshot_failed";

    public int supersize = 4;
    public int screenshotIndex;
    /// <summary>Where the pictures go (the data folder's "screenshots" unless set).</summary>
    public string? folder;
    private bool busy;

    /// <summary>Raised on the main loop after each attempt: the file written, or null.</summary>
    public event Action<string?>? Finished;

    public string Folder => folder ?? Path.Combine(UserData.Folder, "screenshots");

    protected override void Update()
    {
        if (Input.GetKeyDown(ShotKey)) Take();
    }

    /// <summary>Takes one screenshot; false when one is already being written or the host has no screen.</summary>
    public bool Take()
    {
        if (busy) return false;
        var inbox = MainLoopInbox.Of(World);
        var me = this;
        busy = ScreenCapture.Request(picture =>
        {
            if (picture is null) { me.Done(null, "the frame could not be read"); return; }
            int scale = Math.Max(1, me.supersize);
            int limit = Math.Max(16, ScreenCapture.MaxTextureSize);
            // The card's texture limit bounds the longer side.
            float fit = MathF.Min(1f, limit / (float)Math.Max(picture.Width * scale, picture.Height * scale));
            int w = Math.Max(1, (int)(picture.Width * scale * fit)), h = Math.Max(1, (int)(picture.Height * scale * fit));
            string dir = me.Folder;
            int start = me.screenshotIndex;
            _ = Task.Run(() =>
            {
                var (path, index, problem) = Write(picture, w, h, dir, start);
                inbox.Post(() =>
                {
                    if (index >= 0) me.screenshotIndex = index + 1;
                    me.Done(path, problem);
                });
            });
        });
        if (!busy) Done(null, "this run has no screen to capture");
        return busy;
    }

    /// <summary>Scales, encodes and writes to the next free "Screenshot_N.png"; reads it back to be sure.</summary>
    public static (string? Path, int Index, string Problem) Write(Picture picture, int width, int height, string folder, int start)
    {
        try
        {
            var scaled = width == picture.Width && height == picture.Height ? picture : PictureFiles.Resize(picture, width, height);
            var png = PictureFiles.EncodePng(scaled);
            Directory.CreateDirectory(folder);
            for (int index = Math.Max(0, start); index < start + 100000; index++)
            {
                var path = Path.Combine(folder, "Screenshot_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
                if (File.Exists(path)) continue;
                try
                {
                    using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        f.Write(png);
                        f.Flush(flushToDisk: true);
                    }
                }
                catch (IOException) when (File.Exists(path)) { continue; } // taken meanwhile: the next number
                var back = File.ReadAllBytes(path);
                if (!back.AsSpan().SequenceEqual(png) || PictureFiles.DecodePng(back, path, out _) is null)
                    return (null, index, "the written file does not read back");
                return (path, index, "");
            }
            return (null, -1, "no free file name");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException or ArgumentException or NotSupportedException)
        {
            return (null, -1, LogText.Reason(e));
        }
    }

    private void Done(string? path, string problem)
    {
        busy = false;
        if (path is not null)
        {
            Log.Info($"[Screenshot] Screenshot saved: {Path.GetFileNameWithoutExtension(path)} ({LogText.Value(path)})");
            Notify(XLocalization.Get(SavedKey) + "\n" + path);
        }
        else
        {
            Log.Warning($"[Screenshot] The screenshot was not saved: {problem}.");
            Notify(XLocalization.Get(FailedKey));
        }
        Finished?.Invoke(path);
    }

    private static void Notify(string text)
    {
        if (Templates.Get(UINotification.TemplateName) is null) return;
        UINotification.ShowNotification(SocialIcons.Camera, text, 3f, true, null, UINotificationParameters.TopSmall);
    }
}
