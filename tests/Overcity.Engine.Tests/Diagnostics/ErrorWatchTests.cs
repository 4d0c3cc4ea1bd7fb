/*
 * Tests the watch that turns stray error lines into test failures. A watch gathers error lines
 * that no open expectation covers and throws them together when disposed. ExpectErrors opens a
 * scope that excuses lines containing a given text. The PhysicsScene and TestWorld fixtures show
 * the same behaviour from a test's point of view, including strict mode, where a failing hook
 * throws to the caller unless an expectation is open.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Tests.Core;
using Overcity.Engine.Tests.Physics;

namespace Overcity.Engine.Tests.Diagnostics;

public sealed class ErrorWatchTests
{
    /// <summary>
    /// Counts before it throws, so Calls includes the steps that failed.
    /// </summary>
    private sealed class ThrowsEveryStep : Behaviour
    {
        public int Calls;
        protected internal override void FixedUpdate()
        {
            Calls++;
            throw new InvalidOperationException("step fault");
        }
    }

    [Fact]
    public void A_fixture_fails_at_its_end_on_an_error_line_nobody_expected()
    {
        var scene = new PhysicsScene();
        scene.Steps(2);
        Log.Error("[Test] lost the map");
        // Disposed by hand and not with using, because Dispose is the call that has to throw.
        var e = Assert.Throws<UnexpectedErrorsException>(scene.Dispose);
        Assert.Equal(["unexpected error line: [Test] lost the map"], e.Problems);
    }

    [Fact]
    public void A_fixture_that_says_it_expects_the_error_passes()
    {
        using var scene = new PhysicsScene();
        using (ErrorWatch.ExpectErrors("lost the map")) Log.Error("[Test] lost the map");
        scene.Steps(2);
    }

    [Fact]
    public void An_expected_error_that_never_comes_fails_the_watch()
    {
        var watch = new ErrorWatch();
        // Closing an unmet expectation does not throw here; the problem is kept and comes out when
        // the watch is disposed.
        ErrorWatch.ExpectErrors("[Resources]").Dispose();
        var e = Assert.Throws<UnexpectedErrorsException>(watch.Dispose);
        Assert.Contains("containing \"[Resources]\", none was logged", Assert.Single(e.Problems));
    }

    [Fact]
    public void Only_errors_count_and_an_expectation_covers_only_its_own_lines()
    {
        var watch = new ErrorWatch();
        Log.Warning("[Test] a warning is not an error");
        Log.Info("[Test] nor is news");
        using (ErrorWatch.ExpectErrors("[Mine]"))
        {
            Log.Error("[Mine] expected");
            Log.Error("[Other] not covered by that expectation");
        }
        Log.Error("[Mine] after the expectation closed");
        // The first line was logged in time but lacks the text, and the second has the text but
        // came too late. An expectation needs both to match.
        Assert.Equal(["[Other] not covered by that expectation", "[Mine] after the expectation closed"], watch.Unexpected);
        Assert.Throws<UnexpectedErrorsException>(watch.Dispose);
    }

    [Fact]
    public void Under_a_watch_a_failing_hook_is_thrown_where_it_happens()
    {
        using var world = TestWorld.Create();
        var bad = new GameObject("Bad").AddComponent<ThrowsEveryStep>();
        // Ten frames hold several fixed steps, but the exception leaves the loop at the first, so
        // Calls stays at 1.
        var e = Assert.Throws<InvalidOperationException>(() => world.Frames(10));
        Assert.Equal("step fault", e.Message);
        Assert.Equal(1, bad.Calls);
    }

    [Fact]
    public void Expecting_errors_lets_the_guard_log_and_the_game_carry_on()
    {
        using var world = TestWorld.Create();
        var bad = new GameObject("Bad").AddComponent<ThrowsEveryStep>();
        using var capture = Log.Capture();
        // The expectation closes at the end of this statement. Inside it a failure becomes one
        // error line and the next step still runs, so calls and lines must match.
        using (ErrorWatch.ExpectErrors("ThrowsEveryStep.FixedUpdate on \"Bad\" failed")) world.Frames(30);
        Assert.True(bad.Calls > 1);
        Assert.Equal(bad.Calls, capture.Messages(LogLevel.Error).Count());
        Assert.True(StrictMode.On); // back on once the expectation is over
    }

    [Fact]
    public void A_failing_template_build_is_thrown_in_strict_mode()
    {
        using var world = TestWorld.Create();
        var broken = new Template("Broken", _ => throw new FormatException("bad part"));
        // Assert.Throws wants the exact type, so the builder's exception must arrive unwrapped.
        Assert.Throws<FormatException>(() => world.Instantiate(broken));
    }
}
