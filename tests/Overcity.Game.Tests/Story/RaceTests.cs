/*
 * Plays the race and duel quests in a real level through StoryCity, which starts the quest, puts
 * the hero in a car and steps the world. Tests drive into the start line or start the race
 * directly, then let time pass or call the finish trigger themselves. The outcome is read from
 * what remains: the quest object is gone, and the stored CurQuestKey is 1 after a win and 0 after
 * a loss. Rival cars must disappear together with their quest.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.City.Traffic;
using Overcity.Game.Quests;
using Overcity.Game.Story.Racing;

namespace Overcity.Game.Tests.Story;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters because quests,
/// gold and preferences are reached through static members.
/// </summary>
[Collection("World")]
public class RaceTests
{
    /// <summary>
    /// Both forms split seconds into minutes and rest: 65 gives 1 and 5, written "1:5" loose and
    /// "01:05" padded. Time below zero reads as zero, so a clock that overshoots by part of a frame
    /// never shows a minus sign.
    /// </summary>
    [Theory]
    [InlineData(100f, "1:40", "01:40")]
    [InlineData(99f, "1:39", "01:39")]
    [InlineData(65f, "1:5", "01:05")]
    [InlineData(9f, "0:9", "00:09")]
    [InlineData(-0.5f, "0:0", "00:00")]
    public void The_race_clock_reads_loose_before_the_start_and_padded_while_racing(float seconds, string before, string during)
    {
        Assert.Equal(before, RaceTimer.Loose(seconds));
        Assert.Equal(during, RaceTimer.Padded(seconds));
    }

    /// <summary>
    /// Builds a quest with a single race objective. In this raw string the doubled braces insert
    /// values and single braces are plain JSON.
    /// </summary>
    private static QuestTemplate RaceQuest(int rivals = 3, float time = 100f, float length = 700f) =>
        StoryCity.Quest("race", ObjectiveSpec.FromJson("race", $$"""{"rivals": {{rivals}}, "checkpoints": 4, "time": {{time}}, "length": {{length}}}"""));

    [Fact]
    public void A_race_counts_down_at_the_start_line_then_only_the_next_checkpoint_shows_and_the_hero_first_at_the_finish_wins()
    {
        using var city = new StoryCity();
        // Gold is static and may not start at zero, so the reward is measured as a difference.
        long goldBefore = Overcity.Game.Progression.AchievementsManager.CurrentGold;
        var quest = city.Run(RaceQuest(rivals: 3));
        var race = quest.GetComponent<RaceGame>()!;
        var start = quest.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true)!;
        var checkpoints = race.goCheckPoints!.GetComponentsInChildren<GetCheckPoint>(includeInactive: true);
        Assert.Equal(4, checkpoints.Count);
        Assert.True(checkpoints[^1].isFinishPoint);
        Assert.Equal(3, race.carsInRace.Length);
        Assert.All(race.carsInRace, c => Assert.NotNull(c.GetComponent<Engine.Vehicles.RaceCar>()));

        // Drive into the start line: the car is held and the countdown starts at 5.
        var line = start.Transform;
        // Twelve units before the line and facing it; at a speed of 8 the car needs about 1.5 s,
        // well within the 3 s allowed below.
        var car = city.Drive(line.Position - line.Forward * 12f, line.Forward);
        car.GetComponent<Rigidbody>()!.Velocity = line.Forward * 8f;
        Assert.True(city.Until(() => start.Enabled, 3f), "the start line never saw the hero's car");
        Assert.Equal(StartRacing.CountdownSeconds, start.timeLeft);
        // Being kinematic is what holds the car: physics no longer moves it until the countdown
        // ends.
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        // Two whole seconds take the count from 5 to 3; the extra 0.1 s keeps the check away from
        // the exact moment of change.
        city.Seconds(2.1f);
        Assert.Equal(3, start.timeLeft);
        // Driving in again restarts the count.
        start.OnTriggerEnter(car.GetComponentInChildren<Collider>()!);
        Assert.Equal(5, start.timeLeft);

        // At 0 the car is free, every trigger is armed, only the first checkpoint shows, and the rivals go.
        city.Seconds(5.3f);
        // The start line removes itself when the count ends, which other tests use as the sign
        // that the race is on.
        Assert.False(start.IsAlive());
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(checkpoints[0].m_meshRenderer!.Enabled);
        Assert.All(checkpoints.Skip(1), c => Assert.False(c.m_meshRenderer!.Enabled));
        Assert.All(checkpoints, c => Assert.True(c.GetComponent<SphereCollider>()!.Enabled));

        // Passing the first shows the second only.
        race.OnEventTriggerEnter(checkpoints[0], car, checkpoints[0].m_meshRenderer);
        Assert.False(checkpoints[0].m_meshRenderer!.Enabled);
        Assert.True(checkpoints[1].m_meshRenderer!.Enabled);
        Assert.False(checkpoints[2].m_meshRenderer!.Enabled);

        // Straight to the finish (checkpoints are shown, not enforced): first there, so he wins, once.
        race.OnEventTriggerEnter(checkpoints[^1], car, checkpoints[^1].m_meshRenderer);
        // The repeated arrival must change nothing: the gold below rises by 300 once, and the
        // quest counter moves to 1, not 2.
        race.OnEventTriggerEnter(checkpoints[^1], car, checkpoints[^1].m_meshRenderer);
        city.Seconds(0.2f);
        Assert.True(race.Ended);
        Assert.False(quest.IsAlive());
        // The 300 is the Gold that StoryCity.Quest gives each quest it makes.
        Assert.Equal(goldBefore + 300, Overcity.Game.Progression.AchievementsManager.CurrentGold);
        Assert.Equal(1, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }

    [Fact]
    public void Rivals_drive_the_course_to_the_finish_and_the_first_of_them_there_makes_the_heros_arrival_a_loss()
    {
        using var city = new StoryCity();
        // A limit of 300 s outlasts the 150 s allowed for the rivals, so a loss here comes from
        // their arrival and not from the clock.
        var quest = city.Run(RaceQuest(rivals: 3, time: 300f));
        var race = quest.GetComponent<RaceGame>()!;
        var finish = race.goCheckPoints!.GetComponentsInChildren<GetCheckPoint>(includeInactive: true)[^1];
        var start = quest.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true)!;
        var line = start.Transform;
        var car = city.Drive(line.Position - line.Forward * 12f, line.Forward);
        car.GetComponent<Rigidbody>()!.Velocity = line.Forward * 8f;
        Assert.True(city.Until(() => !start.IsAlive(), 10f), "the countdown never ended");
        Assert.True(city.Until(() => race.carFirst is not null, 150f), "no rival reached the finish");
        // The recorded first car must be one the race accepts as its own, and it gets a CarStop
        // once it is in.
        Assert.True(race.CheckCars(race.carFirst!));
        Assert.NotNull(race.carFirst!.GetComponent<CarStop>());
        // A rival at the finish only takes first place; the race stays open until the hero
        // arrives.
        Assert.False(race.Ended);
        race.OnEventTriggerEnter(finish, car, finish.m_meshRenderer);
        city.Seconds(0.2f);
        Assert.True(race.Ended);
        Assert.False(quest.IsAlive());
        Assert.Equal(0, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
        // The rivals go with their race.
        Assert.All(race.carsInRace, c => Assert.False(c.IsAlive()));
    }

    [Fact]
    public void The_clock_running_out_loses_the_race()
    {
        using var city = new StoryCity();
        var quest = city.Run(RaceQuest(rivals: 0, time: 3f));
        var race = quest.GetComponent<RaceGame>()!;
        // Called directly to skip the start line and countdown, so the 3 s limit runs from here
        // and is over within the 3.5 s that follow.
        race.StartRacing();
        city.Seconds(3.5f);
        Assert.True(race.Ended);
        Assert.False(quest.IsAlive());
        Assert.Equal(0, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }
}

/// <summary>
/// The duel has its own start and finish points and a single rival, who is created when the hero's
/// car enters the start.
/// </summary>
[Collection("World")]
public class DuelTests
{
    private static QuestTemplate DuelQuest() => StoryCity.Quest("duel", ObjectiveSpec.FromJson("duel", """{"length": 600}"""));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Driving_into_the_start_releases_one_rival_and_the_first_at_the_finish_decides(bool heroFirst)
    {
        using var city = new StoryCity();
        var quest = city.Run(DuelQuest());
        var start = quest.GameObject.GetComponentInChildren<QuestRaceStartPoint>()!;
        var finish = quest.GameObject.GetComponentInChildren<QuestRaceFinishPoint>()!;
        var line = start.Transform;
        var car = city.Drive(line.Position - line.Forward * 12f, line.Forward);
        car.GetComponent<Rigidbody>()!.Velocity = line.Forward * 8f;
        Assert.True(city.Until(() => start.isStarted, 4f), "the start never saw the hero's car");
        // Kept in a local because the static field is cleared when the quest ends, while the car
        // itself is still checked afterwards.
        var rival = QuestRaceStartPoint.carEnemInst!;
        Assert.NotNull(rival.GetComponent<Engine.Vehicles.RaceCar>());
        city.Seconds(3.5f);
        Assert.False(start.IsAlive());
        var arriving = heroFirst ? car : rival;
        // The finish is triggered by hand with either car's collider, so the result depends only
        // on who arrives first and not on how the rival drives. Both cases end the quest; only the
        // stored counter differs.
        finish.OnTriggerEnter(arriving.GetComponentInChildren<Collider>()!);
        city.Seconds(0.2f);
        Assert.False(quest.IsAlive());
        Assert.False(rival.IsAlive());
        Assert.Null(QuestRaceStartPoint.carEnemInst);
        Assert.Equal(heroFirst ? 1 : 0, PrefStore.GetInt(UrbQuestSystem.CurQuestKey));
    }
}
