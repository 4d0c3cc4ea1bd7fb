using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.City;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// The city's endless jobs between quests: every <see cref="interval"/> seconds without a job it places
/// one ("Destroy Enemie" at one of its points, or "Stop The Car!" at a road way point), shows the banner
/// and a bar shrinking over <see cref="timeForJob"/> seconds, and moves the hero's rating: +1 when the
/// job is done in time, −1 when it runs out. The rating is stored under "AeromanRating".
/// </summary>
public sealed class JobsGenerator : Behaviour, IStateHashed
{
    public const string RatingKey = "AeromanRating";
    public const string EnemiesBanner = "Destroy Enemie";
    public const string CarBanner = "Stop The Car!";

    public Vector3[] points = [];
    public GameObject? messageDestrEnems;
    public Text? bannerText;
    /// <summary>The banner's icon (a gun for enemies, the quest mark for the car), optional.</summary>
    public Image? bannerIcon;
    public GameObject? messageRatingProblem;
    public Image? progress;
    public Text? ratingText;
    /// <summary>[0] the enemy job, [1] the runaway car.</summary>
    public QuestTemplate?[] prefs = new QuestTemplate?[2];
    public Image? imageRat;
    public VectorIcon goodRat = Ui.QuestIcons.RatingGood;
    public VectorIcon badRat = Ui.QuestIcons.RatingBad;
    public float interval = 50f;
    public float timer = 95f;
    public float timeForJob = 200f;
    public float timeForJobCur = 200f;
    public GameObject? curJob;

    /// <summary>The way points "Stop The Car!" starts at (the city's road graph); found in the scene when empty.</summary>
    public IReadOnlyList<CarWayPoint>? wayPoints;

    public static JobsGenerator? inst;
    public static int rating;

    public static readonly Color Good = new(0f, 1f, 0f, 1f);
    public static readonly Color Bad = new(1f, 0f, 0f, 1f);

    [NotHashed("whether one log line was written")]
    private bool reportedNoPlace;

    public void HashState(StateHasher hash)
    {
        hash.Add(rating).Add(interval).Add(timer).Add(timeForJob).Add(timeForJobCur).Add(curJob.IsAlive()).Add(curJobIsEnemies).Add(points.Length);
        foreach (var p in points) hash.Add(p);
    }

    static JobsGenerator() => RunReset.Register<JobsGenerator>(() => { inst = null; rating = 0; });

    /// <summary>Whether a job is in play.</summary>
    public bool HasJob => curJob.IsAlive();

    protected override void Awake()
    {
        inst = this;
        var children = new List<Vector3>();
        foreach (var child in Transform.Children.ToArray())
        {
            children.Add(child.Position);
            Destroy(child.GameObject);
        }
        if (children.Count > 0) points = [.. children];
        SetRating(PrefStore.GetInt(RatingKey));
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    public void SetRating(int i)
    {
        rating = i;
        PrefStore.SetInt(RatingKey, rating);
        if (ratingText is null) return;
        ratingText.Value = rating.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool bad = rating < 0;
        if (imageRat is not null) imageRat.Icon = bad ? badRat : goodRat;
        ratingText.Color = bad ? Bad : Good;
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (curJob is not null && !curJob.IsAlive()) curJob = null;
        if (curJob is not null)
        {
            timeForJobCur -= dt;
            if (progress is not null) progress.FillAmount = Math.Clamp(timeForJobCur / timeForJob, 0f, 1f);
        }
        if (timeForJobCur < 0f && curJob is not null)
        {
            Destroy(curJob);
            curJob = null;
            messageDestrEnems?.SetActive(false);
            SetRating(rating - 1);
        }
        if (timer > interval)
        {
            timer = 0f;
            timeForJobCur = timeForJob;
            PlaceJob();
            return;
        }
        if (curJob is null) timer += dt;
    }

    /// <summary>Places one of the two jobs; with nowhere to put it, says so once and waits for the next turn.</summary>
    private void PlaceJob()
    {
        var random = World.Random.Simulation;
        bool enemies = random.Range(0, 2) == 1;
        GameObject? made = enemies ? PlaceEnemies(random) : PlaceCar(random);
        if (made is null)
        {
            if (!reportedNoPlace)
            {
                reportedNoPlace = true;
                Log.Warning($"[Jobs] No {(enemies ? "points" : "way points")} or job template to place a job at; waiting for the next turn.");
            }
            return;
        }
        curJob = made;
        curJobIsEnemies = enemies;
        RefreshBanner();
        if (progress is not null) progress.FillAmount = timeForJobCur / timeForJob;
    }

    private bool curJobIsEnemies;

    /// <summary>What the job in play is: true for the enemies, false for the car (meaningless without a job).</summary>
    public bool CurJobIsEnemies => curJobIsEnemies;

    /// <summary>Shows the banner of the job in play (or hides it), e.g. once the HUD hands its widgets over.</summary>
    public void RefreshBanner()
    {
        bool shown = curJob.IsAlive();
        if (shown && bannerText is not null) bannerText.Value = curJobIsEnemies ? EnemiesBanner : CarBanner;
        if (shown && bannerIcon is not null) bannerIcon.Icon = curJobIsEnemies ? GameIcons.Pistol : Ui.QuestIcons.Car;
        if (messageDestrEnems is not null && messageDestrEnems.ActiveSelf != shown) messageDestrEnems.SetActive(shown);
        if (shown && progress is not null) progress.FillAmount = Math.Clamp(timeForJobCur / timeForJob, 0f, 1f);
    }

    private GameObject? PlaceEnemies(Pcg32 random)
    {
        if (points.Length == 0 || prefs.Length < 1 || prefs[0] is not { } job) return null;
        int k = LastExcluded(random, points.Length);
        return World.Instantiate(job.Template, points[k], Quaternion.Identity);
    }

    private GameObject? PlaceCar(Pcg32 random)
    {
        var all = wayPoints is { Count: > 0 } ? wayPoints : World.FindObjectsOfType<CarWayPoint>();
        if (all.Count == 0 || prefs.Length < 2 || prefs[1] is not { } job) return null;
        var point = all[LastExcluded(random, all.Count)];
        var made = World.Instantiate(job.Template, point.Transform.Position, Quaternion.Identity);
        if (point.list_otm is { Count: > 0 } next && next[0] is { } first)
        {
            var look = first.Transform.Position - point.Transform.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f) made.Transform.Rotation = Rotation.LookRotation(look);
        }
        if (made.GetComponent<Rigidbody>() is { } body) body.Velocity = made.Transform.Forward * 10f;
        return made;
    }

    /// <summary>An index from 0 to count − 2: the last is never drawn (with one, 0).</summary>
    public static int LastExcluded(Pcg32 random, int count) => count <= 1 ? 0 : random.Range(0, count - 1);

    /// <summary>The job was done: rating +1. With no job in play nothing happens.</summary>
    public void Complete()
    {
        if (!curJob.IsAlive()) return;
        curJob = null;
        messageDestrEnems?.SetActive(false);
        SetRating(rating + 1);
    }

    /// <summary>The job <paramref name="job"/> was done: counted only when it is the one in play.</summary>
    public void Complete(GameObject job)
    {
        if (!ReferenceEquals(job, curJob)) return;
        Complete();
    }

    /// <summary>Does nothing (the promotion itself is shown by the channel).</summary>
    public void PromoLook() { }

    /// <summary>
    /// The promotion was watched: a bad rating is halved towards zero and stored at once (a plain halving
    /// kept in memory would be lost by a quit); the game's pause is left to its owner.
    /// </summary>
    public void PromoLookCompleted()
    {
        if (rating < 0) SetRating(rating / 2);
        messageRatingProblem?.SetActive(false);
        Progression.AppInfo.Pause = false;
    }

    /// <summary>Erases all progress and goes back to the menu, after the player confirms it.</summary>
    public void ClearPrefStore()
    {
        DialogWindow.Show(Localization.XLocalization.Get("jobs_clear_confirm"), ClearPrefStoreConfirmed, () => { });
    }

    /// <summary>What the confirmed <see cref="ClearPrefStore"/> does.</summary>
    public void ClearPrefStoreConfirmed()
    {
        PrefStore.DeleteAll();
        Log.Info("[Jobs] Every stored value was erased at the player's request.");
        World.Scenes.LoadScene(1);
    }
}
