/*
 * Follows the figures of one run from the street to the result panel. The test moves the hero, has
 * him hurt one person, ends the run through GameMenu and then compares the panel's texts with what
 * RunFigures holds.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Menus;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("World")]
public sealed class RunFiguresTests
{
    /// <summary>
    /// Hidden texts are searched too, and Single throws unless exactly one object has the name.
    /// </summary>
    private static string Text(HeroLabSession lab, string name) =>
        lab.World.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.GameObject.Name == name).Value;

    [Fact]
    public void The_result_panel_shows_the_runs_time_people_knocked_down_and_distance_beside_the_rewards()
    {
        using var lab = new HeroLabSession(dev: false);
        var figures = lab.Single<RunFigures>();
        var hero = lab.Hero;
        // 30 m on his way, in three strides a frame apart; a teleport does not count.
        for (int i = 0; i < 3; i++)
        {
            hero.Transform.Position += new Vector3(10f, 0f, 0f);
            lab.Frames(1);
        }
        // The jump goes out and back, so he ends where he was; either leg, if counted, would put
        // the figure past 500 m.
        hero.Transform.Position += new Vector3(500f, 0f, 0f);
        lab.Frames(1);
        hero.Transform.Position -= new Vector3(500f, 0f, 0f);
        lab.Frames(1);
        Assert.InRange(figures.Metres, 29.5f, 31f);

        // One he knocks down counts; one hit by somebody else does not.
        var near = hero.Transform.Position + new Vector3(3f, 0f, 0f);
        var victim = lab.World.Instantiate(NpcTemplates.Find("Pedestrian 1")!, near, Quaternion.Identity).GetComponent<CharLife>()!;
        var other = lab.World.Instantiate(NpcTemplates.Find("Pedestrian 2")!, near + new Vector3(0f, 0f, 4f), Quaternion.Identity).GetComponent<CharLife>()!;
        lab.Frames(2);
        victim.TakeDamage(10f, hero.GameObject, 1f);
        other.TakeDamage(10f, victim.GameObject, 1f);
        lab.Frames(3);
        Assert.Equal(1, figures.KnockedDown);

        // With the few frames played before, this minute brings the clock just past 1:00, which
        // the pattern below accepts up to 1:09.
        lab.Seconds(60f);
        var menu = lab.Single<GameMenu>();
        menu.replaysAmount = 0;
        menu.OnEnd(false, 0, 0, -1);
        // The panel opens only after endDelay, so the wait must outlast it.
        lab.Seconds(menu.endDelay + 0.5f);
        lab.Frames(60);
        Assert.True(menu.endPanel!.ActiveSelf);
        Assert.Equal("0", Text(lab, "GoldText"));
        Assert.Matches(@"^1:0\d$", Text(lab, "Run TimeText"));
        // Passers-by who walk into him since may count as well: the panel shows what was counted.
        Assert.Equal(figures.KnockedDown.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(lab, "Knocked DownText"));
        Assert.InRange(figures.Metres, 29.5f, 40f);
        Assert.Equal(RunFigures.Distance(figures.Metres), Text(lab, "DistanceText"));
        // Below a kilometre the metres are cut, not rounded: 999.9 gives 999 m. From 1234 on the
        // figure is in kilometres with one decimal.
        Assert.Equal(("1.2 km", "999 m"), (RunFigures.Distance(1234f), RunFigures.Distance(999.9f)));
    }
}
