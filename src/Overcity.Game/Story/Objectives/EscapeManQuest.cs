using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// "Catch the man": a man strolls until the hero comes nearer than <see cref="startEscapingDistance"/>,
/// then runs from him and never stops; his death wins the running quest.
/// </summary>
public sealed class EscapeManQuest : Behaviour
{
    public AICharacter? ai;
    public float distance;
    public Transform? player;
    public CharLife? charLife;
    public bool startEscaping;
    public float startEscapingDistance = 18f;
    /// <summary>Kept for the quest files that set it; nothing limits how far he runs.</summary>
    public float maxEscapingDistance = 200f;

    private NPCEventMaster? hub;

    protected override void Awake()
    {
        ai = GetComponent<AICharacter>();
        charLife = GetComponent<CharLife>();
        hub = NPCEventMaster.Instance;
        if (hub is not null) hub.OnNPCDied += OnNPCDied;
    }

    protected override void Start()
    {
        player = CharParameters.inst?.Transform;
        if (charLife is not null) NPCEventMaster.Instance?.RaiseSpawned(charLife);
    }

    protected override void OnDestroy()
    {
        if (hub is not null) hub.OnNPCDied -= OnNPCDied;
    }

    protected override void FixedUpdate()
    {
        if (charLife is null || charLife.currentHealth <= 0f || ai is null) return;
        player ??= CharParameters.inst?.Transform;
        if (player is null || !player.IsAlive()) return;
        distance = System.Numerics.Vector3.Distance(Transform.Position, player.Position);
        if (startEscaping)
        {
            if (ai.currentState != AICharacterState.Escape) ai.Escape(player);
        }
        else if (distance < startEscapingDistance)
        {
            startEscaping = true;
            ai.Escape(player);
        }
        else if (ai.currentState != AICharacterState.Neutral) ai.Walk();
    }

    public void OnNPCDied(CharLife obj)
    {
        // The running quest ends, never another quest object that happens to be found first.
        if (ReferenceEquals(obj, charLife)) QuestLookup.Running()?.Completed(true);
    }
}
