using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Overcity.Game.Social.Net;

namespace Overcity.Game.Social.Sharing;

/// <summary>
/// OAuth 1.0a request signing with HMAC-SHA1: the signature base string from the method, the address
/// without query and every parameter (query, form body, oauth_*), sorted by encoded name then value,
/// signed with "consumer secret&amp;token secret". Neither the base string nor the key is ever logged.
/// </summary>
public static class OAuth1
{
    public static string Escape(string s) => FormEncoding.Escape(s);

    /// <summary>"scheme://host[:port]/path" in lower case scheme and host, the default port left out.</summary>
    public static string BaseUri(Uri uri)
    {
        var b = new StringBuilder();
        b.Append(uri.Scheme.ToLowerInvariant()).Append("://").Append(uri.Host.ToLowerInvariant());
        if (!uri.IsDefaultPort) b.Append(':').Append(uri.Port.ToString(CultureInfo.InvariantCulture));
        b.Append(uri.AbsolutePath);
        return b.ToString();
    }

    public static string BaseString(string method, Uri uri, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var pairs = parameters.Where(p => p.Key != "oauth_signature")
            .Select(p => (Name: Escape(p.Key), Value: Escape(p.Value)))
            .OrderBy(p => p.Name, StringComparer.Ordinal).ThenBy(p => p.Value, StringComparer.Ordinal)
            .Select(p => p.Name + "=" + p.Value);
        return method.ToUpperInvariant() + "&" + Escape(BaseUri(uri)) + "&" + Escape(string.Join("&", pairs));
    }

    public static string Sign(string baseString, string consumerSecret, string tokenSecret)
    {
        var key = Encoding.ASCII.GetBytes(Escape(consumerSecret) + "&" + Escape(tokenSecret));
        return Convert.ToBase64String(HMACSHA1.HashData(key, Encoding.ASCII.GetBytes(baseString)));
    }

    /// <summary>The oauth_* parameters of a request, signature included.</summary>
    public static List<KeyValuePair<string, string>> Parameters(string method, Uri uri, IEnumerable<KeyValuePair<string, string>> form,
        string consumerKey, string consumerSecret, string token, string tokenSecret, string nonce, long timestamp, IEnumerable<KeyValuePair<string, string>>? extraOauth = null)
    {
        var oauth = new List<KeyValuePair<string, string>>
        {
            new("oauth_consumer_key", consumerKey),
            new("oauth_nonce", nonce),
            new("oauth_signature_method", "HMAC-SHA1"),
            new("oauth_timestamp", timestamp.ToString(CultureInfo.InvariantCulture)),
            new("oauth_version", "1.0"),
        };
        if (token.Length > 0) oauth.Add(new("oauth_token", token));
        if (extraOauth is not null) oauth.AddRange(extraOauth);
        var all = oauth.Concat(form).Concat(FormEncoding.Decode(uri.Query));
        oauth.Add(new("oauth_signature", Sign(BaseString(method, uri, all), consumerSecret, tokenSecret)));
        return oauth;
    }

    /// <summary>The Authorization header's value for the given oauth_* parameters.</summary>
    public static string Header(IEnumerable<KeyValuePair<string, string>> oauth) =>
        "OAuth " + string.Join(", ", oauth.Select(p => Escape(p.Key) + "=\"" + Escape(p.Value) + "\""));

    /// <summary>The pairs of an Authorization header ("OAuth a=\"b\", …"), values decoded.</summary>
    public static List<KeyValuePair<string, string>> ParseHeader(string header)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (!header.StartsWith("OAuth ", StringComparison.Ordinal)) return list;
        foreach (var part in header[6..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            var v = part[(eq + 1)..].Trim('"');
            try { list.Add(new(Uri.UnescapeDataString(part[..eq]), Uri.UnescapeDataString(v))); }
            catch (UriFormatException) { }
        }
        return list;
    }

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
}
