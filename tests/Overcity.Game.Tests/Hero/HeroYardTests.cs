/*
 * Checks what a HeroYard does with errors. One that is only logged makes Dispose throw at the end,
 * while an exception from a behaviour comes straight out of the call that steps the world. Inside
 * ErrorWatch.ExpectErrors the same exception is logged instead and the stepping goes on.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Tests.Hero;

public sealed class HeroYardTests
{
    private sealed class BrokenEveryStep : Behaviour
    {
        protected override void FixedUpdate() => throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void A_yard_fails_at_its_end_when_an_error_line_was_logged()
    {
        // Declared without using, because the exception is expected from Dispose itself and the
        // assertion has to make that call.
        var yard = new HeroYard();
        yard.SpawnHero(Vector3.Zero);
        yard.Steps(5);
        Log.Error("[Test] the hero lost his way");
        var e = Assert.Throws<UnexpectedErrorsException>(yard.Dispose);
        Assert.Contains("the hero lost his way", Assert.Single(e.Problems));
    }

    [Fact]
    public void A_yard_passes_when_the_test_says_it_expects_the_error()
    {
        using var yard = new HeroYard();
        var (hero, _) = yard.SpawnHero(new Vector3(0, 2, 0));
        using var capture = Log.Capture();
        using (ErrorWatch.ExpectErrors("BrokenEveryStep.FixedUpdate"))
        {
            // Created inside the expectation, which also covers the fifty steps, so no throw falls
            // outside it.
            new GameObject("Broken").AddComponent<BrokenEveryStep>();
            yard.Steps(50);
        }
        // The guard logged every step and the world went on: the hero fell to the ground meanwhile.
        Assert.Equal(50, capture.Messages(LogLevel.Error).Count());
        Assert.True(hero.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void In_a_yard_a_behaviour_that_throws_stops_the_test_where_it_throws()
    {
        using var yard = new HeroYard();
        new GameObject("Broken").AddComponent<BrokenEveryStep>();
        var e = Assert.Throws<InvalidOperationException>(() => yard.Steps(50));
        Assert.Equal("broken step", e.Message);
    }
}
