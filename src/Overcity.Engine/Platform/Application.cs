using Overcity.Engine.Core;
using System.Globalization;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Platform;

/// <summary>The local wall clock, behind an interface so tests and replays control it.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public DateTime UtcNow => Now.ToUniversalTime();
    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>Application services: quitting, the system language, the local clock, opening addresses.</summary>
public static class Application
{
    static Application() => RunReset.Register(nameof(Application), static () => { ResetQuit(); IsNetworkReachable = true; });

    /// <summary>Set by the host when the player asked to leave (window closed, quit chosen).</summary>
    /// <remarks>Also set from a signal handler's thread, so it is read fresh every frame.</remarks>
    public static bool QuitRequested
    {
        get => Volatile.Read(ref quitRequested);
        private set => Volatile.Write(ref quitRequested, value);
    }

    private static bool quitRequested;

    /// <summary>Developer shortcuts act only when the host was started with --dev.</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>True when the game runs without a window, renderer or sound device.</summary>
    public static bool IsHeadless { get; set; } = true;

    public static IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>How the host opens an address in the browser; null where it cannot.</summary>
    public static Action<Uri>? UrlOpener { get; set; }

    /// <summary>Whether the network can be reached; the desktop build assumes it can unless told otherwise.</summary>
    public static bool IsNetworkReachable { get; set; } = true;

    public static void Quit()
    {
        if (!QuitRequested) Log.Info("[Application] Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Clears the quit request (a new run in the same process, tests).</summary>
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"[Application] Refused to open \"{address}\": not a web address.");
            return false;
        }
        if (UrlOpener is null)
        {
            Log.Info($"[Application] Would open {uri} (no browser in this host).");
            return false;
        }
        UrlOpener(uri);
        return true;
    }

    /// <summary>
    /// The English name of the system's language ("English", "Russian", "Chinese", ...), from the
    /// process culture, which follows LANG/LC_ALL on Linux.
    /// </summary>
    public static string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && neutral.Parent != CultureInfo.InvariantCulture && !Equals(neutral.Parent, neutral))
            neutral = neutral.Parent;
        if (neutral.Equals(CultureInfo.InvariantCulture)) return "English";
        var name = neutral.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }
}
