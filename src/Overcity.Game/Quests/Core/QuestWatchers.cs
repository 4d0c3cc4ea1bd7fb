using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;

namespace Overcity.Game.Quests;

/// <summary>
/// Fails the running quest when the character or car it sits on dies. Any quest's end takes the watch
/// away (the component, not the object); with no running quest a death changes nothing.
/// </summary>
public sealed class IsDieThenQuestFail : Behaviour
{
    public CharLife? charLife;
    public CarLife? carLife;
    public IndicateObjOnMap? indicateObjOnMap;

    protected override void Awake()
    {
        charLife ??= GetComponent<CharLife>();
        carLife ??= GetComponent<CarLife>();
        indicateObjOnMap ??= GetComponent<IndicateObjOnMap>();
    }

    protected override void OnEnable() => UrbQuestSystem.OnQuestCompleted += QuestComplete;

    protected override void OnDisable()
    {
        UrbQuestSystem.OnQuestCompleted -= QuestComplete;
        if (indicateObjOnMap.IsAlive()) indicateObjOnMap.Enabled = false;
    }

    protected override void OnDestroy() => UrbQuestSystem.OnQuestCompleted -= QuestComplete;

    protected override void Update()
    {
        bool died = (charLife.IsAlive() && charLife.currentHealth <= 0f) || (carLife.IsAlive() && carLife.currentHealth <= 0f);
        if (!died) return;
        var quest = UrbQuestSystem.inst?.CurrentQuest;
        if (quest is null) return;
        quest.Completed(false);
        if (indicateObjOnMap.IsAlive()) indicateObjOnMap.Enabled = false;
        Enabled = false;
    }

    public void QuestComplete(bool result) => Destroy(this);
}

/// <summary>Removes the object it is on when any quest ends, success or failure.</summary>
public sealed class IsQuestCompleteThenDestroyGO : Behaviour
{
    protected override void OnEnable() => UrbQuestSystem.OnQuestCompleted += QuestComplete;

    protected override void OnDisable() => UrbQuestSystem.OnQuestCompleted -= QuestComplete;

    protected override void OnDestroy() => UrbQuestSystem.OnQuestCompleted -= QuestComplete;

    public void QuestComplete(bool result) => Destroy(GameObject);
}
