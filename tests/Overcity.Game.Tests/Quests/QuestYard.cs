using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.City.People;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Quests;

namespace Overcity.Game.Tests.Quests;

/// <summary>
/// A sandbox with a quest system: story and random quests built by the test, a "quests" achievement that
/// counts to 1,000, and an objective kind "test" whose component the test ends by hand.
/// </summary>
internal sealed class QuestYard : IDisposable
{
    private const string Achievements = """
        <?xml version="1.0" encoding="utf-8"?>
        <ArrayOfAchievement>
          <Achievement>
            <id>quests</id><name>ach_quests_name</name><description>ach_quests_desc</description>
            <maxProgress>1000</maxProgress><rewardedXP>0</rewardedXP><rewardedGold>0</rewardedGold>
            <repeated>false</repeated><calculatingMethod>MANUAL</calculatingMethod>
          </Achievement>
        </ArrayOfAchievement>
        """;

    public GameSandbox Sandbox { get; }
    public UrbQuestSystem System { get; }
    public World World => Sandbox.World;

    public QuestYard(QuestTemplate?[]? story, QuestTemplate?[]? random = null, float interval = 12f)
    {
        Sandbox = new GameSandbox();
        Sandbox.WriteContent("xml/ach.xml", Achievements);
        AchievementsManager.LoadAchievements();
        QuestObjectiveKinds.RegisterAll();
        var go = new GameObject(World, "Quest System");
        System = go.AddComponent(new UrbQuestSystem { quests = story, randomQuests = random, questInterval = interval });
        Sandbox.Frames(1);
    }

    public static QuestTemplate Quest(string id, int gold = 100, int xp = 50, float time = 0f, int enemies = 0, params ObjectiveSpec[] objectives) =>
        new() { Id = id, Name = id + "_name", Descr = id + "_descr", EndingText = id + "_end", Gold = gold, Xp = xp, Time = time, Enemies = enemies, Objectives = objectives };

    public static QuestTemplate[] Story(int n) => [.. Enumerable.Range(0, n).Select(i => Quest("story" + i, gold: 100 * (i + 1)))];

    /// <summary>Runs frames until a quest is on offer (at most <paramref name="seconds"/>); true when one is.</summary>
    public bool WaitForOffer(float seconds = 13f)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (System.CurrentState == UrbQuestSystem.State.Offered) return true;
            Sandbox.Frames(1);
        }
        return System.CurrentState == UrbQuestSystem.State.Offered;
    }

    /// <summary>Offers, accepts and ends the next quest; returns the id that ran.</summary>
    public string Play(bool success)
    {
        Assert.True(WaitForOffer(), "no quest was offered");
        UrbQuestSystem.AcceptQuest();
        var quest = System.CurrentQuest!;
        string id = quest.Source!.Id;
        quest.Completed(success);
        Sandbox.Frames(1);
        return id;
    }

    /// <summary>A hero (his parameters and life) standing at <paramref name="at"/>.</summary>
    public CharParameters Hero(Vector3 at)
    {
        var go = new GameObject(World, "Hero");
        go.Transform.Position = at;
        go.AddComponent(new CharLife { maxHealth = 100f, currentHealth = 100f });
        return go.AddComponent<CharParameters>();
    }

    /// <summary>The main camera at <paramref name="at"/>.</summary>
    public Camera Eye(Vector3 at)
    {
        var go = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        return go.AddComponent(new Camera());
    }

    /// <summary>A car: a body with a life, no engine.</summary>
    public CarLife Car(Vector3 at)
    {
        var go = new GameObject(World, "Car");
        go.Transform.Position = at;
        return go.AddComponent(new CarLife { maxHealth = 100f, currentHealth = 100f });
    }

    /// <summary>Passers-by (and gangsters) of the catalogue are plain people with a life and a street fighter's brain, switched off.</summary>
    public static void PlainPeople()
    {
        var person = new Template("Test Person", go =>
        {
            go.AddComponent(new CharLife { maxHealth = 100f, currentHealth = 100f });
            go.AddComponent(new AIChar(NpcKinds.Find("Red Brawler")!)).Enabled = false;
        });
        var catalogue = new NpcAsset();
        foreach (var type in new[] { NpcTypes.NpcType.footPassangers, NpcTypes.NpcType.criminals, NpcTypes.NpcType.shooters })
            catalogue.Npcs.Add(new NpcItem { npcType = type, npcTemplate = person });
        NpcAsset.SetInstance(catalogue);
    }

    public int Achievement => AchievementsManager.GetAchievementByID("quests")!.CurrentProgress;

    public void Dispose()
    {
        NpcAsset.SetInstance(null);
        Sandbox.Dispose();
    }
}
