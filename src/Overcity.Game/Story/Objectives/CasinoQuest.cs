using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Casino;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// "Win at the casino": won when a win brings the visit's net gold to <see cref="wonCount"/> or more.
/// It listens to the casino's three events while enabled and lets go of all three when it goes.
/// </summary>
public sealed class CasinoQuest : Behaviour
{
    public BaseQuest? baseQuest;
    public int wonCount = 200;

    protected override void Awake() => baseQuest = GetComponent<BaseQuest>();

    protected override void OnEnable()
    {
        CasinoController.OnWonMoney += WonMoney;
        CasinoController.OnLostMoney += LostMoney;
        CasinoController.OnLeaveCasino += LeaveCasino;
    }

    protected override void OnDisable()
    {
        CasinoController.OnWonMoney -= WonMoney;
        CasinoController.OnLostMoney -= LostMoney;
        CasinoController.OnLeaveCasino -= LeaveCasino;
    }

    public void WonMoney(int count, int sessionCount)
    {
        if (sessionCount < wonCount) return;
        Log.Info($"[Story] Casino visit at {sessionCount}: won.");
        baseQuest?.Completed(true);
    }

    public void LostMoney(int count, int sessionCount) => Log.Info($"[Story] Casino visit at {sessionCount}.");

    public void LeaveCasino() => baseQuest?.Completed(false);
}
