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

    /// <summary>
    /// The one way the game opens an address: only an absolute http or https address with a host, no user
    /// name or password in it, no spaces or control characters, at most 2048 characters; anything else is
    /// refused with a log line. The host starts the browser without a shell. Log lines show the address
    /// without its query and fragment, which may carry a token.
    /// </summary>
    public static bool OpenUrl(string? address)
    {
        if (!TryWebAddress(address, out var uri, out var why))
        {
            Log.Warning($"[Application] Refused to open an address: {why}.");
            return false;
        }
        if (UrlOpener is null)
        {
            Log.Info($"[Application] Would open {Describe(uri)} (no browser in this host).");
            return false;
        }
        UrlOpener(uri);
        return true;
    }

    /// <summary>Whether <paramref name="address"/> is a web address the game may open (see <see cref="OpenUrl"/>).</summary>
    public static bool TryWebAddress(string? address, out Uri uri, out string why)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { why = "it is empty"; return false; }
        if (address.Length > 2048) { why = "it is longer than 2048 characters"; return false; }
        foreach (var c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "it holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        { why = "it is not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) { why = "it is not an http or https address"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { why = "it names no host"; return false; }
        if (parsed.UserInfo.Length > 0) { why = "it carries a user name or password"; return false; }
        uri = parsed;
        why = "";
        return true;
    }

    /// <summary>The address as logs may show it: scheme, host, port and path, without query or fragment.</summary>
    public static string Describe(Uri uri) => LogText.Value(uri.GetLeftPart(UriPartial.Path));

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
