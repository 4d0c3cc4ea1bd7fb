/*
 * Covers the job generator: when jobs come and expire, where they are placed, how the rating is
 * shown, stored and halved, and how jobs stay apart from story quests. Each test opens a QuestYard
 * and builds a generator on it, then either runs frames or moves the generator's timer past its
 * interval to bring the next job at once. Jobs are ended by calling Completed on their JobQuest.
 * The rating is read both from the static field and from the preference store, which must agree.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Ui;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Quests;

public class JobsTests
{
    /// <summary>A job the test ends by hand: a root with the job's stand-in and nothing else.</summary>
    private static readonly QuestTemplate HandJob = new() { Id = "hand job", IsJob = true };

    /// <summary>
    /// Assembles the generator on a switched-off object and switches it on last, so it comes alive
    /// with its points, prefabs and widgets already set. Passing 0 points gives a generator with
    /// nowhere to put a job.
    /// </summary>
    private static JobsGenerator Generator(QuestYard yard, int points, QuestTemplate? enemies = null, QuestTemplate? car = null)
    {
        var go = new GameObject(yard.World, "Jobs");
        go.SetActive(false);
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject(yard.World, "Point " + i);
            p.Transform.SetParent(go.Transform, worldPositionStays: false);
            // Points lie 10 m apart along X, so a job's X tells which point it was given: 0, 10 or
            // 20 for three points.
            p.Transform.Position = new Vector3(i * 10f, 0, 0);
        }
        var banner = new GameObject(yard.World, "Banner");
        var text = banner.AddComponent<Text>();
        var generator = go.AddComponent(new JobsGenerator
        {
            prefs = [enemies ?? HandJob, car ?? HandJob],
            messageDestrEnems = banner,
            bannerText = text,
            progress = new GameObject(yard.World, "Bar").AddComponent<Image>(),
            ratingText = new GameObject(yard.World, "Rating").AddComponent<Text>(),
            imageRat = new GameObject(yard.World, "Rating Icon").AddComponent<Image>(),
            wayPoints = [],
        });
        go.SetActive(true);
        return generator;
    }

    [Fact]
    public void The_first_job_comes_in_the_first_frame_the_next_50_s_after_one_ends_and_a_late_job_costs_a_point()
    {
        using var yard = new QuestYard(null);
        var generator = Generator(yard, 3);
        yard.Sandbox.Frames(1);
        Assert.True(generator.HasJob);
        Assert.Equal("Destroy Enemie", generator.bannerText!.Value);
        Assert.True(generator.messageDestrEnems!.ActiveSelf);
        Assert.Equal(1f, generator.progress!.FillAmount, 2);

        generator.curJob!.GetComponent<JobQuest>()!.Completed(true);
        Assert.Equal(1, JobsGenerator.rating);
        Assert.Equal(1, PrefStore.GetInt("AeromanRating"));
        Assert.False(generator.messageDestrEnems.ActiveSelf);
        // After 49 s there is still no job and after 51 s there is one, which brackets the 50 s
        // pause without depending on the exact frame.
        yard.Sandbox.Frames(60 * 49);
        Assert.False(generator.HasJob);
        yard.Sandbox.Frames(60 * 2);
        Assert.True(generator.HasJob);

        var late = generator.curJob!;
        // The job is about a second old here, so after 100 s more the bar has fallen from 1 to
        // about half, which puts a job's time near 200 s.
        yard.Sandbox.Frames(60 * 100);
        Assert.InRange(generator.progress.FillAmount, 0.45f, 0.55f);
        // At about 202 s the job has run out: it is destroyed and the rating drops from 1 back to
        // 0, in the store as well.
        yard.Sandbox.Frames(60 * 101);
        Assert.False(late.IsAlive());
        Assert.Equal(0, JobsGenerator.rating);
        Assert.Equal(0, PrefStore.GetInt("AeromanRating"));
    }

    /// <summary>
    /// The cases sit on both sides of the border: 0 still counts as good, -1 is the first bad
    /// rating.
    /// </summary>
    [Theory]
    [InlineData(-3, "-3", false)]
    [InlineData(-1, "-1", false)]
    [InlineData(0, "0", true)]
    [InlineData(4, "4", true)]
    public void The_rating_shows_green_with_the_good_badge_from_0_and_red_with_the_bad_one_below(int rating, string text, bool good)
    {
        using var yard = new QuestYard(null);
        var generator = Generator(yard, 2);
        generator.SetRating(rating);
        Assert.Equal(text, generator.ratingText!.Value);
        Assert.Equal(good ? new Engine.Mathematics.Color(0, 1, 0, 1) : new Engine.Mathematics.Color(1, 0, 0, 1), generator.ratingText.Color);
        Assert.Equal(good ? QuestIcons.RatingGood : QuestIcons.RatingBad, generator.imageRat!.Icon);
    }

    /// <summary>
    /// Halving drops the fraction towards zero, as integer division does: -5 gives -2 and -1 gives
    /// 0. A rating that is not negative, such as 3, stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-5, -2)]
    [InlineData(-1, 0)]
    [InlineData(-4, -2)]
    [InlineData(3, 3)]
    public void Watching_the_promotion_halves_a_bad_rating_towards_zero_and_stores_it(int before, int after)
    {
        using var yard = new QuestYard(null);
        var generator = Generator(yard, 2);
        generator.SetRating(before);
        var problem = new GameObject(yard.World, "Rating Problem");
        generator.messageRatingProblem = problem;
        // The game is paused with the problem window open, so the checks below can show that the
        // call closes the window and lets time run again.
        AppInfo.Pause = true;
        generator.PromoLookCompleted();
        Assert.Equal(after, JobsGenerator.rating);
        Assert.Equal(after, PrefStore.GetInt("AeromanRating"));
        Assert.False(problem.ActiveSelf);
        Assert.False(AppInfo.Pause);
        Assert.Equal(1f, yard.World.Clock.TimeScale);
    }

    [Fact]
    public void Of_three_points_the_last_is_never_used_and_one_point_is_always_used()
    {
        // The fixed seed makes the draws the same in every run. With 3000 draws over two allowed
        // points each gets about 1500, so 1300 is a wide margin.
        var random = new Engine.Core.Pcg32(7);
        var seen = new int[3];
        for (int i = 0; i < 3000; i++) seen[JobsGenerator.LastExcluded(random, 3)]++;
        Assert.True(seen[0] > 1300 && seen[1] > 1300);
        Assert.Equal(0, seen[2]);
        Assert.Equal(0, JobsGenerator.LastExcluded(random, 1));

        using var yard = new QuestYard(null);
        var generator = Generator(yard, 3);
        var used = new HashSet<float>();
        for (int job = 0; job < 40; job++)
        {
            yard.Sandbox.Frames(1);
            // Only enemy jobs are recorded; the rule about the last point is not checked for car
            // jobs.
            if (generator.curJob is { } j && generator.CurJobIsEnemies) used.Add(j.Transform.Position.X);
            generator.curJob?.GetComponent<JobQuest>()?.Completed(true);
            // Puts the timer past the interval so that the next pass gets its job in a single
            // frame instead of after 50 s.
            generator.timer = generator.interval + 1f;
        }
        // X 20 is the third and last point.
        Assert.DoesNotContain(20f, used);
        Assert.Contains(0f, used);
        Assert.Contains(10f, used);
    }

    [Fact]
    public void With_nowhere_to_put_a_job_the_generator_says_so_once_and_waits()
    {
        using var yard = new QuestYard(null);
        using var log = Log.Capture();
        var generator = Generator(yard, 0);
        for (int i = 0; i < 6; i++)
        {
            // Each of the six passes makes a job due again, so a generator that warned at every
            // attempt would log six times.
            generator.timer = generator.interval + 1f;
            yard.Sandbox.Frames(1);
        }
        Assert.False(generator.HasJob);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("[Jobs]"));
        generator.Complete();   // no job in play: nothing happens
        Assert.Equal(0, JobsGenerator.rating);
    }

    [Fact]
    public void A_job_done_moves_the_rating_only_never_the_quests()
    {
        using var yard = new QuestYard(QuestYard.Story(2));
        var generator = Generator(yard, 2);
        int ends = 0;
        UrbQuestSystem.OnQuestCompleted += _ => ends++;
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        var running = yard.System.CurrentQuest!;
        generator.timer = generator.interval + 1f;
        yard.Sandbox.Frames(1);
        var job = generator.curJob!.GetComponent<JobQuest>()!;
        job.enames = 0;
        job.Completed(true);
        // The second call must change nothing: the rating is expected to be 1, not 2.
        job.Completed(true);
        // An objective that ends "the quest in the scene" from outside any quest ends the running one only.
        Assert.Same(running, QuestLookup.Running());
        Assert.Equal(1, JobsGenerator.rating);
        Assert.Equal(0, ends);
        // The quest index, the achievement count and the quest state all stay where they were, so
        // a finished job cannot move the story on.
        Assert.Equal(0, PrefStore.GetInt("CurQuest"));
        Assert.Equal(0, yard.Achievement);
        Assert.Equal(UrbQuestSystem.State.Running, yard.System.CurrentState);
        Assert.True(running.IsAlive());
    }

    [Fact]
    public void Clearing_the_store_asks_first_and_erases_only_when_confirmed()
    {
        using var yard = new QuestYard(null);
        // Registered before the request, so that the dialog's template is known when the question
        // has to be shown.
        UiTemplates.RegisterAll();
        var generator = Generator(yard, 2);
        AchievementsManager.AddGold(500);
        // The 500 gold shows whether anything was erased: it must still be there while the dialog
        // is open and after the discard button is pressed.
        generator.ClearPrefStore();
        var dialog = yard.World.FindObjectOfType<DialogWindow>();
        Assert.NotNull(dialog);
        Assert.Equal(500, AchievementsManager.CurrentGold);
        dialog!.discardButton!.OnClick.Invoke();
        Assert.Equal(500, AchievementsManager.CurrentGold);
    }
}
