/*
 * Tests how jobs posted from other threads reach the main loop. Ticking the world runs what its
 * inbox holds, up to a time budget; disposing the world drops what is left.
 */
using Overcity.Engine.Core;

namespace Overcity.Engine.Tests.Core;

public class MainLoopInboxTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_loop_in_order_within_the_budget()
    {
        using var world = new World(1);
        var inbox = MainLoopInbox.Of(world);
        var ran = new List<(int Value, int Thread)>();
        Parallel.For(0, 4, i => inbox.Post(() => { }));
        inbox.RunPosted();
        for (int i = 0; i < 3; i++)
        {
            // Each closure needs its own copy, as all passes share one loop variable. Joining
            // every thread before the next starts fixes the posting order.
            int v = i;
            var worker = new Thread(() => inbox.Post(() => ran.Add((v, Environment.CurrentManagedThreadId))));
            worker.Start();
            worker.Join();
        }
        int main = Environment.CurrentManagedThreadId;
        world.Tick(1 / 60.0);
        Assert.Equal([0, 1, 2], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));

        // A burst longer than the budget waits for the next frames instead of stalling one.
        inbox.BudgetMilliseconds = 5;
        for (int i = 0; i < 20; i++) inbox.Post(() => Thread.Sleep(2));
        world.Tick(1 / 60.0);
        // At 2 ms or more a job, about three use up the 5 ms and leave 17; the range allows for
        // two to five.
        Assert.InRange(inbox.Pending, 15, 18);
    }

    [Fact]
    public void Nothing_is_taken_once_the_world_has_ended()
    {
        var world = new World(1);
        var inbox = MainLoopInbox.Of(world);
        bool ran = false;
        inbox.Post(() => ran = true);
        world.Dispose();
        Assert.False(inbox.Post(() => ran = true));
        Assert.Equal(0, inbox.Pending);
        Assert.False(ran);
    }
}
