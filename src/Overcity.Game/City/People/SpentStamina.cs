using System.Numerics;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>What every brain does with a body out of breath: it stands still and stops fighting until it recovers.</summary>
internal static class SpentStamina
{
    /// <summary>Below this a fighter neither moves nor strikes.</summary>
    public const float Low = 0.1f;

    /// <summary>Stops the body and its attack when it is spent; true when it was, so the brain skips its step.</summary>
    public static bool RestIfSpent(ThirdPersonCharacter c)
    {
        if (c.staminaParam >= Low) return false;
        c.Move(Vector3.Zero, false, false);
        c.Attake(0);
        return true;
    }
}
