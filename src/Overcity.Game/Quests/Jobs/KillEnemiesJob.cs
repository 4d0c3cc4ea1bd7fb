using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// Clear a gang: spawns the order's people from the catalogue (through the people's pool) within a 10 m
/// square round its object, keeps them loitering until the hero first comes within 20 m, then sends them
/// at him (the walkers' brain is told to attack, the street fighters' to take him as their target). Once a second it counts who is left into the quest's enemy counter and, when none is,
/// ends the quest with success.
/// </summary>
public sealed class KillEnemiesJob : Behaviour, IStateHashed
{
    public const float WakeDistance = 20f;
    /// <summary>Seconds a dead enemy lies before its object goes (the count drops then).</summary>
    public const float BodyStays = 2f;
    public const float LeftoversGoAfter = 30f;

    public List<EnemyItem> enemies = [];
    public bool ifKillAllFinish = true;
    public GameObject[] enems = [];
    public Transform? player;
    public IQuestGoal? bq;
    public bool init;
    public float intrv = 1f;
    public float tStamp;

    public void HashState(StateHasher hash)
    {
        hash.Add(ifKillAllFinish).Add(init).Add(intrv).Add(tStamp).Add(enems.Length);
        foreach (var e in enems) hash.Add(Fights(e));
    }

    protected override void Start()
    {
        bq = QuestLookup.Nearest(this);
        player = CharParameters.inst?.Transform;
        SpawnBots();
    }

    public void SpawnBots()
    {
        int total = 0;
        foreach (var line in enemies) total += Math.Max(0, line.count);
        var made = new List<GameObject>(total);
        var random = World.Random.Simulation;
        var pool = PeoplePool.Of(World);
        var centre = Transform.Position;
        foreach (var line in enemies)
        {
            for (int i = 0; i < line.count; i++)
            {
                var template = line.Pick(NpcAsset.Instance);
                var at = centre + new Vector3(random.Range(-5f, 5f), 0f, random.Range(-5f, 5f));
                var enemy = pool.Take(template, at, Quaternion.Identity);
                made.Add(enemy);
                if (enemy.GetComponent<CharLife>() is { } life)
                {
                    life.destroyGOAfterDeath = true;
                    life.destroyTime = BodyStays;
                    NPCEventMaster.Instance?.RaiseSpawned(life);
                }
                var loiter = centre + new Vector3(random.Range(-5f, 5f), 0f, random.Range(-5f, 5f));
                if (enemy.GetComponent<AICharacter>() is { } walker) walker.Follow(loiter);
                else enemy.GetComponent<AIChar>()?.SetTarget(loiter);
            }
        }
        enems = [.. made];
    }

    protected override void Update()
    {
        float now = (float)World.Clock.Time;
        if (now < tStamp + intrv) return;
        tStamp = now;
        if (!init && player.IsAlive() && Vector3.Distance(player.Position, Transform.Position) < WakeDistance)
        {
            foreach (var e in enems)
            {
                if (!e.IsAlive()) continue;
                if (e.GetComponent<AICharacter>() is { } ai) ai.Attack(player);
                else if (e.GetComponent<AIChar>() is { } fighter) fighter.SetAttakedTarged(player);
            }
            init = true;
        }
        if (bq is null) return;
        int left = enems.Length;
        foreach (var e in enems)
            if (!Fights(e)) left--;
        bq.Enemies = left;
        if (ifKillAllFinish && left <= 0) bq.Completed(true);
    }

    /// <summary>Whether a spawned enemy still counts: its object is there with a brain (the walkers' or the street fighters').</summary>
    public static bool Fights(GameObject? e) =>
        e.IsAlive() && (e.GetComponent<AICharacter>() is not null || e.GetComponent<AIChar>() is not null);

    protected override void OnDestroy()
    {
        foreach (var e in enems)
            if (e.IsAlive()) Destroy(e, LeftoversGoAfter);
    }
}
