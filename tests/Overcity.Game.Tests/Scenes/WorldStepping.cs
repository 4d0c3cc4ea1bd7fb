using Overcity.Engine.Core;

namespace Overcity.Game.Tests.Scenes;

/// <summary>Lets a test world's time pass in fixed steps, the one way every yard and session plays frames.</summary>
internal static class WorldStepping
{
    public static void TickSteps(this World world, int n, double step)
    {
        for (int i = 0; i < n; i++) world.Tick(step);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="steps"/> times; false when it never did.</summary>
    public static bool TickUntil(this World world, Func<bool> done, int steps, double step)
    {
        for (int i = 0; i < steps; i++)
        {
            if (done()) return true;
            world.Tick(step);
        }
        return done();
    }

    /// <summary>How many steps of <paramref name="step"/> seconds make <paramref name="seconds"/>.</summary>
    public static int StepsIn(float seconds, double step) => (int)MathF.Round(seconds / (float)step);
}
