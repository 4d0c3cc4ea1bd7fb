using System.Net;
using System.Net.Http.Headers;
using Overcity.Engine.Core;

namespace Overcity.Game.Social.Net;

/// <summary>What came back from one web request: the body when the server answered, else why not.</summary>
public sealed record WebAnswer(bool Reached, int Status, byte[] Body, string Problem)
{
    public bool Ok => Reached && Status is >= 200 and < 300;
    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    public static WebAnswer Failed(string problem) => new(false, 0, [], problem);
}

/// <summary>
/// Sends requests on the thread pool and hands every answer back on the main loop through the world's
/// <see cref="MainLoopInbox"/>: callers never see a network thread. Each request is bounded in time and
/// in size; a server that is slow, cut off, too large or unreachable ends in a failed answer, never a hang.
/// </summary>
public sealed class WebCall
{
    /// <summary>One client for the run: connections are pooled, nothing is kept between requests.</summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(8);
    public int MaxBytes { get; init; } = 1 << 20;

    /// <summary>Sends <paramref name="request"/>; <paramref name="done"/> runs on the main loop of the world current now.</summary>
    public void Send(HttpRequestMessage request, Action<WebAnswer> done)
    {
        var inbox = MainLoopInbox.Of(World.Current);
        _ = Task.Run(async () =>
        {
            var answer = await SendAsync(request).ConfigureAwait(false);
            inbox.Post(() => done(answer));
        });
    }

    /// <summary>Sends and waits (off the main loop only: workers and tests).</summary>
    public async Task<WebAnswer> SendAsync(HttpRequestMessage request)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
                return WebAnswer.Failed($"the answer is larger than {MaxBytes / 1024} KB");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var body = await ReadBounded(stream, cts.Token).ConfigureAwait(false);
            if (body is null) return WebAnswer.Failed($"the answer is larger than {MaxBytes / 1024} KB");
            return new WebAnswer(true, (int)response.StatusCode, body, "");
        }
        catch (OperationCanceledException) { return WebAnswer.Failed($"no answer within {Timeout.TotalSeconds:0} s"); }
        catch (HttpRequestException e) { return WebAnswer.Failed(Reason(e)); }
        catch (IOException e) { return WebAnswer.Failed("the connection broke (" + Engine.Diagnostics.LogText.Reason(e) + ")"); }
        catch (InvalidOperationException e) { return WebAnswer.Failed("the request is not valid (" + Engine.Diagnostics.LogText.Reason(e) + ")"); }
        finally { request.Dispose(); }
    }

    private async Task<byte[]?> ReadBounded(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    // The exception's own text may quote the address, which may carry a token: only its kind is told.
    private static string Reason(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "the server's name could not be found (no network?)",
        HttpRequestError.ConnectionError => "the server could not be reached (no network?)",
        HttpRequestError.SecureConnectionError => "the secure connection failed",
        HttpRequestError.ResponseEnded => "the connection was cut",
        HttpRequestError.InvalidResponse => "the server's answer was not valid",
        _ => "the request failed",
    };

    public static HttpRequestMessage Get(Uri address) => new(HttpMethod.Get, address);

    public static HttpRequestMessage PostForm(Uri address, IEnumerable<KeyValuePair<string, string>> form, string? authorization = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new StringContent(FormEncoding.Encode(form), System.Text.Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return request;
    }
}

/// <summary>Percent-encoding of names and values (RFC 3986 unreserved characters stay as they are).</summary>
public static class FormEncoding
{
    public static string Escape(string value) => Uri.EscapeDataString(value);

    public static string Encode(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join("&", pairs.Select(p => Escape(p.Key) + "=" + Escape(p.Value)));

    /// <summary>The pairs of a query or form body (values decoded); a pair without "=" has an empty value.</summary>
    public static List<KeyValuePair<string, string>> Decode(string text)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (text.StartsWith('?')) text = text[1..];
        foreach (var part in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string k = eq < 0 ? part : part[..eq], v = eq < 0 ? "" : part[(eq + 1)..];
            list.Add(new(Unescape(k), Unescape(v)));
        }
        return list;
    }

    private static string Unescape(string s)
    {
        try { return Uri.UnescapeDataString(s.Replace('+', ' ')); }
        catch (UriFormatException) { return s; }
    }
}
