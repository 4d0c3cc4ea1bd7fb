using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// The safe point of a fire rescue. At the start it puts a person at each capsule marker beside it (a
/// passer-by who will follow the hero, with a green arrow, watched by the quest: a death fails it) and
/// keeps them hidden until the hero reaches the fire; a follower who walks into the safe point is saved.
/// When the last is saved the quest is won. The safe point's minimap mark shows only while someone follows.
/// </summary>
public sealed class FireQuestHelper : Behaviour, ITriggerHandler
{
    public IndicateObjOnMap? markBasePoint;
    public IndicateObjOnMap? markEndPoint;
    /// <summary>The people still to rescue (passers-by following the hero once he reaches them).</summary>
    public List<GameObject> npcs = [];

    protected override void Start()
    {
        var parent = Transform.Parent ?? Transform;
        var markers = parent.GameObject.GetComponentsInChildren<CapsuleCollider>(includeInactive: true);
        foreach (var capsule in markers)
        {
            if (capsule.GameObject == GameObject) continue;
            var npc = SpawnNPC(capsule);
            AddNPC(npc);
            npc.SetActive(false);
        }
        foreach (var capsule in markers)
            if (capsule.IsAlive() && capsule.GameObject != GameObject) Destroy(capsule.GameObject);
    }

    /// <summary>A passer-by at the marker, set to follow the hero, watched and cleared by the quest, with a green arrow.</summary>
    public GameObject SpawnNPC(CapsuleCollider capsule)
    {
        var person = StoryPeople.PasserBy(World, capsule.Transform.Position, capsule.Transform.Rotation);
        person.AddComponent<FollowToPlayerNPC>();
        person.AddComponent<IsDieThenQuestFail>();
        person.AddComponent<IsQuestCompleteThenDestroyGO>();
        if (person.GetComponent<ThirdPersonCharacter>() is { } tpc) tpc.Enabled = true;
        JoinArrow.TargetArrowNPC(person, JoinArrow.ColorArrow.GREEN);
        return person;
    }

    public void AddNPC(GameObject npc) => npcs.Add(npc);

    /// <summary>The hero reached the fire: its mark goes, and the people to save appear with marks of their own.</summary>
    public void SetActiveIndicators()
    {
        if (markBasePoint is not null) markBasePoint.Enabled = false;
        foreach (var npc in npcs)
        {
            if (!npc.IsAlive()) continue;
            if (npc.GetComponent<IndicateObjOnMap>() is null) npc.AddComponent<IndicateObjOnMap>();
            npc.SetActive(true);
        }
    }

    protected override void Update()
    {
        bool following = false;
        foreach (var npc in npcs)
            if (npc.IsAlive() && npc.GetComponent<FollowToPlayerNPC>() is { stageNPC: FollowToPlayerNPC.STAGE.FOLLOW }) { following = true; break; }
        if (markEndPoint is not null && markEndPoint.Enabled != following) markEndPoint.Enabled = following;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        var root = other.GameObject.Transform.Root.GameObject;
        foreach (var npc in npcs)
        {
            if (!npc.IsAlive() || !ReferenceEquals(npc, root)) continue;
            if (npc.GetComponent<FollowToPlayerNPC>() is not { stageNPC: FollowToPlayerNPC.STAGE.FOLLOW }) return;
            // Saved: no longer watched, and gone.
            if (npc.GetComponent<IsDieThenQuestFail>() is { } watch)
            {
                watch.Enabled = false;
                Destroy(watch);
            }
            Destroy(npc);
            RemoveNPC(npc);
            return;
        }
    }

    public void RemoveNPC(GameObject npc)
    {
        npcs.Remove(npc);
        if (npc.GetComponent<FollowToPlayerNPC>() is { } follow) follow.Enabled = false;
        if (npcs.Count > 0) return;
        QuestLookup.Nearest(this)?.Completed(true);
        Destroy(GameObject);
    }
}

/// <summary>The fire's site: once the hero walks into it, the people to rescue show and the site's mark goes.</summary>
public sealed class FireStartPoint : Behaviour, ITriggerHandler
{
    public FireQuestHelper? fireQuestHelper;
    public Transform? player;

    private Routine? search;

    protected override void Start() => search = StartRoutine(FindPlayer());

    protected override void OnDisable() => StopRoutine(search);

    /// <summary>Once a second, until the hero is found.</summary>
    public System.Collections.IEnumerator FindPlayer()
    {
        while (player is null)
        {
            if (CharParameters.inst is { } hero && hero.IsAlive()) player = hero.Transform;
            else yield return new WaitForSeconds(1f);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled || fireQuestHelper is null || !StoryPeople.IsHero(other)) return;
        fireQuestHelper.SetActiveIndicators();
        GameObject.SetActive(false);
    }
}
