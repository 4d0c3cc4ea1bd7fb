/*
 * Drives the real client with prepared bad answers and measures what the player would feel: waits
 * and frame times. Case builds the answers from one seeded generator before any request goes out.
 * The fake server's Override hook then hands them out by number while the test loop keeps a window
 * of requests open and runs one game frame per turn. Each callback passes its answer to one of
 * three window handlers and updates the counters the loop reads. The limits are asserted after the
 * last answer, once the timings have been printed.
 */
using System.Diagnostics;
using System.Text;
using Overcity.Engine.Core;
using Overcity.Game.Social.Vk;

namespace Overcity.Game.Tests.Social;

/// <summary>
/// Ten thousand answers of every bad kind (malformed JSON, wrong types, huge arrays, deep nesting, cut and
/// slow connections, error pages) through the real client and the window's handlers, with a fixed seed:
/// nothing throws, nothing waits longer than 10 s, and no frame spends 50 ms on them.
/// </summary>
public class AnswerFuzzTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public AnswerFuzzTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Builds case i from its number and the shared generator. The draws are taken in a fixed
    /// order, so adding, removing or moving one r.Next changes the cases after it as well.
    /// </summary>
    private static (int Status, byte[] Body, int DelayMs, bool Cut) Case(Random r, int i)
    {
        string[] valid =
        [
            "{\"response\":[{\"id\":1,\"first_name\":\"A\",\"last_name\":\"B\",\"photo_200\":\"\"}]}",
            "{\"response\":{\"items\":[{\"id\":2,\"first_name\":\"C\"}]}}",
            "{\"response\":{\"groups\":{\"items\":[1001,2002]}}}",
        ];
        // The remainder spreads the kinds evenly: 10,000 cases give each kind 833 or 834. Kind 1
        // draws its opening and closing brackets separately, so the nesting is usually unbalanced.
        // The last kind is well formed, which keeps good answers mixed in with the bad.
        string text = (i % 12) switch
        {
            0 => valid[i % 3][..r.Next(1, valid[i % 3].Length)], // cut short
            1 => "{\"response\":" + new string('[', r.Next(20, 200)) + "1" + new string(']', r.Next(0, 200)) + "}",
            2 => "{\"response\":{\"items\":[" + string.Join(",", Enumerable.Repeat("{\"id\":1,\"first_name\":\"x\"}", r.Next(1000, 20000))) + "]}}",
            3 => "{\"response\":{\"groups\":{\"items\":\"" + new string('9', r.Next(1, 400)) + "\"}}}",
            4 => "{\"response\":[{\"id\":\"12\",\"first_name\":5,\"last_name\":null,\"photo_200\":[]}]}",
            5 => "{\"error\":{\"error_msg\":" + (r.Next(2) == 0 ? "7" : "\"" + new string('e', r.Next(0, 5000)) + "\"") + ",\"access_token\":\"secret\"}}",
            6 => "<html>502 Bad Gateway</html>",
            7 => "{\"response\":{\"items\":[" + r.NextInt64() + ",1e400,-1,true]," + "\"groups\":{\"items\":[1e308, 1001.5, 18446744073709551616]}}}",
            8 => Encoding.UTF8.GetString(RandomBytes(r, r.Next(0, 300))),
            9 => "{\"response\":{\"items\":{\"id\":1}},\"response\":[]}",
            10 => "{\"response\":[{\"id\":3,\"first_name\":\"" + new string('\u0001', 50) + "\uD83D\uDE00" + new string('n', 500) + "\"}]}",
            _ => valid[r.Next(valid.Length)],
        };
        int status = r.Next(10) == 0 ? new[] { 404, 500, 503, 301 }[r.Next(4)] : 200;
        // A few never answer in time: the client gives up after 8 s.
        int delay = i % 2500 == 7 ? 9000 : r.Next(200) == 0 ? r.Next(50, 300) : 0;
        bool cut = r.Next(40) == 0;
        return (status, Encoding.UTF8.GetBytes(text), delay, cut);
    }

    /// <summary>
    /// Decoding these bytes as UTF-8 replaces invalid sequences with U+FFFD, so the body sent is
    /// random text in valid UTF-8.
    /// </summary>
    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    [Fact]
    public void Ten_thousand_bad_answers_crash_nothing_hang_nothing_and_never_stall_a_frame()
    {
        const int Cases = 10_000;
        using var s = new SocialSandbox();
        var seed = new Random(20270105);
        // ToArray runs the generator to its end here, on one thread; Random is not made for use
        // from the server's parallel handlers.
        var cases = Enumerable.Range(0, Cases).Select(i => Case(seed, i)).ToArray();
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // case 0.
        int next = -1;
        var byRequest = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        s.Server.Override = seen =>
        {
            var id = seen.Form.FirstOrDefault(p => p.Key == "fuzz").Value ?? "";
            // Cases are numbered in order of arrival, so request 5 need not get case 5. A request
            // that comes again with the same id gets the same case again.
            int i = byRequest.GetOrAdd(id, _ => Interlocked.Increment(ref next));
            return i < cases.Length ? cases[i] : (200, [], 0, false);
        };
        var ui = VkIntegrationUI.ShowStatic()!;
        s.Frames(1);
        var controller = ui.controller!;
        Action<VkAnswer>[] handlers = [controller.OnGetUserInfo, controller.OnGet4FriendsCompleted, controller.OnGetGroupsUserCompleted];

        int answered = 0, failed = 0, inFlight = 0, sent = 0;
        double worstFrame = 0, worstWait = 0;
        var started = new Dictionary<int, long>();
        var all = Stopwatch.StartNew();
        var frames = new List<(double Ms, int Gc2, int Answered)>();
        while (answered < Cases)
        {
            Assert.True(all.Elapsed.TotalSeconds < 300, $"only {answered} of {Cases} answered");
            while (inFlight < 48 && sent < Cases)
            {
                // A fresh variable on each turn, so every callback keeps its own number; capturing
                // sent would give them all the latest one.
                int i = sent++;
                inFlight++;
                started[i] = Stopwatch.GetTimestamp();
                s.Client.Call(new VkRequest("users.get", ("fuzz", i.ToString(System.Globalization.CultureInfo.InvariantCulture))), answer =>
                {
                    worstWait = Math.Max(worstWait, Stopwatch.GetElapsedTime(started[i]).TotalSeconds);
                    if (answer.IsError) failed++;
                    handlers[i % 3](answer);
                    answered++;
                    inFlight--;
                });
            }
            // Times the frame alone, without the sending above or the sleep below.
            var frame = Stopwatch.StartNew();
            s.Frames(1);
            worstFrame = Math.Max(worstFrame, frame.Elapsed.TotalMilliseconds);
            frames.Add((frame.Elapsed.TotalMilliseconds, GC.CollectionCount(2), answered));
            Thread.Sleep(1);
        }
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(3)) output.WriteLine($"frame {f.Ms:0.0} ms gc2 {f.Gc2} at {f.Answered}");
        output.WriteLine($"{Cases} answers in {all.Elapsed.TotalSeconds:0.0} s: {failed} read as errors, longest wait {worstWait:0.00} s, longest frame {worstFrame:0.0} ms");
        Assert.True(worstWait < 10, $"an answer took {worstWait:0.0} s");
        Assert.True(worstFrame < 50, $"a frame took {worstFrame:0.0} ms");
        // At least one answer must read as an error and at least one as good; otherwise the run
        // would have exercised one path only.
        Assert.InRange(failed, 1, Cases - 1);
    }
}
