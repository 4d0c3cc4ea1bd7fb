using Overcity.Game.Theme;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests;

/// <summary>
/// What an objective ends and counts enemies on: a story or random quest (<see cref="BaseQuest"/>) or a
/// generated city job (<see cref="JobQuest"/>, which reports to the job generator instead).
/// </summary>
public interface IQuestGoal
{
    /// <summary>Enemies left, written by the enemy-clearing objective.</summary>
    int Enemies { get; set; }

    /// <summary>Ends the quest or job (true = success); a second call does nothing.</summary>
    void Completed(bool vol);

    /// <summary>True once it has ended.</summary>
    bool HasEnded { get; }
}

/// <summary>
/// The root of a running quest: its texts, time limit, enemy counter and rewards. The objectives under
/// it decide the outcome and call <see cref="Completed"/>; the time limit fails it. A quest ends once:
/// whatever fires twice in a frame (two colliders of a car, an objective and the time-out together),
/// it records, pays and counts one result.
/// </summary>
public sealed class BaseQuest : Behaviour, IQuestGoal, IStateHashed
{
    public string name = "test";
    public string descr = "test";
    public string ending_text = "test";
    /// <summary>Seconds left; 0 or less in the template means no limit.</summary>
    public float time = 100f;
    public int enames;
    public int gold;
    public int xp;
    public VectorIcon icon = GameIcons.Quest;
    /// <summary>A panel shown over the game after a success (optional).</summary>
    [NotHashed("a template of the interface, shown after the end")]
    public Template? endingComix;
    public float startTime;

    /// <summary>The template it was built from (its id for logs and the state hash); null when built by hand.</summary>
    public QuestTemplate? Source { get; internal set; }

    private bool started;
    private bool ended;

    public void HashState(StateHasher hash) =>
        hash.Add(Source?.Id).Add(name).Add(descr).Add(ending_text).Add(time).Add(enames).Add(gold).Add(xp).Add(icon.Id)
            .Add(startTime).Add(started).Add(ended);

    public bool HasEnded => ended;

    int IQuestGoal.Enemies { get => enames; set => enames = value; }

    protected override void Start()
    {
        started = true;
        startTime = time;
    }

    protected override void Update()
    {
        if (ended || !started) return;
        if (startTime <= 0f) return;
        time -= World.Clock.DeltaTime;
        if (time < 0f) TimeOut();
    }

    /// <summary>Ends the quest: listeners first, then the object goes, then gold and experience on success.</summary>
    public void Completed(bool vol)
    {
        if (ended) return;
        if (UrbQuestSystem.inst?.DeferWhileStarting(this, vol) == true) return;
        ended = true;
        // The story position, the achievement and the payment reach the disk together or not at all.
        using (PrefStore.Batch())
        {
            UrbQuestSystem.inst?.QuestCompletedInter(vol, this);
            SceneEntity.Destroy(GameObject);
            if (vol)
            {
                AchievementsManager.AddGold(gold);
                if (xp >= 1) AchievementsManager.AddXP(xp);
            }
        }
        if (vol && endingComix is not null) ShowComix(endingComix);
    }

    /// <summary>Does nothing (kept for the templates that call it).</summary>
    public void Work() { }

    private void TimeOut()
    {
        if (ended) return;
        ended = true;
        UrbQuestSystem.inst?.QuestCompletedInter(false, this);
        SceneEntity.Destroy(GameObject);
    }

    private void ShowComix(Template panel)
    {
        var parent = GameMenu.Instance?.userPanel;
        var made = World.Instantiate(panel);
        if (parent is null) return;
        made.Transform.SetParent(parent.Transform, worldPositionStays: true);
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        if (made.GetComponent<RectTransform>() is { } rect) rect.Stretch();
    }
}
