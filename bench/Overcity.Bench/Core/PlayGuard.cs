using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Bench.Core;

/// <summary>
/// Keeps a measured level playing: the hero cannot die (his health is topped up every frame, so a gang
/// that finds him cannot end the run on a death screen), and a stretch of frames that did not advance
/// the game clock as it should fails the bench loudly instead of timing a paused game.
/// </summary>
public sealed class PlayGuard(World world)
{
    private long stepsAtMark;
    private long framesSinceMark;

    /// <summary>Plays one frame of <paramref name="seconds"/> with the hero kept alive.</summary>
    public void Tick(double seconds)
    {
        KeepHeroAlive();
        world.Tick(seconds);
        framesSinceMark++;
    }

    /// <summary>Starts a stretch to check.</summary>
    public void Mark()
    {
        stepsAtMark = world.Clock.FixedStepCount;
        framesSinceMark = 0;
    }

    /// <summary>Throws unless the stretch since <see cref="Mark"/> ran at least nine tenths of its physics steps with a live hero.</summary>
    public void AssertPlayed(double frameSeconds = 1.0 / 60.0)
    {
        long steps = world.Clock.FixedStepCount - stepsAtMark;
        long expected = (long)(framesSinceMark * frameSeconds / 0.02);
        if (steps < expected * 9 / 10)
            throw new InvalidOperationException($"The game stood still while measured: {steps} physics steps in {framesSinceMark} frames where {expected} were due (paused, a menu open or the hero dead).");
        if (CharParameters.inst?.clf is { IsDead: true })
            throw new InvalidOperationException("The hero died while measured: the figures are of a death screen, not of play.");
    }

    private static void KeepHeroAlive()
    {
        var life = CharParameters.inst?.clf;
        if (life is not null && life.IsAlive() && !life.IsDead && life.currentHealth < life.maxHealth) life.RestoreHealth();
    }
}
