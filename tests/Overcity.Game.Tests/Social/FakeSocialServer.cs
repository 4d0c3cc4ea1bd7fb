/*
 * Stands in for the remote services with a local HTTP listener. The constructor finds a port,
 * starts listening and launches Serve, which gives each request its own task in Handle. Handle
 * records the request first, then lets Override answer it, and otherwise routes by path to the
 * tables, the token exchange or the signature check. Handlers run in parallel with each other and
 * with the test, so the tables and the queue are concurrent collections and the post counters
 * change through Interlocked. Dispose ends both the accept loop and pending delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Social.Net;
using Overcity.Game.Social.Sharing;

namespace Overcity.Game.Tests.Social;

/// <summary>
/// The social network and the posting service on 127.0.0.1 at a free port, for one test: REST methods
/// answered from a table, photos, an authorise page, the token exchange and a posting endpoint that checks
/// the OAuth 1.0a signature. Answers can be delayed, replaced or cut off; every request is recorded.
/// </summary>
internal sealed class FakeSocialServer : IDisposable
{
    /// <summary>
    /// Form holds the body's pairs followed by the query's, duplicates kept; Authorization is empty
    /// when the header is absent.
    /// </summary>
    public sealed record Seen(string Path, List<KeyValuePair<string, string>> Form, string Authorization);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    public readonly ConcurrentQueue<Seen> Requests = new();
    public readonly ConcurrentDictionary<string, Func<Seen, (int Status, string Body)>> Methods = new();
    /// <summary>
    /// Keyed by file name without extension, as is the delay table: "me" answers /photos/me.png.
    /// </summary>
    public readonly ConcurrentDictionary<string, byte[]> Photos = new();
    public readonly ConcurrentDictionary<string, int> PhotoDelayMs = new();
    /// <summary>Raw answer for any path (status, bytes, delay, cut the connection mid-answer).</summary>
    public Func<Seen, (int Status, byte[] Body, int DelayMs, bool Cut)?>? Override;
    public string ConsumerSecret = "consumer-secret", TokenSecret = "token-secret";
    /// <summary>
    /// Plain fields, not properties, because Interlocked.Increment needs a reference to them.
    /// </summary>
    public int ValidPosts, InvalidPosts;
    public string AccessToken = "tok-" + Guid.NewGuid().ToString("N");

    public Uri Base { get; }

    public FakeSocialServer()
    {
        // Port 0 lets the system choose a free port. The prefix below needs a definite number, so
        // the probe reads it and then stops, leaving the port to the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Base = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(Base.AbsoluteUri);
        listener.Start();
        // The listener has already started, so a request made as soon as the constructor returns
        // is queued even if Serve is not yet waiting.
        _ = Task.Run(Serve);
    }

    public string Api => Base + "method/";
    public string PhotoUrl(string name) => Base + "photos/" + name + ".png";

    /// <summary>A plain PNG of one colour.</summary>
    public static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        // Four bytes a pixel in the order red, green, blue, alpha; alpha is 255, so the picture is
        // opaque.
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        return PictureFiles.EncodePng(new Picture(w, h, rgba));
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited: a delayed answer must not keep the next request from being accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext c)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var path = c.Request.Url!.AbsolutePath;
            var form = FormEncoding.Decode(body);
            form.AddRange(FormEncoding.Decode(c.Request.Url.Query));
            var seen = new Seen(path, form, c.Request.Headers["Authorization"] ?? "");
            Requests.Enqueue(seen);
            // A null from Override means "not mine", and the request goes on to the normal routes
            // below.
            if (Override?.Invoke(seen) is { } raw)
            {
                if (raw.DelayMs > 0) await Task.Delay(raw.DelayMs, stop.Token);
                c.Response.StatusCode = raw.Status;
                if (raw.Cut)
                {
                    // Promises 100 bytes more than the body has, sends half of it and drops the
                    // connection, so even an empty body ends as a broken answer. For 40 bytes the
                    // header says 140 and 20 are written.
                    c.Response.ContentLength64 = raw.Body.Length + 100;
                    await c.Response.OutputStream.WriteAsync(raw.Body.AsMemory(0, raw.Body.Length / 2));
                    c.Response.Abort();
                    return;
                }
                await Reply(c, raw.Status, raw.Body);
                return;
            }
            if (path.StartsWith("/method/", StringComparison.Ordinal))
            {
                var name = path["/method/".Length..];
                // An unregistered method still gets status 200: the error is in the JSON, so a
                // client that looks at the status alone would take it for success.
                var (status, text) = Methods.TryGetValue(name, out var f) ? f(seen) : (200, """{"error":{"error_code":3,"error_msg":"Unknown method passed"}}""");
                await Reply(c, status, Encoding.UTF8.GetBytes(text));
            }
            else if (path.StartsWith("/photos/", StringComparison.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                if (PhotoDelayMs.TryGetValue(name, out int d)) await Task.Delay(d, stop.Token);
                if (Photos.TryGetValue(name, out var png)) await Reply(c, 200, png);
                else await Reply(c, 404, []);
            }
            else if (path == "/authorize") await Reply(c, 200, Encoding.UTF8.GetBytes("<html>sign in</html>"));
            else if (path == "/access_token")
            {
                bool good = form.Any(p => p.Key == "code" && p.Value == "good-code");
                await Reply(c, good ? 200 : 401, Encoding.UTF8.GetBytes(good
                    ? "{\"access_token\":\"" + AccessToken + "\",\"expires_in\":86400,\"user_id\":42}"
                    : "{\"error\":\"invalid_grant\",\"error_description\":\"bad code\"}"));
            }
            else if (path == "/1.1/statuses/update.json")
            {
                bool ok = CheckSignature(c, seen, form);
                if (ok) Interlocked.Increment(ref ValidPosts); else Interlocked.Increment(ref InvalidPosts);
                await Reply(c, ok ? 200 : 401, Encoding.UTF8.GetBytes(ok ? "{\"id\":1}" : "{\"errors\":[{\"code\":32}]}"));
            }
            else await Reply(c, 404, []);
        }
        catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
    }

    /// <summary>
    /// Signs the received request again with this server's secrets and compares the result with the
    /// signature sent. The address is rebuilt without its query because the query's pairs are
    /// already in form; keeping both would invite counting them twice. A missing signature counts
    /// as invalid.
    /// </summary>
    private bool CheckSignature(HttpListenerContext c, Seen seen, List<KeyValuePair<string, string>> form)
    {
        var oauth = OAuth1.ParseHeader(seen.Authorization);
        var signature = oauth.FirstOrDefault(p => p.Key == "oauth_signature").Value;
        if (signature is null) return false;
        var uri = new Uri(Base, c.Request.Url!.AbsolutePath);
        var expected = OAuth1.Sign(OAuth1.BaseString("POST", uri, oauth.Concat(form)), ConsumerSecret, TokenSecret);
        return expected == signature;
    }

    /// <summary>
    /// The length is set before the first write, since headers leave with it; Close then completes
    /// the answer.
    /// </summary>
    private static async Task Reply(HttpListenerContext c, int status, byte[] body)
    {
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    public List<Seen> Calls(string path) => Requests.Where(r => r.Path == path).ToList();

    /// <summary>
    /// Cancelling first wakes handlers that are waiting out a delay. Closing the listener then
    /// makes the pending GetContextAsync throw, which is how Serve leaves its loop.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        try { listener.Close(); } catch (Exception) { }
    }
}
