using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Overcity.Engine.Core;

namespace Overcity.Game.Social.Net;

/// <summary>
/// Catches a sign-in's return from the browser: a listener on 127.0.0.1 at a free port, a random
/// <see cref="State"/> the answer must carry back, and exactly one accepted callback, after which it
/// closes. Calls with a wrong or missing state are answered "400" and ignored; after
/// <paramref name="wait"/> it gives up. The result reaches the main loop through the inbox.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private int finished;

    public string State { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    public Uri RedirectUri { get; }

    public LoopbackRedirect(string path = "/callback/")
    {
        int port = FreePort();
        RedirectUri = new Uri($"http://127.0.0.1:{port}{path}");
        listener.Prefixes.Add(RedirectUri.AbsoluteUri);
        listener.Start();
    }

    /// <summary>Waits for the one callback; <paramref name="done"/> gets its query pairs, or null on time-out or close.</summary>
    public void Accept(TimeSpan wait, Action<List<KeyValuePair<string, string>>?> done)
    {
        var inbox = MainLoopInbox.Of(World.Current);
        stop.CancelAfter(wait);
        _ = Task.Run(async () =>
        {
            List<KeyValuePair<string, string>>? result = null;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var context = await listener.GetContextAsync().WaitAsync(stop.Token).ConfigureAwait(false);
                    var query = FormEncoding.Decode(context.Request.Url?.Query ?? "");
                    var state = query.FirstOrDefault(p => p.Key == "state").Value ?? "";
                    bool match = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(state), Encoding.ASCII.GetBytes(State));
                    Reply(context, match ? 200 : 400, match ? "You are signed in. You can close this page and go back to the game." : "This sign-in link is not the one the game is waiting for.");
                    if (!match) continue;
                    result = query;
                    break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
            Dispose();
            if (Interlocked.Exchange(ref finished, 1) == 0) inbox.Post(() => done(result));
        });
    }

    private static void Reply(HttpListenerContext context, int status, string text)
    {
        try
        {
            var body = Encoding.UTF8.GetBytes("<!doctype html><meta charset=\"utf-8\"><title>Overcity</title><p>" + WebUtility.HtmlEncode(text) + "</p>");
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Close(); } catch (ObjectDisposedException) { }
    }
}
