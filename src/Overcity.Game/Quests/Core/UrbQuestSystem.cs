using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests;

/// <summary>
/// Offers the city's quests one at a time: <see cref="questInterval"/> seconds after the scene starts
/// (or the last quest ended) it announces the next story quest ("CurQuest" counts them), or a random one
/// once the story is done; accepting builds the quest from its template. The display values and the
/// three events are static and outlive a scene load; the offer does not (a new scene starts waiting).
/// </summary>
public sealed class UrbQuestSystem : Behaviour, IStateHashed
{
    public enum State { Waiting, Offered, Running }

    public const string CurQuestKey = "CurQuest";
    public const string QuestsAchievement = "quests";

    public static string curQuestName = "";
    public static string curQuestDescr = "";
    public static string curQuestEndingText = "";
    public static float curQuestTime;
    public static int curQuestEnemies;
    public static int curGoldAd;
    public static int curXPAd;
    public static VectorIcon curQuestIcon;

    /// <summary>Story quests in play order (null counts as none).</summary>
    [NotHashed("the designer's list, fixed for the scene")]
    public QuestTemplate?[]? quests;
    /// <summary>Repeatable quests drawn after the story (null or empty: not set).</summary>
    [NotHashed("the designer's list, fixed for the scene")]
    public QuestTemplate?[]? randomQuests;
    /// <summary>The quest on offer (a template), until it is accepted.</summary>
    public QuestTemplate? offeredQuest;
    /// <summary>The running quest's instance; a destroyed one counts as none.</summary>
    public BaseQuest? curQuest;

    public static UrbQuestSystem? inst;
    public float questInterval = 12f;
    public static float questTimeStamp;
    public static bool questIsReady;

    public static event Action? OnQuestAvaibaile;
    public static event Action? OnQuestStarted;
    public static event Action<bool>? OnQuestCompleted;

    /// <summary>The quest being built and announced: an end it reaches meanwhile waits for the start event.</summary>
    private BaseQuest? starting;
    [NotHashed("true only inside one call that builds and announces a quest")]
    private bool announcing;
    [NotHashed("set only inside one call that builds and announces a quest")]
    private bool? endWhileStarting;
    [NotHashed("whether one log line was written")]
    private bool reportedNothingToOffer;

    /// <summary>The offer, the running quest (its own hash comes with its object), the timer and the display values.</summary>
    public void HashState(StateHasher hash) =>
        hash.Add((int)CurrentState).Add(offeredQuest?.Id).Add(CurrentQuest?.Source?.Id).Add(questInterval)
            .Add(questTimeStamp).Add(questIsReady).Add(curQuestName).Add(curQuestDescr).Add(curQuestEndingText)
            .Add(curQuestTime).Add(curQuestEnemies).Add(curGoldAd).Add(curXPAd).Add(curQuestIcon.Id);

    static UrbQuestSystem() => RunReset.Register<UrbQuestSystem>(ResetStatics);

    internal static void ResetStatics()
    {
        curQuestName = curQuestDescr = curQuestEndingText = "";
        curQuestTime = 0f;
        curQuestEnemies = curGoldAd = curXPAd = 0;
        curQuestIcon = default;
        inst = null;
        questTimeStamp = 0f;
        questIsReady = false;
        OnQuestAvaibaile = null;
        OnQuestStarted = null;
        OnQuestCompleted = null;
    }

    /// <summary>The running quest (a live instance), or null.</summary>
    public BaseQuest? CurrentQuest => curQuest.IsAlive() && !curQuest.HasEnded ? curQuest : null;

    public State CurrentState =>
        CurrentQuest is not null ? State.Running
        : offeredQuest is not null && questIsReady ? State.Offered
        : State.Waiting;

    private float Now => (float)World.Clock.Time;

    protected override void Awake() => inst = this;

    protected override void Start()
    {
        inst = this;
        questTimeStamp = Now;
        questIsReady = false;
        offeredQuest = null;
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Update()
    {
        if (CurrentQuest is { } running)
        {
            curQuestTime = running.time;
            curQuestEnemies = running.enames;
        }
        else if (offeredQuest is not null)
        {
            curQuestTime = offeredQuest.Time;
            curQuestEnemies = offeredQuest.Enemies;
        }
        else if (!questIsReady && Now > questTimeStamp + questInterval)
        {
            PreperQuest();
        }
    }

    public static void AcceptQuest() => inst?.AcceptIter();

    /// <summary>Does nothing: the offer stays open and can be taken later.</summary>
    public static void DeclineQuest() { }

    /// <summary>The stored story position.</summary>
    public int GetProgerss() => PrefStore.GetInt(CurQuestKey);

    /// <summary>Chooses and announces the next quest: the story's next one, then random ones.</summary>
    public void PreperQuest()
    {
        questTimeStamp = Now;
        int index = GetProgerss();
        int story = quests?.Length ?? 0;
        bool randomSet = randomQuests is { Length: > 0 };
        QuestTemplate? next;
        if (index > story - 1)
        {
            if (!randomSet)
            {
                if (story == 0 && !reportedNothingToOffer)
                {
                    reportedNothingToOffer = true;
                    Log.Warning("[Quests] Neither story nor random quests are set: nothing will be offered.");
                }
                return;
            }
            next = randomQuests![World.Random.Simulation.Range(0, randomQuests.Length)];
        }
        else
        {
            next = index < 0 ? null : quests![index];
        }
        if (next is null) return;
        offeredQuest = next;
        curQuestName = next.Name;
        curQuestDescr = next.Descr;
        curQuestEndingText = next.EndingText;
        curQuestTime = next.Time;
        curQuestEnemies = next.Enemies;
        curQuestIcon = next.Icon;
        curGoldAd = next.Gold;
        curXPAd = next.Xp;
        questIsReady = true;
        OnQuestAvaibaile?.Invoke();
    }

    /// <summary>Starts the offered quest; does nothing unless a quest is on offer (two clicks start one quest).</summary>
    public void AcceptIter()
    {
        if (CurrentState != State.Offered) return;
        var template = offeredQuest!;
        offeredQuest = null;
        endWhileStarting = null;
        announcing = true;
        GameObject made;
        try { made = World.Instantiate(template.Template); }
        catch { announcing = false; throw; }
        var quest = made.GetComponent<BaseQuest>();
        if (quest is null)
        {
            announcing = false;
            Log.Error($"[Quests] The template of \"{LogText.Value(template.Id)}\" made no quest.");
            SceneEntity.Destroy(made);
            questIsReady = false;
            questTimeStamp = Now;
            return;
        }
        curQuest = quest;
        starting = quest;
        try { OnQuestStarted?.Invoke(); }
        finally { announcing = false; starting = null; }
        // An objective that finished inside its own start ends now, after the start was announced.
        if (endWhileStarting is { } result)
        {
            endWhileStarting = null;
            quest.Completed(result);
        }
    }

    /// <summary>True (and the result kept for later) when the quest is still being announced.</summary>
    internal bool DeferWhileStarting(BaseQuest quest, bool result)
    {
        if (!announcing || (starting is not null && starting != quest)) return false;
        endWhileStarting ??= result;
        return true;
    }

    /// <summary>Records the end of the running quest, as the quest itself does when it ends.</summary>
    public void QuestCompletedInter(bool result) => QuestCompletedInter(result, CurrentQuest);

    /// <summary>
    /// Records the end of <paramref name="ended"/> when it is the running quest: the story position and
    /// the achievement on success, the timer restarted, then the end announced. Anything else is ignored,
    /// so one quest is recorded once.
    /// </summary>
    internal void QuestCompletedInter(bool result, BaseQuest? ended)
    {
        if (ended is null || !ReferenceEquals(ended, curQuest)) return;
        curQuest = null;
        if (result)
        {
            PrefStore.SetInt(CurQuestKey, PrefStore.GetInt(CurQuestKey) + 1);
            AchievementsManager.AddProgress(QuestsAchievement, 1);
        }
        questTimeStamp = Now;
        questIsReady = false;
        OnQuestCompleted?.Invoke(result);
    }
}
