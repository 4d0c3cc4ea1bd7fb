/*
 * Checks the listener list behind Signal, with and without an argument. Listeners record what they
 * hear, and the record is compared after one or two calls to Invoke. The cases change the list, or
 * throw, while a call is still running.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Core;

public class SignalTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_and_may_remove_themselves_while_called()
    {
        var signal = new Signal<int>();
        var calls = new List<string>();
        Action<int>? second = null;
        // Declared as null first because the lambda names itself; the delegate it removes must be
        // the same one that was added.
        second = v => { calls.Add($"second {v}"); signal.Remove(second!); };
        signal.Add(v => calls.Add($"first {v}"));
        signal.Add(second);
        signal.Add(v => calls.Add($"third {v}"));

        signal.Invoke(1);
        signal.Invoke(2);

        Assert.Equal(["first 1", "second 1", "third 1", "first 2", "third 2"], calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_hear_the_event()
    {
        using var expected = ErrorWatch.ExpectErrors("[Signal]");
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var signal = new Signal();
        int heard = 0;
        signal.Add(() => throw new InvalidOperationException("bad listener"));
        signal.Add(() => heard++);
        signal.Invoke();
        Assert.Equal(1, heard);
        Assert.True(log.Contains("bad listener"));
    }

    [Fact]
    public void A_listener_added_during_a_call_hears_the_next_one()
    {
        var signal = new Signal();
        int late = 0;
        // The second Invoke adds another late listener too, yet late ends at 1, not 2.
        signal.Add(() => signal.Add(() => late++));
        signal.Invoke();
        Assert.Equal(0, late);
        signal.Invoke();
        Assert.Equal(1, late);
    }
}
