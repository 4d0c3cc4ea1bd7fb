/*
 * Signs the player in through the system browser, keeps the token, user id and expiry in the
 * protected store, and uses them to send API calls. Login probes the sign-in address,
 * StartBrowserLogin opens the page and waits on a loopback listener, and TradeCode swaps the
 * returned code for a token; the outcome arrives through the events. Call needs that stored token,
 * while Download fetches pictures without it. Both hand their result to the main loop's inbox,
 * which they look up before starting background work.
 */
using System.Globalization;
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Social.Net;
using Overcity.Game.Social.Secrets;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// The network's REST client on <see cref="HttpClient"/>. Sign-in opens the network's page in the system
/// browser and catches the answer on 127.0.0.1 (<see cref="LoopbackRedirect"/>), then trades the code for a
/// token, kept in the protected store. Calls go as form posts to the API's base address with the token in
/// the body, never in an address. No application id, no network or no browser: one line, and the game goes on.
/// </summary>
public sealed class VkRestClient(VkIntegration settings, IProtectedStore store) : IVkClient
{
    /// <summary>
    /// Keys into the protected store, written by TradeCode and deleted by LogOut. Renaming one
    /// would orphan what is already saved under the old key.
    /// </summary>
    public const string TokenName = "vk_access_token";
    public const string UserIdName = "vk_user_id";
    public const string ExpiresName = "vk_token_expires";

    /// <summary>
    /// Shared by the probe, the token trade, API calls and photo downloads, so changing the 8
    /// seconds or the 1 &lt;&lt; 20 = 1,048,576 bytes changes them for photos as well as for
    /// sign-in.
    /// </summary>
    private readonly WebCall web = new() { Timeout = TimeSpan.FromSeconds(8), MaxBytes = 1 << 20 };
    /// <summary>
    /// Held while the browser is out; Login refuses to start again until it is null, so a path that
    /// ends the wait must clear it.
    /// </summary>
    private LoopbackRedirect? pending;

    /// <summary>How long the browser may take to come back.</summary>
    public TimeSpan LoginWait { get; init; } = TimeSpan.FromSeconds(120);

    public event Action? LoggedIn;
    public event Action? NewToken;
    public event Action<string>? LoginFailed;

    /// <summary>
    /// A token saved without a known expiry still counts, because its remaining time is infinite.
    /// </summary>
    public bool IsLoggedIn => store.Get(TokenName).Length > 0 && TokenSecondsLeft > 0;

    /// <summary>
    /// NumberStyles.None accepts digits alone, so a missing, signed or padded value gives 0.
    /// TradeCode stores ids above 0 only, which leaves 0 free to mean "no user".
    /// </summary>
    public long UserId => long.TryParse(store.Get(UserIdName), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0;

    /// <summary>
    /// Counted against the game clock and floored at zero: with an expiry of 1000, a clock at 940
    /// gives 60 and one at 1100 gives 0. No token gives 0 too.
    /// </summary>
    public double TokenSecondsLeft
    {
        get
        {
            if (store.Get(TokenName).Length == 0) return 0;
            // TradeCode saves 0 when the network named no lifetime, so 0 or an unreadable value
            // means "does not expire", not "expired".
            if (!long.TryParse(store.Get(ExpiresName), NumberStyles.None, CultureInfo.InvariantCulture, out long until) || until == 0) return double.PositiveInfinity;
            return Math.Max(0, until - new DateTimeOffset(Application.Clock.UtcNow).ToUnixTimeSeconds());
        }
    }

    public void Login()
    {
        if (pending is not null) return; // the browser is already open for one
        if (settings.AppId.Length == 0 || settings.AppSecret.Length == 0)
        {
            Fail("Logging in is not set up in this build (no application id).");
            return;
        }
        if (!Uri.TryCreate(settings.AuthorizeAddress, UriKind.Absolute, out var authorize))
        {
            Fail("Logging in is not set up in this build (no sign-in address).");
            return;
        }
        // One quick look first, so a game without a network says so in seconds instead of waiting for a browser.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The probe drops the query from the address. It checks Reached, not Ok, so a page that
        // answers with an error status still counts as a working network.
        web.Send(WebCall.Get(new Uri(authorize.GetLeftPart(UriPartial.Path))), probe =>
        {
            if (!probe.Reached) { Fail($"Could not reach the network to log in: {probe.Problem} (answered in {clock.Elapsed.TotalSeconds:0.0} s)."); return; }
            StartBrowserLogin(authorize);
        });
    }

    private void StartBrowserLogin(Uri authorize)
    {
        LoopbackRedirect redirect;
        try { redirect = new LoopbackRedirect("/vk/"); }
        catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException or PlatformNotSupportedException)
        {
            Fail("Could not wait for the browser: " + LogText.Reason(e) + ".");
            return;
        }
        // Set before the browser opens, so that LogOut can dispose the listener during the wait.
        pending = redirect;
        // An authorize address that already has a query is continued with "&", a bare one is
        // opened with "?"; a fixed "?" would break the first kind.
        var page = authorize.AbsoluteUri + (authorize.Query.Length > 0 ? "&" : "?") + FormEncoding.Encode(
        [
            new("client_id", settings.AppId), new("redirect_uri", redirect.RedirectUri.AbsoluteUri), new("display", "page"),
            new("scope", "friends,groups"), new("response_type", "code"), new("state", redirect.State), new("v", settings.ApiVersion),
        ]);
        // Without a browser nobody will come back, so the listener is released and the field
        // cleared, or the next Login would return at once.
        if (!Application.OpenUrl(page))
        {
            redirect.Dispose();
            pending = null;
            Fail("No browser could be opened to log in.");
            return;
        }
        Log.Info("[VK] Waiting for the browser to come back from the sign-in page.");
        redirect.Accept(LoginWait, query =>
        {
            // Cleared before the outcome is judged, so each exit below leaves Login usable again.
            pending = null;
            // A missing "code" yields a default pair whose Value is null, hence the fallback. The
            // null query is tested separately to tell a timeout from a refusal.
            var code = query?.FirstOrDefault(p => p.Key == "code").Value ?? "";
            if (query is null) { Fail("The sign-in was not finished in time."); return; }
            if (code.Length == 0) { Fail("The sign-in was refused."); return; }
            TradeCode(code, redirect.RedirectUri);
        });
    }

    /// <summary>
    /// The redirect address must be the one sent to the sign-in page, since OAuth servers compare
    /// the two before giving out a token.
    /// </summary>
    private void TradeCode(string code, Uri redirect)
    {
        if (!Uri.TryCreate(settings.TokenAddress, UriKind.Absolute, out var tokenAddress)) { Fail("Logging in is not set up in this build (no token address)."); return; }
        web.Send(WebCall.PostForm(tokenAddress,
        [
            new("client_id", settings.AppId), new("client_secret", settings.AppSecret), new("redirect_uri", redirect.AbsoluteUri), new("code", code),
        ]), answer =>
        {
            if (!answer.Reached) { Fail("The sign-in could not be finished: " + answer.Problem + "."); return; }
            try
            {
                using var doc = JsonDocument.Parse(answer.Body, VkAnswer.Options);
                var root = doc.RootElement;
                // A missing field ends here as a refusal, with secrets scrubbed from the logged
                // answer. TryGetInt64 throws on a value that is not a number, such as a quoted id,
                // and the catch below reports that as unreadable.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("access_token", out var t) || t.ValueKind != JsonValueKind.String
                    || !root.TryGetProperty("user_id", out var u) || !u.TryGetInt64(out long uid) || uid <= 0)
                {
                    Fail("The sign-in was refused: " + TokenScrub.Json(answer.Text));
                    return;
                }
                // Turns a lifetime into an absolute Unix time: 86400 received at 1,000,000 is kept
                // as 1,086,400. A missing or non-positive lifetime becomes 0.
                long expires = root.TryGetProperty("expires_in", out var e) && e.TryGetInt64(out long s) && s > 0
                    ? new DateTimeOffset(Application.Clock.UtcNow).ToUnixTimeSeconds() + s : 0;
                // Saved only after all three values have been read, so a bad answer leaves an
                // earlier login as it was.
                store.Set(TokenName, t.GetString() ?? "");
                store.Set(UserIdName, uid.ToString(CultureInfo.InvariantCulture));
                store.Set(ExpiresName, expires.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                Fail("The sign-in answer could not be read.");
                return;
            }
            Log.Info("[VK] Logged in.");
            // Raised after the store is written, so handlers of both events already see the new
            // token; NewToken comes first.
            NewToken?.Invoke();
            LoggedIn?.Invoke();
        });
    }

    private void Fail(string why)
    {
        Log.Warning("[VK] " + why);
        // Always from the main loop's next turn, as a network answer would come.
        var inbox = Engine.Core.MainLoopInbox.Of(Engine.Core.World.Current);
        inbox.Post(() => LoginFailed?.Invoke(why));
    }

    /// <summary>
    /// Works locally: nothing is sent to the network and no event is raised.
    /// </summary>
    public void LogOut()
    {
        pending?.Dispose();
        pending = null;
        store.Delete(TokenName);
        store.Delete(UserIdName);
        store.Delete(ExpiresName);
        Log.Info("[VK] Logged out.");
    }

    /// <summary>
    /// Every answer goes through the inbox, early refusals included, so callers can treat quick and
    /// slow failures alike.
    /// </summary>
    public void Call(VkRequest request, Action<VkAnswer> done)
    {
        var inbox = Engine.Core.MainLoopInbox.Of(Engine.Core.World.Current);
        var token = store.Get(TokenName);
        if (token.Length == 0) { inbox.Post(() => done(VkAnswer.Error("not logged in"))); return; }
        // Letters and dots only, so "groups.join" passes while "a/b" or "a?x" is refused and
        // cannot change the path or query. TrimEnd lets the base address be given with or without
        // its final slash.
        if (!Uri.TryCreate(settings.ApiBaseAddress.TrimEnd('/') + "/" + request.Method, UriKind.Absolute, out var address)
            || address.Scheme is not ("http" or "https") || request.Method.Any(c => !(char.IsAsciiLetter(c) || c == '.')))
        {
            inbox.Post(() => done(VkAnswer.Error("the API address or method is not valid")));
            return;
        }
        // Built into a list here, so the token and version are fixed before the worker starts.
        var form = request.Parameters.Select(p => new KeyValuePair<string, string>(p.Name, p.Value))
            .Append(new("access_token", token)).Append(new("v", settings.ApiVersion)).ToList();
        // Read on the worker too: a large answer is parsed off the main loop.
        _ = Task.Run(async () =>
        {
            var answer = Read(await web.SendAsync(WebCall.PostForm(address, form)).ConfigureAwait(false));
            inbox.Post(() => done(answer));
        });
    }

    /// <summary>Turns a web answer into the call's answer: "response" is ok, "error" is an error, anything else is an error too.</summary>
    public static VkAnswer Read(WebAnswer answer)
    {
        if (!answer.Reached) return VkAnswer.Error(answer.Problem);
        try
        {
            using var doc = JsonDocument.Parse(answer.Body, VkAnswer.Options);
            var root = doc.RootElement;
            // Tested before the HTTP status, so an error body sent with a failing status keeps the
            // network's own message.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var error))
            {
                string message = error.ValueKind == JsonValueKind.Object && error.TryGetProperty("error_msg", out var m) && m.ValueKind == JsonValueKind.String
                    ? m.GetString() ?? "" : "";
                // The placeholder is needed because IsError looks at the message's length: an
                // empty message would pass for success. Long messages are cut to 200 characters.
                return VkAnswer.Error(message.Length > 0 ? LogText.Value(message.Length > 200 ? message[..200] : message) : "an error without a message", TokenScrub.Json(answer.Text));
            }
            if (!answer.Ok) return VkAnswer.Error($"the server answered {answer.Status}");
            // The clone outlives the document, which is disposed on return.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("response", out _)) return VkAnswer.Ok(answer.Text, root.Clone());
            return VkAnswer.Error("the answer holds no response", TokenScrub.Json(answer.Text));
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A failing server often sends an HTML page, so a 502 is reported by its status rather
            // than as bad JSON.
            return VkAnswer.Error(answer.Ok ? "the answer is not JSON" : $"the server answered {answer.Status}");
        }
    }

    public void Download(string address, Action<Picture?, string> done)
    {
        var inbox = Engine.Core.MainLoopInbox.Of(Engine.Core.World.Current);
        if (!Application.TryWebAddress(address, out var uri, out var why)) { inbox.Post(() => done(null, "the photo's address is refused: " + why)); return; }
        _ = Task.Run(async () =>
        {
            var answer = await web.SendAsync(WebCall.Get(uri)).ConfigureAwait(false);
            Picture? picture = null;
            // Starts as the transport's problem; the decoder replaces it for a good answer, the
            // status text for a bad one.
            string problem = answer.Problem;
            if (answer.Ok) picture = PhotoDecoder.Decode(answer.Body, out problem);
            else if (answer.Reached) problem = $"the server answered {answer.Status}";
            inbox.Post(() => done(picture, problem));
        });
    }

    /// <summary>
    /// Logs the method name without its parameters, which may hold what the player wrote.
    /// </summary>
    public void NotifyError(VkRequest request, VkAnswer answer) =>
        Log.Warning($"[VK] {request.Method} failed: {answer.error_msg}{(answer.fullJson.Length > 0 ? " " + answer.fullJson : "")}");
}
