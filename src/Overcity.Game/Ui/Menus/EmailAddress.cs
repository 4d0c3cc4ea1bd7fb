using System.Globalization;
using System.Text.RegularExpressions;

namespace Overcity.Game.Ui.Menus;

/// <summary>
/// Whether a typed e-mail address looks deliverable: an internationalised domain is turned into its
/// ASCII form first, then the whole address must match a plain or quoted local part, the at sign and a
/// domain of labels (or an IPv4 address in brackets). A check that runs too long counts as invalid.
/// </summary>
public static class EmailAddress
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    private const string LetterOrDigit = @"[\p{L}\p{Nd}]";
    private const string Quoted = "\"(?:.+?)(?<!\\\\)\"";
    private const string Plain = LetterOrDigit + @"(?:[\p{L}\p{Nd}_\-!#$%&'*+/=?^`{}|~]|\.(?!\.))*(?<=" + LetterOrDigit + ")";
    private const string Address = @"\[\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\]";
    private const string Labels = @"(?:[a-z0-9][a-z0-9_\-]*\.)+[a-z0-9][a-z0-9\-]{0,22}[a-z0-9]";

    private static readonly Regex Pattern = new(
        "^(?:" + Quoted + "|" + Plain + ")@(?:" + Address + "|" + Labels + ")$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeout);

    private static readonly IdnMapping Idn = new();

    public static bool IsValid(string? text) => IsValid(text, Pattern);

    /// <summary>The same check with another compiled pattern (its timeout decides what "too long" is).</summary>
    internal static bool IsValid(string? text, Regex pattern)
    {
        if (string.IsNullOrEmpty(text)) return false;
        int at = text.IndexOf('@');
        if (at < 0) return false;
        string domain = text[(at + 1)..];
        string ascii;
        try { ascii = domain.Length == 0 ? "" : Idn.GetAscii(domain); }
        catch (ArgumentException) { return false; }
        try { return pattern.IsMatch(text[..(at + 1)] + ascii); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>The full pattern, for tests that shorten its timeout.</summary>
    internal static string PatternText => Pattern.ToString();
}
