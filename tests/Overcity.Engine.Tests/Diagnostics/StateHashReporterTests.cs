/*
 * Runs a StateHashReporter inside a world and reads back its lines, to check which frames get one
 * and how a line looks without physics.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Tests.Diagnostics;

[Collection("World")]
public class StateHashReporterTests
{
    [Fact]
    public void Every_nth_frame_gets_a_line_and_the_end_one_more_unless_it_just_had_one()
    {
        using var world = new World(3);
        var output = new StringWriter();
        var reporter = world.AddSystem(new StateHashReporter(output, every: 4));
        for (int i = 0; i < 10; i++) world.Tick(1.0 / 60.0);
        // Frame 10 is no multiple of 4, so this adds a line. The later Report at frame 12 adds
        // none, because that frame has just had its own.
        reporter.Report();
        for (int i = 0; i < 2; i++) world.Tick(1.0 / 60.0);
        reporter.Report();

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["4", "8", "10", "12"], lines.Select(l => l[StateHashReporter.Prefix.Length..l.IndexOf(':')]));
        Assert.All(lines, l => Assert.Matches(@"^State hash at frame \d+: [0-9a-f]{16} no physics$", l));
        Assert.Equal(StateHashReporter.Line(world), lines[^1]);
    }
}
