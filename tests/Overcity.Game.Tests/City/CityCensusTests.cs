/*
 * Checks the one-line city tally, built from counting callbacks that CityCensus keeps under their
 * labels.
 */
using Overcity.Game.City;

namespace Overcity.Game.Tests.City;

[Collection("World")]
public class CityCensusTests
{
    [Fact]
    public void The_line_counts_in_the_order_first_reported_and_a_later_report_replaces_its_count()
    {
        Assert.Equal("", CityCensus.Line());
        CityCensus.Report("people", () => 0);
        CityCensus.Report("cars driving", () => 18);
        CityCensus.Report("parked", () => 9);
        CityCensus.Report("people", () => 42);
        Assert.Equal("42 people, 18 cars driving, 9 parked", CityCensus.Line());
    }

    [Fact]
    public void A_count_whose_owner_is_gone_is_left_out()
    {
        CityCensus.Report("people", () => 3);
        // Such an exception marks a count whose source has been disposed; its entry drops out and
        // the rest of the line stands.
        CityCensus.Report("cars driving", () => throw new ObjectDisposedException("spawner"));
        Assert.Equal("3 people", CityCensus.Line());
    }
}
