/*
 * Talks to the posting service with signed OAuth 1.0a form posts. Linking an account takes three
 * steps in order: GetRequestToken, the page from AuthorizationPage where the user gets a PIN, then
 * GetAccessToken with that PIN. The resulting account is what PostTweet needs. These calls share
 * Signed, which builds the address, signs the form and sends it, and each caller turns the answer
 * into a success flag. Nothing is kept between calls, so the caller holds the tokens.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Game.Social.Net;

namespace Overcity.Game.Social.Sharing;

/// <summary>The account a post goes out with.</summary>
public sealed record AccessTokenResponse(string UserId, string ScreenName, string Token, string TokenSecret);

/// <summary>The token of an authorisation that waits for its PIN.</summary>
public sealed record RequestTokenResponse(string Token, string TokenSecret);

/// <summary>The posting service's OAuth 1.0a client: request and access tokens, the authorisation page, posting a status.</summary>
public interface ITwitterClient
{
    /// <summary>
    /// The record passed to done is null exactly when the flag is false; the same holds for
    /// GetAccessToken.
    /// </summary>
    void GetRequestToken(string consumerKey, string consumerSecret, Action<bool, RequestTokenResponse?> done);
    Uri? AuthorizationPage(RequestTokenResponse request);
    void GetAccessToken(string consumerKey, string consumerSecret, RequestTokenResponse request, string pin, Action<bool, AccessTokenResponse?> done);
    void PostTweet(string text, string consumerKey, string consumerSecret, AccessTokenResponse account, Action<bool> done);
}

/// <summary>The client on <see cref="HttpClient"/> against a configurable base address; answers come on the main loop.</summary>
public sealed class TwitterClient(string baseAddress) : ITwitterClient
{
    /// <summary>
    /// A call is given up after 8 seconds, and an answer may have at most 64 * 1024 = 65,536 bytes.
    /// </summary>
    private readonly WebCall web = new() { Timeout = TimeSpan.FromSeconds(8), MaxBytes = 64 * 1024 };

    /// <summary>The clock of the signatures (seconds since 1970); tests fix it.</summary>
    public Func<long> Timestamp { get; init; } = () => new DateTimeOffset(Engine.Platform.Application.Clock.UtcNow).ToUnixTimeSeconds();

    /// <summary>
    /// Trimming first means a base address with or without a final slash yields one slash before
    /// the path. Text that does not parse, or a scheme other than http and https, gives null.
    /// </summary>
    private Uri? Address(string path) =>
        Uri.TryCreate(baseAddress.TrimEnd('/') + "/" + path, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u : null;

    private void Signed(string path, List<KeyValuePair<string, string>> form, string key, string secret, string token, string tokenSecret,
        IEnumerable<KeyValuePair<string, string>>? extra, Action<WebAnswer> done)
    {
        var inbox = Engine.Core.MainLoopInbox.Of(Engine.Core.World.Current);
        var uri = Address(path);
        // The failure is posted to the inbox instead of calling done here, so the caller's code
        // after the call runs before its callback, just as with a real answer.
        if (uri is null) { inbox.Post(() => done(WebAnswer.Failed("the posting address is not valid"))); return; }
        // The signature covers the form fields, so the same list must go unchanged into PostForm
        // below. The extra pairs are signed and passed on through the header's parameters, not in
        // the body.
        var oauth = OAuth1.Parameters("POST", uri, form, key, secret, token, tokenSecret, OAuth1.NewNonce(), Timestamp(), extra);
        web.Send(WebCall.PostForm(uri, form, OAuth1.Header(oauth)), done);
    }

    /// <summary>
    /// No token exists yet, so both token values are empty. The callback "oob" asks for the PIN
    /// flow, in which the user copies a code instead of being redirected to an address.
    /// </summary>
    public void GetRequestToken(string consumerKey, string consumerSecret, Action<bool, RequestTokenResponse?> done) =>
        Signed("oauth/request_token", [], consumerKey, consumerSecret, "", "", [new("oauth_callback", "oob")], answer =>
        {
            // A failed answer becomes an empty list, so both lookups give "" and done receives
            // false and null without a separate error path.
            var pairs = answer.Ok ? FormEncoding.Decode(answer.Text) : [];
            var t = Value(pairs, "oauth_token");
            var s = Value(pairs, "oauth_token_secret");
            done(t.Length > 0 && s.Length > 0, t.Length > 0 && s.Length > 0 ? new RequestTokenResponse(t, s) : null);
        });

    public Uri? AuthorizationPage(RequestTokenResponse request) => Address("oauth/authorize?oauth_token=" + FormEncoding.Escape(request.Token));

    public void GetAccessToken(string consumerKey, string consumerSecret, RequestTokenResponse request, string pin, Action<bool, AccessTokenResponse?> done) =>
        Signed("oauth/access_token", [], consumerKey, consumerSecret, request.Token, request.TokenSecret, [new("oauth_verifier", pin)], answer =>
        {
            var pairs = answer.Ok ? FormEncoding.Decode(answer.Text) : [];
            var r = new AccessTokenResponse(Value(pairs, "user_id"), Value(pairs, "screen_name"), Value(pairs, "oauth_token"), Value(pairs, "oauth_token_secret"));
            // Only the token pair decides success; the user id and screen name may come back empty
            // in an accepted result.
            bool ok = r.Token.Length > 0 && r.TokenSecret.Length > 0;
            done(ok, ok ? r : null);
        });

    public void PostTweet(string text, string consumerKey, string consumerSecret, AccessTokenResponse account, Action<bool> done)
    {
        // All four values are needed for signing, so an incomplete set is refused before any
        // network use. The refusal also goes through the inbox, which keeps done from running
        // inside this call.
        if (consumerKey.Length == 0 || consumerSecret.Length == 0 || account.Token.Length == 0 || account.TokenSecret.Length == 0)
        {
            Log.Warning("[Sharing] Not posted: posting is not set up (no application key or no linked account).");
            Engine.Core.MainLoopInbox.Of(Engine.Core.World.Current).Post(() => done(false));
            return;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Signed("1.1/statuses/update.json", [new("status", text)], consumerKey, consumerSecret, account.Token, account.TokenSecret, null, answer =>
        {
            // Distinguishes a service that answered with an error status from one that was not
            // reached, where the problem text is logged instead.
            if (!answer.Ok) Log.Warning($"[Sharing] Not posted: {(answer.Reached ? $"the service answered {answer.Status}" : answer.Problem)} (answered in {clock.Elapsed.TotalSeconds:0.0} s).");
            done(answer.Ok);
        });
    }

    /// <summary>
    /// Takes the first pair on duplicates. When none matches, FirstOrDefault returns a default pair
    /// whose Value is null, which becomes "".
    /// </summary>
    private static string Value(List<KeyValuePair<string, string>> pairs, string name) => pairs.FirstOrDefault(p => p.Key == name).Value ?? "";
}
