namespace Overcity.Game.Quests;

/// <summary>The objective kinds quest files name, registered once per start.</summary>
public static class QuestObjectiveKinds
{
    private static int registered;

    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
    }
}
