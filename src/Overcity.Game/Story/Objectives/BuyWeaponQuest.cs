using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// "Buy a pistol": a hero short of money gets 500 gold at the start (once for this quest, not again at
/// a retry after a failure), and the quest is won in the first physics step in which he owns the pistol,
/// at once if he already has one.
/// </summary>
public sealed class BuyWeaponQuest : Behaviour
{
    public const int TopUp = 500;
    /// <summary>Stored once the top-up was given, so a failed and retried quest never pays it twice.</summary>
    public const string TopUpGivenKey = "StoryPistolTopUp";

    public BaseQuest? baseQuest;

    protected override void Awake() => baseQuest = GetComponent<BaseQuest>();

    protected override void Start()
    {
        if (PrefStore.GetInt(TopUpGivenKey) != 0 || AchievementsManager.CurrentGold >= TopUp) return;
        using (PrefStore.Batch())
        {
            AchievementsManager.AddGold(TopUp);
            PrefStore.SetInt(TopUpGivenKey, 1);
        }
    }

    protected override void FixedUpdate()
    {
        if (CharParameters.inst is { inventarDEgal: 1 }) baseQuest?.Completed(true);
    }
}
